using Trailbreaker.Game.Content.Levels;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Game.Tests.Levels;

public class LevelFileTests
{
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

    [Fact]
    public void Every_shipped_level_loads_and_validates()
    {
        Engine.Reset();
        LevelCatalog.Register(ShippedFolder);
        Assert.Empty(LevelCatalog.Errors);
        Assert.Equal(Enumerable.Range(1, 15), LevelCatalog.Levels.Keys.Order());
        foreach (var (n, def) in LevelCatalog.Levels)
        {
            Assert.True(Templates.Has(LevelCatalog.PathFor(n)));
            Assert.Equal($"level{n:00}.json", def.File);
            Assert.False(string.IsNullOrWhiteSpace(def.Name));
        }
        // Fifteen different places: no two levels share a name or a seed.
        Assert.Equal(15, LevelCatalog.Levels.Values.Select(d => d.Name).Distinct().Count());
        Assert.Equal(15, LevelCatalog.Levels.Values.Select(d => d.Seed).Distinct().Count());
    }

    [Fact]
    public void The_good_fixture_parses()
    {
        var def = LevelFile.Parse("level03.json", Good, out var error);
        Assert.Null(error);
        Assert.NotNull(def);
        Assert.Equal(3, def.Route.Count);
        Assert.Equal("day", def.Mood);
    }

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
        { "misspelt terrain key", Good.Replace("\"hillHeight\"", "\"hillHieght\""), "unknown key \"terrain.hillHieght\"" },
        { "unknown key in a list item", Good.Replace("\"size\": [1, 1, 1] }", "\"size\": [1, 1, 1], \"colour\": \"red\" }"), "unknown key \"hurdles[0].colour\"" },
        { "unknown key in an optional block", Good.Replace("\"hillWavelength\": 40 }", "\"hillWavelength\": 40, \"pit\": { \"at\": [0, 0], \"radius\": 20, \"depth\": 4, \"steps\": 3 } }"), "unknown key \"terrain.pit.steps\"" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_malformed_file_is_refused_with_its_name_and_the_problem(string what, string json, string problem)
    {
        var def = LevelFile.Parse("level03.json", json, out var error);
        Assert.Null(def);
        Assert.NotNull(error);
        Assert.StartsWith("level03.json: ", error);
        Assert.Contains(problem, error);
        _ = what;
    }

    [Fact]
    public void Registration_refuses_broken_files_logs_them_and_keeps_the_good_ones()
    {
        Engine.Reset();
        var dir = Directory.CreateTempSubdirectory("levels");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "level03.json"), Good);
            File.WriteAllText(Path.Combine(dir.FullName, "level04.json"), Good.Replace("\"number\": 3", "\"number\": 4").Replace("[[0, -40], [0, 0], [0, 40]]", "[[0, 40]]"));
            File.WriteAllText(Path.Combine(dir.FullName, "level05.json"), Good);
            File.WriteAllText(Path.Combine(dir.FullName, "extra.json"), Good);
            LevelCatalog.Register(dir.FullName);
            Assert.Equal(new[] { 3 }, LevelCatalog.Levels.Keys);
            Assert.True(Templates.Has("Levels/Level03"));
            Assert.False(Templates.Has("Levels/Level04"));
            Assert.Contains(LevelCatalog.Errors, e => e.StartsWith("level04.json:") && e.Contains("at least 2"));
            Assert.Contains(LevelCatalog.Errors, e => e.StartsWith("level05.json:") && e.Contains("file name says 5"));
            Assert.Contains(LevelCatalog.Errors, e => e.StartsWith("extra.json:"));
            Assert.Contains(Log.Recent, l => l.Level == LogLevel.Error && l.Text.StartsWith("level04.json:"));
        }
        finally
        {
            dir.Delete(true);
        }
    }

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
