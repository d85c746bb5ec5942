/*
 * Runs small text scripts through the real command interpreter inside the test process, stepping
 * the headless host frame by frame, and checks what the commands print, what they report on
 * failure and what state they leave behind. Both classes follow the same path: a helper builds a
 * ScriptRunner over in-memory writers, loads scene 0, steps until the host says stop, then hands
 * back the runner and its text for the test to judge. Scenes, input, the current level and the
 * autopilot are reached through statics, so a test can look at the live game after its script has
 * ended. One inspection test skips the script and describes objects directly.
 */
using Trailbreaker.Game.Driving;
using Trailbreaker.Game.Levels;
using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Hosting;

namespace Trailbreaker.Game.Tests.Hosting;

/// <summary>
/// Covers the command language itself: navigation, errors that name their line, store comparison,
/// held keys and level changes.
/// </summary>
public class ScriptTests : GameFixture
{
    /// <summary>
    /// A failed script is returned like a successful one, so callers must check Failed themselves.
    /// Only a script that never finishes fails here.
    /// </summary>
    static (ScriptRunner Runner, StringWriter Out, StringWriter Err) Run(string script, int maxFrames = 20000)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // Splitting on newlines gives the runner one command per element, and its messages count
        // them from 1: in "wait 0.1\nexpect score 5000" the second command is reported as
        // script:2.
        var runner = new ScriptRunner(script.Split('\n'), new GameScriptControls(), output, errors);
        // Play begins at the splash, which is why scripts that click must first wait for the Play
        // button to appear.
        Scenes.LoadNow(0);
        // Ends when the host returns false or the cap is reached. The cap keeps a stuck script
        // from hanging the test run, and the assertion after the loop tells the two endings apart.
        for (var i = 0; i < maxFrames && HeadlessHost.Frame(runner, Frame); i++) { }
        Assert.True(runner.Finished, "the script did not finish");
        return (runner, output, errors);
    }

    [Fact]
    public void Splash_to_garage_to_driving_and_back()
    {
        var (runner, output, errors) = Run("""
            # from the splash to the main menu, through the garage and level selection to a drive, and back
            waitfor Play 10
            scene
            click Play
            wait 0.1
            click Next
            wait 0.1
            click SelectLevel_1
            waitfor DrivingScreen
            scene
            set textcar0 text 4 X 4
            expect textcar0 4 X 4
            # the interstitial shown on the way covers the scene until it is closed
            click CloseAd
            click Pause
            click MainhMenu
            # back from a level is the garage itself
            waitfor GarageScreen
            scene
            store
            """);
        // Checked before the output, so a broken step shows the script's own error message instead
        // of a confusing mismatch of lines.
        Assert.False(runner.Failed, errors.ToString());
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The three numbers come from the scene commands: garage, driving, garage again. The last
        // line is the whole store as JSON with keys in ordinal order, capitals first. It is
        // compared exactly, so a newly stored key or a changed default value breaks this test. The
        // text of textcar0 keeps its inner spaces, as the script set it.
        Assert.Equal(new[] { "1", "2", "1", "{\"RewardWacthed\":0,\"Sound\":1,\"brakebike0\":0.1,\"carchecked0\":1,\"checkvolume\":1,\"music\":0.5,\"musiclevel\":0.5,\"score\":5000,\"sound\":0.5,\"soundlevel\":0.5,\"speedbike0\":0.1,\"spring0\":5,\"springrear0\":5,\"textcar0\":\"4 X 4\",\"tyreradius0\":0.4}" }, lines);
    }

    /// <summary>
    /// Lines before the failing one must succeed, so a two-line case also proves that the number
    /// moves on. Key names match whatever their case ("keydown up" clashes with "keydown UP"),
    /// while the message repeats the name as written. A wait may be 0, but a waitfor limit must be
    /// above 0.
    /// </summary>
    [Theory]
    [InlineData("click Nowhere", "script:1: cannot click \"Nowhere\"")]
    [InlineData("wait 0.1\nexpect score 5000", "script:2: expected score = \"5000\"")]
    [InlineData("waitfor Nothing 0.5", "script:1: no active object \"Nothing\" after 0.5 s")]
    [InlineData("fly away", "script:1: unknown command \"fly\"")]
    [InlineData("set score int lots", "script:1: \"lots\" is not an int")]
    [InlineData("key HYPER 1", "script:1: unknown key \"HYPER\"")]
    [InlineData("key UP", "script:1: key UP needs a number of seconds")]
    [InlineData("keydown UP\nkey UP 1", "script:2: key UP: the script already holds it")]
    [InlineData("keydown UP\nkeydown up", "script:2: keydown up: the script already holds it")]
    [InlineData("keyup UP", "script:1: keyup UP: the script does not hold it")]
    [InlineData("wait -1", "script:1: wait needs a number of seconds, 0 or more, not \"-1\"")]
    [InlineData("waitfor Play NaN", "script:1: waitfor needs a limit above 0 seconds, not \"NaN\"")]
    [InlineData("waitfor Play -5", "script:1: waitfor needs a limit above 0 seconds, not \"-5\"")]
    [InlineData("waitfor Play 10\nslide Volume NaN", "script:2: slide needs a slider name and a number, not \"NaN\"")]
    [InlineData("store everything", "script:1: store takes no arguments, not \"everything\"")]
    [InlineData("level x", "script:1: level needs a level number, not \"x\"")]
    [InlineData("level", "script:1: level needs a level number, not \"\"")]
    [InlineData("level 99", "script:1: there is no level 99 (levels 1 to 15)")]
    [InlineData("autopilot NaN", "script:1: autopilot needs on, off or a number of seconds above 0, not \"NaN\"")]
    [InlineData("autopilot -5", "script:1: autopilot needs on, off or a number of seconds above 0, not \"-5\"")]
    [InlineData("autopilot Infinity", "script:1: autopilot needs on, off or a number of seconds above 0")]
    [InlineData("waitfor Play 10\nautopilot 5", "script:2: autopilot: no level is running")]
    [InlineData("benchdrive 1 NaN", "script:1: benchdrive needs a level and a number of seconds above 0")]
    public void Failing_command_names_its_line(string script, string expected)
    {
        var (runner, _, errors) = Run(script);
        Assert.True(runner.Failed);
        // Compares the beginning only, so a case may leave out the tail of the message, as the one
        // for "autopilot Infinity" does.
        Assert.StartsWith(expected, errors.ToString());
    }

    [Fact]
    public void Expect_compares_as_the_store_reads_and_absent_reads_zero()
    {
        // 0.50 matches a stored 0.5, so floats are not compared as text. The key gems was never
        // set, yet passes against 0, and an expect with no value passes for an absent key. Text
        // after " # " is dropped as a comment, leaving plate as "a".
        var (runner, _, errors) = Run("""
            set music float 0.5
            expect music 0.50
            set score int 300
            expect score 300
            expect gems 0
            expect nothing
            set plate text a # b
            expect plate a
            """);
        Assert.False(runner.Failed, errors.ToString());
    }

    [Fact]
    public void Held_key_is_down_for_its_seconds_then_released()
    {
        var seen = new List<bool>();
        // The hook must be in place before the run, so that it samples the key from the first
        // frame on.
        Engine.AddInputHook("probe", () => seen.Add(Trailbreaker.Platform.Input.InputState.KeyHeld(Trailbreaker.Platform.Input.Key.Up)));
        // The trailing wait supplies frames after the release. Without it the last sample might
        // still show the key down.
        var (runner, _, errors) = Run("key UP 0.5\nwait 0.2");
        Assert.False(runner.Failed, errors.ToString());
        var held = seen.Count(h => h);
        // Half a second at 60 frames a second is 30 samples; one either way is allowed for
        // rounding at the edges.
        Assert.InRange(held, 29, 31);
        Assert.False(seen[^1]);
    }

    [Fact]
    public void Keys_a_script_still_holds_are_let_go_when_it_ends()
    {
        // W is released by the script itself, whereas UP is left down on purpose, so the end of
        // the script has to release it.
        var (runner, _, errors) = Run("keydown UP\nkeydown W\nkeyup W\nwait 0.1");
        Assert.False(runner.Failed, errors.ToString());
        Assert.False(Trailbreaker.Platform.Input.InputState.KeyHeld(Trailbreaker.Platform.Input.Key.Up));
    }

    /// <summary>
    /// "level N" while a level runs waits for the new level, so the autopilot after it drives that level: a
    /// command that returned on the old level's manager let the next "autopilot" report the old drive as cleared.
    /// </summary>
    [Fact]
    public void Level_started_from_a_running_level_is_the_one_driven_next()
    {
        // Two whole levels are driven, so the frame cap is ten times the default.
        var (runner, output, errors) = Run("""
            level 1
            autopilot 90
            level 2
            autopilot 120
            """, 200_000);
        Assert.False(runner.Failed, errors.ToString());
        Assert.Equal(new[] { "cleared", "cleared" }, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(2, Trailbreaker.Game.Levels.LevelInfo.Current!.Def.Number);
        var pilot = Trailbreaker.Game.Driving.Autopilot.Instance!;
        // The driving time is checked too, because "cleared" alone could be carried over from
        // level 1 without level 2 being driven.
        Assert.True(pilot.Reached && pilot.DrivenSeconds > 5, $"level 2 was driven for {pilot.DrivenSeconds} s");
    }
}

