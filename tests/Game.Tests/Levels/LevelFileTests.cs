/*
 * Checks how a level's JSON becomes a level, and which files are turned away. Most tests pass text
 * straight to LevelFile.Parse, which gives back either a definition or a null with an error
 * message. That text is the Good fixture, altered by string replacement so that a case differs
 * from a valid level only in what it is about. The other tests go through LevelCatalog.Register,
 * which reads a folder and leaves its results in shared static state: the catalogue's Levels and
 * Errors, the Templates and the log. Those tests therefore reset the engine and register their own
 * folder before they read any of it.
 */
using Trailbreaker.Game.Levels;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Rendering;

namespace Trailbreaker.Game.Tests.Levels;

public class LevelFileTests
{
    /// <summary>
    /// Resolved from the folder the tests run in, not from the working directory, so the level
    /// files have to be present under assets/levels in the test output.
    /// </summary>
    static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "assets", "levels");

    /// <summary>A small valid level; the cases below break one thing in it.</summary>
    const string Good = """
        {
          "number": 3, "name": "Test", "seed": 1,
          "terrain": { "size": 120, "cell": 2, "hillHeight": 2, "hillWavelength": 40 },
          "start": { "at": [0, -40], "heading": 0 },
          "route": [[0, -40], [0, 0], [0, 40]],
          "parking": { "at": [0, 40], "size": [8, 10] },
          "hurdles": [ { "kind": "rock", "at": [10, 0], "size": [1, 1, 1] } ]
        }
        """;

    /// <summary>
    /// Covers the shipped files as a set: registration reports no error, the numbers run from 1 to
    /// 15 without a gap, and each level has a template, a matching file name, a name and target
    /// times. Adding or removing a level means changing the three counts of 15 here.
    /// </summary>
    [Fact]
    public void Every_shipped_level_loads_and_validates()
    {
        // Register comes before the asserts because it is what fills Errors, Levels and the
        // templates they read.
        Engine.Reset();
        LevelCatalog.Register(ShippedFolder);
        Assert.Empty(LevelCatalog.Errors);
        // The keys are sorted first, so the check does not lean on the order in which the
        // catalogue holds its levels.
        Assert.Equal(Enumerable.Range(1, 15), LevelCatalog.Levels.Keys.Order());
        foreach (var (n, def) in LevelCatalog.Levels)
        {
            // The two names are padded differently: level 10 has the file level10.json but the
            // template path Levels/Level010. PathFor has to give the very key the template was
            // registered under, or the lookup finds nothing.
            Assert.True(Templates.Has(LevelCatalog.PathFor(n)));
            Assert.Equal($"level{n:00}.json", def.File);
            Assert.False(string.IsNullOrWhiteSpace(def.Name));
        }
        // Every level has its medal times (the bench of the same name makes them).
        Assert.All(LevelCatalog.Levels.Values, d => Assert.NotNull(d.Targets));
        // Fifteen different places: no two levels share a name or a seed.
        Assert.Equal(15, LevelCatalog.Levels.Values.Select(d => d.Name).Distinct().Count());
        Assert.Equal(15, LevelCatalog.Levels.Values.Select(d => d.Seed).Distinct().Count());
    }

    /// <summary>
    /// The other cases build on this fixture, so it must parse without an error itself; otherwise a
    /// refusal further down could come from the fixture and not from the part that was broken. It
    /// names no mood, which is why "day" here shows the default.
    /// </summary>
    [Fact]
    public void The_good_fixture_parses()
    {
        var def = LevelFile.Parse("level03.json", Good, out var error);
        Assert.Null(error);
        Assert.NotNull(def);
        Assert.Equal(3, def.Route.Count);
        Assert.Equal("day", def.Mood);
    }

    /// <summary>
    /// Each row holds a label, the broken JSON and a piece of the message expected for it. Replace
    /// returns the text unchanged when it finds nothing, so if the spacing or values in Good
    /// change, a row may silently become the valid level and fail for not being refused. A row that
    /// would break two rules changes both places: with the parking zone moved to (0, 52) the
    /// route's end moves there too, so the complaint is about the terrain's edge and not about the
    /// last waypoint. The target times must rise strictly: silver 25 with bronze 25 is refused.
    /// </summary>
    public static TheoryData<string, string, string> Broken() => new()
    {
        { "bad JSON", Good.Replace("\"seed\": 1,", "\"seed\": 1,,,"), "not valid JSON" },
        { "missing route", Good.Replace("\"route\": [[0, -40], [0, 0], [0, 40]],", ""), "missing field \"route\"" },
        { "missing terrain", Good.Replace("\"terrain\": { \"size\": 120, \"cell\": 2, \"hillHeight\": 2, \"hillWavelength\": 40 },", ""), "missing field \"terrain\"" },
        { "one waypoint", Good.Replace("[[0, -40], [0, 0], [0, 40]]", "[[0, 40]]"), "needs at least 2" },
        { "parking outside", Good.Replace("\"at\": [0, 40], \"size\"", "\"at\": [0, 200], \"size\"").Replace("[0, 0], [0, 40]]", "[0, 0], [0, 55]]"), "outside the terrain" },
        { "parking off the terrain edge", Good.Replace("\"at\": [0, 40], \"size\"", "\"at\": [0, 52], \"size\"").Replace("[0, 0], [0, 40]]", "[0, 0], [0, 52]]"), "parking zone at (0, 52) lies outside" },
        { "route misses parking", Good.Replace("[0, 0], [0, 40]]", "[0, 0], [20, 30]]"), "last route waypoint" },
        { "size out of range", Good.Replace("\"size\": 120", "\"size\": 5000"), "\"terrain.size\" is 5000" },
        { "road too wide", Good.Replace("\"seed\": 1,", "\"seed\": 1, \"roadWidth\": 40,"), "\"roadWidth\" is 40" },
        { "unknown hurdle", Good.Replace("\"kind\": \"rock\"", "\"kind\": \"lava\""), "\"hurdles[0].kind\"" },
        { "point not a pair", Good.Replace("\"at\": [10, 0]", "\"at\": [10]"), "\"hurdles[0].at\" must be a pair" },
        { "text for a number", Good.Replace("\"heading\": 0", "\"heading\": \"north\""), "\"start.heading\" must be a number" },
        { "no hurdle", Good.Replace("[ { \"kind\": \"rock\", \"at\": [10, 0], \"size\": [1, 1, 1] } ]", "[]"), "at least one hurdle" },
        { "mood", Good.Replace("\"seed\": 1,", "\"seed\": 1, \"mood\": \"noon\","), "\"mood\"" },
        { "misspelt key", Good.Replace("\"seed\": 1,", "\"seed\": 1, \"timelimit\": 90,"), "unknown key \"timelimit\"" },
        { "targets out of order", Good.Replace("\"seed\": 1,", "\"seed\": 1, \"targets\": { \"gold\": 30, \"silver\": 25, \"bronze\": 40 },"), "\"targets.gold\" (30) must be faster" },
        { "bronze not slowest", Good.Replace("\"seed\": 1,", "\"seed\": 1, \"targets\": { \"gold\": 20, \"silver\": 25, \"bronze\": 25 },"), "\"targets.silver\" (25) must be faster" },
        { "target missing", Good.Replace("\"seed\": 1,", "\"seed\": 1, \"targets\": { \"gold\": 20, \"silver\": 25 },"), "missing field \"targets.bronze\"" },
        { "target as text", Good.Replace("\"seed\": 1,", "\"seed\": 1, \"targets\": { \"gold\": \"fast\", \"silver\": 25, \"bronze\": 30 },"), "\"targets.gold\" must be a number" },
        { "target too short", Good.Replace("\"seed\": 1,", "\"seed\": 1, \"targets\": { \"gold\": 1, \"silver\": 25, \"bronze\": 30 },"), "\"targets.gold\" is 1" },
        { "unknown target", Good.Replace("\"seed\": 1,", "\"seed\": 1, \"targets\": { \"gold\": 20, \"silver\": 25, \"bronze\": 30, \"platinum\": 10 },"), "unknown key \"targets.platinum\"" },
        { "misspelt terrain key", Good.Replace("\"hillHeight\"", "\"hillHieght\""), "unknown key \"terrain.hillHieght\"" },
        { "unknown key in a list item", Good.Replace("\"size\": [1, 1, 1] }", "\"size\": [1, 1, 1], \"colour\": \"red\" }"), "unknown key \"hurdles[0].colour\"" },
        { "unknown key in an optional block", Good.Replace("\"hillWavelength\": 40 }", "\"hillWavelength\": 40, \"pit\": { \"at\": [0, 0], \"radius\": 20, \"depth\": 4, \"steps\": 3 } }"), "unknown key \"terrain.pit.steps\"" },
        { "look not an object", WithLook("\"meadow\""), "\"look\" must be an object" },
        { "colour without its #", WithLook("{ \"grass\": \"6FA03C\" }"), "\"look.grass\" is \"6FA03C\"; it must be a colour" },
        { "colour name instead of digits", WithLook("{ \"road\": \"red\" }"), "\"look.road\" is \"red\"" },
        { "short colour", WithLook("{ \"earth\": \"#ABC\" }"), "\"look.earth\" is \"#ABC\"" },
        { "colour with a bad digit", WithLook("{ \"verge\": \"#12G456\" }"), "\"look.verge\"" },
        { "colour as a number", WithLook("{ \"light\": 16777215 }"), "\"look.light\" is 16777215" },
        { "bad leaf colour", WithLook("{ \"leaves\": [\"#2F5D3A\", \"green\"] }"), "\"look.leaves[1]\"" },
        { "no leaves", WithLook("{ \"leaves\": [] }"), "\"look.leaves\" must be a list of 1 to 8 colours" },
        { "unknown tree kind", WithLook("{ \"trees\": \"palm\" }"), "\"look.trees\" is \"palm\"; it must be one of pine" },
        { "unknown detail", WithLook("{ \"detail\": \"lava\" }"), "\"look.detail\"" },
        { "detail too strong", WithLook("{ \"detailStrength\": 1.5 }"), "\"look.detailStrength\" is 1.5" },
        { "light too bright", WithLook("{ \"lightIntensity\": 9 }"), "\"look.lightIntensity\" is 9" },
        { "fog start alone", WithLook("{ \"fogStart\": 40 }"), "give both or neither" },
        { "fog ending before it starts", WithLook("{ \"fogStart\": 120, \"fogEnd\": 80 }"), "\"look.fogStart\" (120) must be nearer" },
        { "fog end out of range", WithLook("{ \"fogStart\": 10, \"fogEnd\": 5000 }"), "\"look.fogEnd\" is 5000" },
        { "snow line without snow", WithLook("{ \"snowLine\": 4 }"), "needs a \"look.snow\" colour" },
        { "road the colour of the grass", WithLook("{ \"grass\": \"#8A7050\", \"road\": \"#907656\" }"), "\"look.road\" #907656 is too close to \"look.grass\"" },
        { "road the colour of the dry ground", WithLook("{ \"dry\": \"#BC9E70\" }"), "too close to \"look.dry\"" },
        { "misspelt look key", WithLook("{ \"fogstart\": 40 }"), "unknown key \"look.fogstart\"" },
        { "friction of an unknown ground", WithLook("{ \"friction\": { \"road\": 0.7, \"ice\": 0.1 } }"), "unknown key \"look.friction.ice\"" },
        { "friction out of range", WithLook("{ \"friction\": { \"mud\": 3 } }"), "\"look.friction.mud\" is 3; it must be between 0.1 and 1.2" },
        { "friction as text", WithLook("{ \"friction\": { \"snow\": \"slippery\" } }"), "\"look.friction.snow\" must be a number" },
        { "friction not an object", WithLook("{ \"friction\": 0.7 }"), "\"look.friction\" must be an object" },
        { "unknown sky", Good.Replace("\"seed\": 1,", "\"seed\": 1, \"skies\": [\"day\", \"aurora\"],"), "\"skies[1]\" is \"aurora\"; it must be one of day, sunset" },
        { "one sky", Good.Replace("\"seed\": 1,", "\"seed\": 1, \"skies\": [\"dusk\"],"), "\"skies\" must be a list of two sky names" },
        { "sky not named", Good.Replace("\"seed\": 1,", "\"seed\": 1, \"skies\": [3, \"dusk\"],"), "\"skies[0]\" is 3" },
        { "old palette name", Good.Replace("\"seed\": 1,", "\"seed\": 1, \"scenery\": { \"trees\": 5, \"palette\": \"forest\" },"), "unknown key \"scenery.palette\"" },
    };

    /// <summary>
    /// Puts a look block into the fixture right after the seed. The argument is pasted in as raw
    /// JSON, so a case can also pass something that is not an object, such as a quoted string; the
    /// comma added after it is needed because more keys follow.
    /// </summary>
    static string WithLook(string look) => Good.Replace("\"seed\": 1,", $"\"seed\": 1, \"look\": {look},");

    [Fact]
    public void A_look_is_read_and_what_it_leaves_out_keeps_its_default()
    {
        // Road and ambient are deliberately absent from this look, as the asserts below use them
        // to see what a missing key turns into.
        var def = LevelFile.Parse("level03.json", WithLook("""
            { "grass": "#EEF2F6", "snow": "#FFFFFF", "snowLine": 4, "trees": "snowpine", "detail": "snow", "fogStart": 30, "fogEnd": 130,
              "leaves": ["#2A4A3A"], "light": "#E0ECFF", "lightIntensity": 1.4 }
            """), out var error);
        Assert.Null(error);
        var look = def!.Look;
        Assert.Equal(("#EEF2F6", "#FFFFFF", 4f, "snowpine", "snow"), (look.Grass.ToHex(), look.Snow!.Value.ToHex(), look.SnowLine, look.Trees, look.Detail));
        Assert.Equal((30f, 130f, 1.4f), (look.FogStart!.Value, look.FogEnd!.Value, look.LightIntensity));
        Assert.Equal(["#2A4A3A"], look.Leaves.Select(c => c.ToHex()));
        // Compared with a freshly made LevelLook and not with a written colour, so the default can
        // be retuned without touching this test. Ambient has no default colour and stays null.
        Assert.Equal(new LevelLook().Road, look.Road);
        Assert.Null(look.Ambient);
        // A file without a look gets the default one, with the fog of its mood.
        var plain = LevelFile.Parse("level03.json", Good, out _)!.Look;
        Assert.Equal((new LevelLook().Grass, "pine", (float?)null), (plain.Grass, plain.Trees, plain.FogStart));
    }

    /// <summary>
    /// The rows are the three ways to the skies: no mood gives day and sunset, the mood dusk alone
    /// gives sunset and dusk, and a skies list wins over the mood's pair while the mood itself
    /// stays dusk.
    /// </summary>
    [Theory]
    [InlineData("", "day", "day", "sunset")]
    [InlineData("\"mood\": \"dusk\",", "dusk", "sunset", "dusk")]
    [InlineData("\"mood\": \"dusk\", \"skies\": [\"dusk\", \"overcast\"],", "dusk", "dusk", "overcast")]
    public void A_level_names_its_two_skies_or_takes_its_moods(string extra, string mood, string first, string second)
    {
        // The extra text lands between two keys, so it must be empty or end with its own comma to
        // keep the JSON valid.
        var def = LevelFile.Parse("level03.json", Good.Replace("\"seed\": 1,", "\"seed\": 1, " + extra), out var error);
        Assert.Null(error);
        Assert.Equal(mood, def!.Mood);
        Assert.Equal([first, second], def.Skies);
        // Every name a file may give is a sky the driving scene can draw.
        Assert.All(Trailbreaker.Game.Driving.Skies.Names, n => Assert.NotNull(Trailbreaker.Game.Driving.Skies.Named(n)));
    }

    /// <summary>
    /// Compares each pair once, by taking only the higher numbers as the second level. A pair fails
    /// only if trees, grain, grass and dry colour all match or nearly match, so two levels may
    /// share a palette as long as their trees or their grain differ.
    /// </summary>
    [Fact]
    public void No_two_shipped_levels_look_alike()
    {
        Engine.Reset();
        LevelCatalog.Register(ShippedFolder);
        var looks = LevelCatalog.Levels.Values.OrderBy(d => d.Number).ToList();
        // Straight-line distance between the two colours taken as three-part vectors; the 0.15
        // below is measured on this scale.
        static float Far(Rgba a, Rgba b) => System.Numerics.Vector3.Distance(a.ToVector3(), b.ToVector3());
        foreach (var a in looks)
            foreach (var b in looks.Where(b => b.Number > a.Number))
            {
                // Alike: the same trees and grain on ground of nearly the same colours.
                var alike = a.Look.Trees == b.Look.Trees && a.Look.Detail == b.Look.Detail
                            && Far(a.Look.Grass, b.Look.Grass) < 0.15f && Far(a.Look.Dry, b.Look.Dry) < 0.15f;
                Assert.False(alike, $"levels {a.Number} and {b.Number} look alike");
            }
    }

    /// <summary>
    /// A refusal has two halves that must come together: no definition, and a message that opens
    /// with the file name handed to Parse, so that a log line tells which file to mend.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void A_malformed_file_is_refused_with_its_name_and_the_problem(string what, string json, string problem)
    {
        var def = LevelFile.Parse("level03.json", json, out var error);
        Assert.Null(def);
        Assert.NotNull(error);
        Assert.StartsWith("level03.json: ", error);
        Assert.Contains(problem, error);
        // The label only tells the cases apart in the test results. Discarding it counts as a use,
        // which keeps analysers from reporting an unused theory parameter.
        _ = what;
    }

    /// <summary>
    /// Registers one good file among three bad ones, to show that a refused file does not stop the
    /// others from being registered and that each refusal is kept under its file's name.
    /// </summary>
    [Fact]
    public void Registration_refuses_broken_files_logs_them_and_keeps_the_good_ones()
    {
        Engine.Reset();
        var dir = Directory.CreateTempSubdirectory("levels");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "level03.json"), Good);
            // The number is changed to 4 to agree with the file name, which leaves the single
            // waypoint as the thing to be refused.
            File.WriteAllText(Path.Combine(dir.FullName, "level04.json"), Good.Replace("\"number\": 3", "\"number\": 4").Replace("[[0, -40], [0, 0], [0, 40]]", "[[0, 40]]"));
            // Valid content, but it says number 3 under a name that says 5. Without that check it
            // would claim the same number as level03.json.
            File.WriteAllText(Path.Combine(dir.FullName, "level05.json"), Good);
            File.WriteAllText(Path.Combine(dir.FullName, "extra.json"), Good);
            LevelCatalog.Register(dir.FullName);
            Assert.Equal(new[] { 3 }, LevelCatalog.Levels.Keys);
            Assert.True(Templates.Has("Levels/Level03"));
            Assert.False(Templates.Has("Levels/Level04"));
            Assert.Contains(LevelCatalog.Errors, e => e.StartsWith("level04.json:") && e.Contains("at least 2"));
            Assert.Contains(LevelCatalog.Errors, e => e.StartsWith("level05.json:") && e.Contains("file name says 5"));
            Assert.Contains(LevelCatalog.Errors, e => e.StartsWith("extra.json:"));
            // The refusal must reach the log as an error as well as the Errors list.
            Assert.Contains(Log.Recent, l => l.Level == LogLevel.Error && l.Text.StartsWith("level04.json:"));
        }
        finally
        {
            // In a finally block so the temporary folder goes even when an assert above throws;
            // true removes the files in it too.
            dir.Delete(true);
        }
    }

    /// <summary>
    /// The prefix ends in a zero and the number follows unpadded: 5 gives Level05, but 10 gives
    /// Level010 and 123 gives Level0123. Formatting the number to two digits would agree up to 9
    /// and break from 10 on.
    /// </summary>
    [Theory]
    [InlineData(1, "Levels/Level01")]
    [InlineData(5, "Levels/Level05")]
    [InlineData(9, "Levels/Level09")]
    [InlineData(10, "Levels/Level010")]
    [InlineData(15, "Levels/Level015")]
    [InlineData(123, "Levels/Level0123")]
    public void The_template_path_is_the_prefix_then_the_number(int level, string path) =>
        Assert.Equal(path, LevelCatalog.PathFor(level));
}
