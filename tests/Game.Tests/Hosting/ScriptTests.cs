using Trailbreaker.Game.Content;
using Trailbreaker.Platform;
using Trailbreaker.Platform.Hosting;

namespace Trailbreaker.Game.Tests.Hosting;

public class ScriptTests : GameFixture
{
    static (ScriptRunner Runner, StringWriter Out, StringWriter Err) Run(string script, int maxFrames = 20000)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var runner = new ScriptRunner(script.Split('\n'), new GameScriptControls(), output, errors);
        Scenes.LoadNow(0);
        for (var i = 0; i < maxFrames && !runner.Finished; i++)
        {
            runner.Step();
            if (!runner.Finished) Engine.Frame(Frame);
        }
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
            waitfor Play
            scene
            store
            """);
        Assert.False(runner.Failed, errors.ToString());
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(new[] { "1", "2", "1", "{\"RewardWacthed\":0,\"checkvolume\":1,\"music\":0.5,\"score\":5000,\"sound\":0.5,\"spring0\":5,\"springrear0\":5,\"textcar0\":\"4 X 4\",\"tyreradius0\":0.4}" }, lines);
    }

    [Theory]
    [InlineData("click Nowhere", "script:1: cannot click \"Nowhere\"")]
    [InlineData("wait 0.1\nexpect score 5000", "script:2: expected score = \"5000\"")]
    [InlineData("waitfor Nothing 0.5", "script:1: no active object \"Nothing\" after 0.5 s")]
    [InlineData("fly away", "script:1: unknown command \"fly\"")]
    [InlineData("set score int lots", "script:1: \"lots\" is not an int")]
    [InlineData("key HYPER 1", "script:1: unknown key \"HYPER\"")]
    public void Failing_command_names_its_line(string script, string expected)
    {
        var (runner, _, errors) = Run(script);
        Assert.True(runner.Failed);
        Assert.StartsWith(expected, errors.ToString());
    }

    [Fact]
    public void Expect_compares_as_the_store_reads_and_absent_reads_zero()
    {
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
        Engine.AddInputHook("probe", () => seen.Add(Trailbreaker.Platform.Input.InputState.KeyHeld(Trailbreaker.Platform.Input.Key.Up)));
        var (runner, _, errors) = Run("key UP 0.5\nwait 0.2");
        Assert.False(runner.Failed, errors.ToString());
        var held = seen.Count(h => h);
        Assert.InRange(held, 29, 31);
        Assert.False(seen[^1]);
    }
}
