using System.Diagnostics.CodeAnalysis;
using Trailbreaker.Game.Ads;
using Trailbreaker.Game.Records;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Ui;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Menus;

/// <summary>
/// The level-selection panel: one button per level, children of <see cref="parent"/>; a level's button is
/// enabled when the level is unlocked (level n when n ≤ "unlocklevels" + 1, counting a level that cannot be loaded
/// as passed), and greyed as unavailable when its file is missing or was refused. The panel object is tagged
/// "LevelSelection" and hidden by its canvas group; the garage shows it, <see cref="Back"/> hides it again.
/// Buttons are only ever enabled here, at start and by <see cref="Inapp"/>.
/// </summary>
[SuppressMessage("Style", "IDE1006", Justification = "Named as the scenes, controls, saves and scripts know it.")]
public class LevelSelection : Behaviour
{
    public string backBtnInstantiate = "";
    public string nextBtnInstantiate = "";
    public Button?[] buttons = [];
    public SceneObject? parent;

    protected override void OnFirstRun()
    {
        if (parent != null)
        {
            if (buttons.Length < parent.ChildCount)
                Log.Error($"Level selection has room for {buttons.Length} buttons but \"{parent.Name}\" has {parent.ChildCount} children; the rest stay locked");
            for (var k = 0; k < parent.ChildCount && k < buttons.Length; k++)
                buttons[k] = parent.GetChild(k).GetComponent<Button>();
        }
        Inapp();
    }

    static CanvasGroup? Panel() => SceneObject.FindWithTag("LevelSelection")?.GetComponent<CanvasGroup>();

    public void SelectLevel(int levelno)
    {
        Constants.ChosenLevel = levelno;
        Constants.NextScene = SceneNumbers.Driving;
        UIManager.CreateScreen(nextBtnInstantiate);
        AdsCallerManager.Instance?.ShowInterstitialAD();
        SceneObject.Destroy(Owner);
    }

    /// <summary>Watches the best run of a level in the replay viewer; leaving it comes back to the garage.</summary>
    public void WatchBest(int levelno)
    {
        if (BestRuns.Record(BestRuns.LevelBest(levelno)) is not { } record)
        {
            Log.Warning($"Level {levelno} has no best run to watch");
            return;
        }
        if (ReplaySession.Start(record, $"best run of level {levelno}") is { } problem)
        {
            Log.Warning($"The best run of level {levelno} cannot be replayed: {problem}");
            return;
        }
        Constants.scenetoload = SceneNumbers.Driving;
        UIManager.CreateScreen(nextBtnInstantiate);
        SceneObject.Destroy(Owner);
    }

    public void Back()
    {
        UIManager.CreateScreen(backBtnInstantiate);
        if (Panel() is { } g)
        {
            g.Alpha = 0;
            g.Interactable = false;
            g.BlocksRaycasts = false;
        }
    }

    public void Next()
    {
        UIManager.CreateScreen(nextBtnInstantiate);
        SceneObject.Destroy(Owner);
    }

    public void Inapp()
    {
        for (var i = 0; i < buttons.Length; i++)
        {
            if (buttons[i] is not { } b) continue;
            var level = i + 1;
            if (!Progress.LevelLoads(level))
            {
                // Greyed for good this run, and marked as such rather than as locked.
                b.Interactable = false;
                if (b.Owner.GetComponent<LevelButtonFace>() is { } face) face.Unavailable = true;
            }
            else if (Progress.CanPlay(level))
                b.Interactable = true;
        }
    }
}
