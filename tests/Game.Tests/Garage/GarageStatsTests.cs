/*
 * Holds the garage's stat bars to the figures file, and the figures file to the road. Some tests
 * hand text or temporary files straight to GarageStats; others open the real garage through the
 * fixture, click, let a frame pass and read the bars back with Shown. The screen tests take their
 * expected values from GarageStats.Shipped, so they prove the wiring and the ranking but not the
 * figures. The last test covers that gap by measuring the vehicles again.
 */
using System.Text.Json.Nodes;
using Trailbreaker.Game.Benches;
using Trailbreaker.Game.Garage;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Storage;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Tests.Garage;

/// <summary>
/// The garage's stat bars show what the datasheet measures on the road: the game's figures file is whole and read as
/// written, a broken one is refused with the field named, and the real garage's bars and figures follow the file,
/// the shown vehicle and its upgrade levels.
/// </summary>
public class GarageStatsTests : GarageFixture
{
    static string ShippedText => File.ReadAllText(GarageStats.DefaultPath);

    /// <summary>
    /// Quoted in the failure messages of the tests that compare the file, ready to copy. Its paths
    /// are relative, so it has to be run from the folder that holds src.
    /// </summary>
    const string Regenerate = "dotnet run -c Release --project src/Game -- --bench garage-stats src/Game/assets/vehicles/garage-stats.json";

    static readonly GarageStats.Stat[] AllStats = Enum.GetValues<GarageStats.Stat>();

    /// <summary>
    /// Looked up by name at each use, so it finds the panel of whichever scene is loaded at that
    /// moment.
    /// </summary>
    static GarageInfoPanel Panel => SceneObject.Find("VehicleCard")!.GetComponent<GarageInfoPanel>()!;

