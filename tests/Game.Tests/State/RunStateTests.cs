using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Trailbreaker.Game.Boot;
using Trailbreaker.Game.Driving;
using Trailbreaker.Game.Garage;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Ui;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Hosting;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.Storage;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Tests.State;

/// <summary>
/// Every run of the game, and so every test, starts from the same run-wide state, whatever ran before it: a run
/// that went through the garage, a level and its end screens leaves nothing behind in the game's static fields
/// once the next run has started.
/// </summary>
public sealed class RunStateTests : GameFixture
{
    /// <summary>Kept on purpose across runs, each for the reason given: the same for every run, or only ever filled the same way.</summary>
    static readonly Dictionary<string, string> KeptOnPurpose = new()
    {
        ["VehicleMeshes.cache"] = "meshes built from the roster, identical in every run",
        ["VehicleMeshes.makers"] = "how each of those meshes makes its coarse copy, identical in every run",
        ["DrivingScene.<LastBuildMs>k__BackingField"] = "the last level's load time, a figure for the benches",
        ["DrivingScene.<LastLevelMs>k__BackingField"] = "the last level's load time, a figure for the benches",
    };

    static Dictionary<string, string> Snapshot()
    {
        var state = new Dictionary<string, string>();
        foreach (var type in typeof(CarSelection).Assembly.GetTypes())
        {
            // Closures and other classes the compiler makes hold no state of the game's own.
            if (type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.ContainsGenericParameters) continue;
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral) continue;
                var key = type.Name + "." + f.Name;
                if (KeptOnPurpose.ContainsKey(key)) continue;
                var value = f.GetValue(null);
                // A readonly field holds the same object for good: only what is in it can change.
                if (f.IsInitOnly && value is not ICollection) continue;
                state[key] = value switch
                {
                    null => "null",
                    ICollection c => "count " + c.Count,
                    string or ValueType => value.ToString()!,
                    Delegate d => "delegate " + d.Method.Name,
                    _ => "a " + value.GetType().Name,
                };
            }
        }
        return state;
    }

    [Fact]
    public void A_new_run_starts_from_the_same_state_whatever_the_last_one_did()
    {
        var fresh = Snapshot();

        // A run as a player has it: the garage, a bad save value or two, a vehicle browsed, a level driven past
        // its loading cover, the clear screen and its prompts.
        Store.SetInt("unlocklevels", 99);
        Store.SetInt("score", -3);
        Scenes.LoadNow(1);
        Frames(2);
        Click("Play");
        Frames(2);
        Click("Right");
        Click("Left");
        Click("Next");
        Frames(1);
        Click("SelectLevel_1");
        Assert.True(RunUntil(() => GameManager.Instance is { Level: not null }, 20), "level 1 did not start");
        InputState.SetKey(Key.Up, true);
        for (var frame = 0; frame < 300; frame++)
        {
            if (UiControls.Find("CloseAd") != null) Click("CloseAd");
            Frames(1);
        }
        InputState.SetKey(Key.Up, false);
        UIManager.CreateScreen("LevelClearMenu");
        UIManager.CreateScreen("Rateus");
        Frames(3);

        // The next run, as every test and the game itself begin one.
        GameSession.Reset();
        GameContent.Register(new GameOptions());
        var after = Snapshot();

        var left = fresh.Keys.Union(after.Keys)
            .Where(k => fresh.GetValueOrDefault(k) != after.GetValueOrDefault(k))
            .Select(k => $"{k}: {fresh.GetValueOrDefault(k) ?? "-"} at the start of a run, {after.GetValueOrDefault(k) ?? "-"} after one")
            .ToList();
        Assert.True(left.Count == 0, "run-wide state left behind:\n" + string.Join("\n", left));
    }
}