/// <summary>"inspect" reads what the garage shows a player, from the same objects the screen draws.</summary>
public class InspectTests : GameFixture
{
    /// <summary>
    /// Puts three lines in front of the given script to reach the garage, so the caller's first
    /// command is reported as script:4.
    /// </summary>
    static (ScriptRunner Runner, List<System.Text.Json.JsonElement> Lines, string Errors) Inspect(string script)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var runner = new ScriptRunner(("waitfor Play 10\nclick Play\nwait 0.1\n" + script).Split('\n'), new GameScriptControls(), output, errors);
        Scenes.LoadNow(0);
        for (var i = 0; i < 20000 && HeadlessHost.Frame(runner, Frame); i++) { }
        Assert.True(runner.Finished, "the script did not finish");
        // Every printed line must parse as JSON, which suits scripts made up of inspect commands.
        // Clone detaches the element from its document, so it can be used after the document is
        // gone.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.Clone()).ToList();
        return (runner, lines, errors.ToString());
    }

    [Fact]
    public void Reports_each_kind_of_part_by_name_or_path()
    {
        var (runner, lines, errors) = Inspect("""
            inspect WheelColliders/RearRight
            inspect Music
            inspect ScoreText
            inspect PlateText
            inspect Wheels/RearRightModel/RimDecal
            inspect Glow
            inspect NotEnoughCash
            """);
        Assert.False(runner.Failed, errors);
        // Taken from the scene the script left loaded, so the expected values come from the same
        // live objects that inspect described.
        var car = SceneObject.FindWithTag("cars")!.GetChild(0);

        var wheel = lines[0];
        // The script gave a partial path; the report must carry the object's full one.
        Assert.Equal(car.FindChild("WheelColliders/RearRight")!.Path, wheel.GetProperty("path").GetString());
        Assert.True(wheel.GetProperty("active").GetBoolean());
        Assert.Equal(3, wheel.GetProperty("position").GetArrayLength());
        Assert.Equal(0.5f, wheel.GetProperty("wheel").GetProperty("springLength").GetSingle());
        Assert.Equal(0.4f, wheel.GetProperty("wheel").GetProperty("wheelWidth").GetSingle());
        Assert.Equal(0f, wheel.GetProperty("wheel").GetProperty("rimOffset").GetSingle());
        // Floats print as they read: no binary tail from widening to double.
        Assert.DoesNotContain("0.4000000", wheel.GetRawText());

        Assert.Equal(0.5f, lines[1].GetProperty("slider").GetProperty("value").GetSingle());
        Assert.Equal("5000", lines[2].GetProperty("text").GetString());
        Assert.Equal(car.FindChild("Text/PlateText")!.GetComponent<Trailbreaker.Platform.Rendering.TextLabel3D>()!.Text, lines[3].GetProperty("label3d").GetString());
        var plate = lines[3].GetProperty("material");
        Assert.Matches("^[0-9A-F]{8}$", plate.GetProperty("color").GetString());
        Assert.Equal(System.Text.Json.JsonValueKind.String, lines[4].GetProperty("sprite").GetProperty("image").ValueKind);
        Assert.Equal("FFFFFFFF", lines[4].GetProperty("sprite").GetProperty("color").GetString());
        Assert.EndsWith("33", lines[5].GetProperty("emitter").GetProperty("startColor").GetString());
        // A hidden panel is still found, and says it is hidden.
        Assert.False(lines[6].GetProperty("active").GetBoolean());
        // A section appears only when the object has that component, so a plain panel has no wheel
        // entry.
        Assert.False(lines[6].TryGetProperty("wheel", out _));
    }

    [Fact]
    public void The_vehicle_root_carries_its_controller_and_a_value_that_is_not_a_number_stays_json()
    {
        Scenes.LoadNow(1);
        Frames(2);
        var car = SceneObject.FindWithTag("cars")!.GetChild(0);
        var wheel = car.FindChild("WheelColliders/FrontLeft")!.GetComponent<Trailbreaker.Platform.Vehicles.WheelCollider>()!;
        // JSON has no literal for NaN, so it must come out as the string "NaN". The very large but
        // finite 1e30 must stay a number.
        wheel.SpringLength = float.NaN;
        wheel.WheelWidth = 1e30f;
        var json = System.Text.Json.JsonDocument.Parse(Inspector.Describe(wheel.Owner)).RootElement;
        Assert.Equal("NaN", json.GetProperty("wheel").GetProperty("springLength").GetString());
        Assert.Equal(1e30f, json.GetProperty("wheel").GetProperty("wheelWidth").GetSingle());

        var root = System.Text.Json.JsonDocument.Parse(Inspector.Describe(car)).RootElement.GetProperty("controller");
        var info = VehicleRoster.All[0].Handling;
        // Power reads in per cent of the vehicle's rated engine: 100 as built.
        Assert.Equal(100f, root.GetProperty("engineMaxPower").GetSingle());
        // Unlike engine power, brake torque is reported as the roster's own figure, not as a
        // percentage.
        Assert.Equal(info.BrakeTorque, root.GetProperty("brakeMaxTorque").GetSingle());
    }

    [Theory]
    [InlineData("inspect", "script:4: missing an object name or path")]
    [InlineData("inspect Nowhere/At/All", "script:4: no object \"Nowhere/At/All\" to inspect")]
    public void A_name_that_finds_nothing_fails_its_line(string line, string expected)
    {
        var (runner, _, errors) = Inspect(line);
        Assert.True(runner.Failed);
        Assert.StartsWith(expected, errors);
    }
}
