/*
 * Plays a text scenario from scene 0 to the driving scene, with ScriptRunner reading the lines and
 * GameScriptControls acting on the game. The test owns the clock: each turn of the loop steps the
 * script once and then advances the engine one frame, which is what lets the script's waits run
 * out. Script errors gather in a writer and become the message of the failing assertion.
 */
using Trailbreaker.Game.Run;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Hosting;

namespace Trailbreaker.Game.Tests.Menus;

/// <summary>A player's way from the splash to a level, as a scenario script through the real controls.</summary>
public class MenuScriptTests : GameFixture
{
    [Fact]
    public void Main_menu_to_level_one_through_the_garage_and_level_selection()
    {
        var errors = new StringWriter();
        var runner = new ScriptRunner("""
            waitfor Play 10
            # one frame for the screens' start (the level buttons are enabled there)
            wait 0.05
            # a new game plays sound: the switch turns it off, then on again
            click Sound
            expect Sound 0
            click Sound
            expect Sound 1
            click Play
            waitfor Next
            click Next
            click SelectLevel_1
            waitfor DrivingScreen 10
            expect Sound 1
            expect music 0
            expect score 300
            expect RewardWacthed 0
            """.Split('\n'), new GameScriptControls(), new StringWriter(), errors);
        Scenes.LoadNow(0);
        // The cap of 5000 turns makes a stuck script fail at the Finished check instead of hanging
        // the run.
        for (var i = 0; i < 5000 && !runner.Finished; i++)
        {
            runner.Step();
            if (!runner.Finished) Engine.Frame(Frame);
        }
        Assert.True(runner.Finished);
        Assert.False(runner.Failed, errors.ToString());
        Assert.Equal((2, 1), (Scenes.Active.Number, Constants.currentlevel));
    }
}
