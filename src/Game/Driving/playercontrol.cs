using System.Diagnostics.CodeAnalysis;
using Trailbreaker.Game.EndScreens;
using Trailbreaker.Game.Records;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Ui;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Physics;

namespace Trailbreaker.Game.Driving;

/// <summary>
/// Sits on the player's vehicle (the object with its rigid body and colliders) and ends the run: the parking
/// volume clears the level, an obstacle volume or the body touching the ground fails it.
/// </summary>
[SuppressMessage("Style", "IDE1006", Justification = "Named as the scenes, controls, saves and scripts know it.")]
public class playercontrol : Behaviour
{
    /// <summary>Levels whose clear also asks for a rating.</summary>
    static readonly int[] rateusLevels = [4, 9, 14, 19, 29, 39, 49, 60, 70, 80];

    /// <summary>Levels whose clear also shows the promotion.</summary>
    static readonly int[] popupLevels = [10, 21, 32, 44, 56, 61, 74, 82, 90];

    /// <summary>Seconds of game time between reaching the parking volume (or touching the ground) and the screen.</summary>
    const float OutcomeDelay = 1f;

    bool once;
    bool failonce;

    protected override void OnFirstRun()
    {
        once = true;
        failonce = true;
    }

    protected override void OnTriggerEntry(SceneObject other)
    {
        // A replay only shows the run: its viewer says where it ends.
        if (ReplaySession.Current != null) return;
        if (other.Tag == "parkinglot" && once)
        {
            // Game time: a pause or a fail screen in this second holds the clear back.
            After(OutcomeDelay, LevelClearMenu);
            once = false;
        }
        if (other.Tag == "hurdle" && failonce)
        {
            Clock.Scale = 0;
            UIManager.CreateScreen("LevelFailMenu");
        }
    }

    protected override void OnContactStay(SceneObject other)
    {
        if (other.Tag != "Ground" || Constants.FallScheduled || ReplaySession.Current != null) return;
        if (UIManager.Instance is { } manager)
            StartSequence(manager.CreateScreenAfter(OutcomeDelay, "LevelFailMenu"));
        else
        {
            Log.Warning("playercontrol: no screen manager in the scene; the fail screen is created from the vehicle");
            After(OutcomeDelay, () => UIManager.CreateScreen("LevelFailMenu"));
        }
        Constants.FallScheduled = true;
    }

    void LevelClearMenu()
    {
        if (GetComponent<Rigidbody>() is { } body)
            body.IsKinematic = true;
        Clock.Scale = 0;
        UIManager.CreateScreen("LevelClearMenu");
        if (Array.IndexOf(rateusLevels, Constants.ChosenLevel) >= 0)
            UIManager.CreateScreen("Rateus");
        if (Array.IndexOf(popupLevels, Constants.ChosenLevel) >= 0)
            UIManager.CreateScreen("popup");
        // The screen manager's HUD, and whatever carries the HUD's tag in a scene set up without one.
        UIManager.Instance?.DisableHudmenu();
        UIManager.DisableMenuusingtag("hudmenu");
    }
}