    static (float Fill, string Text) Shown(GarageStats.Stat stat)
    {
        // Control names follow the enum, with TopSpeed as the exception: Braking is read from
        // StatBraking and StatBrakingFigure, TopSpeed from StatSpeed and StatSpeedFigure. A new
        // enum value therefore needs controls named to match.
        var name = "Stat" + (stat == GarageStats.Stat.TopSpeed ? "Speed" : stat.ToString());
        return (UiControls.Find(name)!.GetComponent<Slider>()!.Value, UiControls.Find(name + "Figure")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_games_file_covers_the_roster_and_reads_back_as_the_bench_writes_it()
    {
        var (stats, problem) = GarageStats.Parse(ShippedText);
        Assert.True(problem == null, $"{problem}; write the file again with\n  {Regenerate}");
        Assert.Equal(VehicleRoster.Count, stats!.Vehicles.Count);
        // An exact text round trip: a hand edit that changes only spacing, field order or number
        // format fails here even though it parses.
        Assert.Equal(ShippedText, stats.ToJson());
    }

    /// <summary>
    /// Each entry makes one fault in a whole file and gives words the problem must contain. Indices
    /// count from 0, so RemoveAt(11) drops the last of the twelve vehicles. Vehicle indices differ
    /// between entries, which shows that the message names the faulty vehicle and not just the
    /// first.
    /// </summary>
    static readonly Dictionary<string, (Action<JsonObject> Break, string Says)> Breakages = new()
    {
        ["unknown field"] = (r => r["colour"] = 1, "unknown field \"colour\""),
        ["levels not the workshop's"] = (r => r["levels"] = new JsonArray(0.1, 0.2, 0.3, 0.4), "field \"levels\""),
        ["a vehicle short"] = (r => r["vehicles"]!.AsArray().RemoveAt(11), "11 vehicles, the roster has 12"),
        ["vehicles out of order"] = (r => r["vehicles"]![7]!["vehicle"] = 8, "vehicle 7: field \"vehicle\" must be 7"),
        ["a name the roster does not give"] = (r => r["vehicles"]![3]!["name"] = "Nobody", $"vehicle 3: field \"name\" must be \"{VehicleRoster.Get(3).Name}\""),
        ["a figure missing"] = (r => r["vehicles"]![2]!.AsObject().Remove("zero_to_50_s"), "vehicle 2: field \"zero_to_50_s\" is missing"),
        ["too few levels measured"] = (r => r["vehicles"]![4]!["top_speed_kmh"] = new JsonArray(90, 95, 100), "vehicle 4: field \"top_speed_kmh\": 3 figures for 5 levels"),
        ["a stop of 0 m"] = (r => r["vehicles"]![5]!["braking_50_dirt_m"]![2] = 0, "vehicle 5: field \"braking_50_dirt_m\": every figure must be above 0"),
        ["a word for a weight"] = (r => r["vehicles"]![6]!["mass_kg"] = "heavy", "vehicle 6: field \"mass_kg\" must be a number above 0"),
        ["a word among the figures"] = (r => r["vehicles"]![1]!["top_speed_kmh"]![0] = "fast", "vehicle 1: field \"top_speed_kmh\" must be a list of numbers"),
    };

    /// <summary>
    /// Only the key goes to the test, which looks the lambda up again; a string gives each case a
    /// readable name in the runner.
    /// </summary>
    public static IEnumerable<object[]> BrokenFiles() => Breakages.Keys.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_refused_with_the_field_named(string what)
    {
        // Parsed afresh for each case, because the breakage changes the tree in place.
        var root = JsonNode.Parse(ShippedText)!.AsObject();
        var (breakIt, says) = Breakages[what];
        breakIt(root);
        var (stats, problem) = GarageStats.Parse(root.ToJsonString());
        Assert.Null(stats);
        Assert.True(problem != null && problem.Contains(says, StringComparison.Ordinal), $"{what}: \"{problem}\", wanted \"{says}\"");
    }

    [Fact]
    public void A_file_missing_or_not_json_leaves_the_bars_empty_with_one_error_naming_it()
    {
        var folder = Directory.CreateTempSubdirectory();
        try
        {
            var cut = Path.Combine(folder.FullName, GarageStats.FileName);
            // Half of a JSON object never reaches its closing brace, so this file exists but
            // cannot be parsed.
            File.WriteAllText(cut, ShippedText[..(ShippedText.Length / 2)]);
            Assert.Null(GarageStats.Load(Path.Combine(folder.FullName, "none.json")));
            Assert.Null(GarageStats.Load(cut));
            // The order matters below: the missing file was loaded first, so it owns errors[0],
            // and the cut file owns errors[1]. A count of two means one error per load.
            var errors = Log.Recent.Where(l => l.Level == LogLevel.Error && l.Text.StartsWith("Garage stats", StringComparison.Ordinal)).ToList();
            Assert.Equal(2, errors.Count);
            Assert.Contains("none.json", errors[0].Text, StringComparison.Ordinal);
            Assert.Contains("not JSON", errors[1].Text, StringComparison.Ordinal);

            // The garage with no usable figures: empty bars and a dash, never a guess.
            OpenGarage();
            // The figures are taken away after the garage has opened; stepping to the next vehicle
            // and running a frame makes the panel draw without them.
            Panel.Stats = null;
            Click("Right");
            Frames(1);
            Assert.All(AllStats, s => Assert.Equal((0f, "–"), Shown(s)));
        }
        finally { folder.Delete(recursive: true); }
    }

    /// <summary>
    /// Browsing the twelve vehicles with the arrows: each bar shows the file's figure for the shown vehicle at its
    /// first levels, and the bars rank the vehicles as the figures do (a quicker 0–50 or a shorter stop is a longer bar).
    /// </summary>
    [Fact]
    public void The_bars_rank_the_twelve_vehicles_as_the_road_does()
    {
        var stats = GarageStats.Shipped!;
        OpenGarage(car: 0);
        var shown = new List<Dictionary<GarageStats.Stat, (float Fill, string Text)>>();
        for (var i = 0; i < VehicleRoster.Count; i++)
        {
            Frames(1);
            Assert.Equal(i, Constants.ChosenVehicle);
            // Read before the click, so entry i belongs to vehicle i; the frame above lets the
            // panel catch up with the previous click.
            shown.Add(AllStats.ToDictionary(s => s, Shown));
            Click("Right");
        }
        foreach (var stat in AllStats)
        {
            for (var a = 0; a < shown.Count; a++)
            {
                Assert.Equal(stats.BarFor(stat, a, 0, 0).Text, shown[a][stat].Text);
                for (var b = 0; b < shown.Count; b++)
                {
                    var (x, y) = (stats.Value(stat, a, 0, 0), stats.Value(stat, b, 0, 0));
                    // Seconds to 50 and metres to stop are better when lower, the other stats when
                    // higher.
                    var better = stat is GarageStats.Stat.Acceleration or GarageStats.Stat.Braking ? x < y : x > y;
                    // Ties are skipped, and so is a vehicle against itself. The loops visit each
                    // pair both ways round, so the better one is always met once as a.
                    if (better)
                        Assert.True(shown[a][stat].Fill > shown[b][stat].Fill,
                            $"{stat}: vehicle {a} ({x}) shows {shown[a][stat].Fill:0.00}, vehicle {b} ({y}) {shown[b][stat].Fill:0.00}");
                }
            }
            // Were the figures all equal, no pair would be compared above and the ranking would
            // pass without proving anything.
            Assert.True(shown.Select(s => s[stat].Fill).Distinct().Count() >= 3, $"{stat}: the twelve bars hardly differ");
        }
    }

    [Fact]
    public void An_upgrade_bought_in_the_workshop_shows_on_the_bars_as_what_it_gains()
    {
        var stats = GarageStats.Shipped!;
        OpenGarage(car: 0);
        Frames(1);
        var before = Shown(GarageStats.Stat.TopSpeed);
        Click("Openupgradation");
        Click("SpeedUpgradation");
        Click("SpeedUpgradation");
        Click("BrakeUpgradation");
        Click("AllBack");
        Frames(1);
        // Levels start at 0.1 and rise by 0.1 a click, so two speed clicks give 0.3 and one brake
        // click 0.2. Counted from 0 these are levels 2 and 1, the arguments given to BarFor below.
        Assert.Equal((0.3f, 0.2f), (Store.GetFloat("speedbike0"), Store.GetFloat("brakebike0")));
        var after = Shown(GarageStats.Stat.TopSpeed);
        Assert.Equal(stats.BarFor(GarageStats.Stat.TopSpeed, 0, 2, 1).Text, after.Text);
        Assert.True(after.Fill > before.Fill, $"top speed bar {before} → {after}");
        Assert.Equal(stats.BarFor(GarageStats.Stat.Acceleration, 0, 2, 1).Text, Shown(GarageStats.Stat.Acceleration).Text);
        Assert.Equal(stats.BarFor(GarageStats.Stat.Braking, 0, 2, 1).Text, Shown(GarageStats.Stat.Braking).Text);
    }

    /// <summary>
    /// The file holds what the vehicles do now: measured again, figure for figure as the bench writes them. When the
    /// handling changes, this fails until the file is written again with the command in the message.
    /// </summary>
    [Fact]
    [Trait(Lane.Trait, Lane.Slow)]
    public void The_games_file_matches_what_the_vehicles_do_on_the_road()
    {
        var measured = GarageStatsBench.Measure().ToJson().Split('\n');
        var file = ShippedText.Split('\n');
        // Zip stops at the shorter text, so extra lines at the end go unseen here; the length
        // check below catches them.
        var stale = measured.Zip(file).Where(p => p.First != p.Second).Select(p => $"file:     {p.Second}\nmeasured: {p.First}").ToList();
        Assert.True(stale.Count == 0 && measured.Length == file.Length,
            $"the garage's stat figures no longer match the road; write them again with\n  {Regenerate}\n" + string.Join("\n", stale));
    }
}
