using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game;

/// <summary>
/// The level-selection panel: one button per level, children of <see cref="parent"/>; a level's button is
/// enabled when the level is unlocked (level n when n ≤ "unlocklevels" + 1, counting a level that cannot be loaded
/// as passed), and greyed as unavailable when its file is missing or was refused. The panel object is tagged
/// "LevelSelection" and hidden by its canvas group; the garage shows it, <see cref="Back"/> hides it again.
/// Buttons are only ever enabled here, at start and by <see cref="Inapp"/>.
/// </summary>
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
        Constants.currentlevel = levelno;
        Constants.scenetoload = SceneNumbers.Driving;
        UIManager.CreateScreen(nextBtnInstantiate);
        AdsCallerManager.Instance?.ShowInterstitialAD();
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
                if (b.Owner.GetComponent<Content.LevelButtonFace>() is { } face) face.unavailable = true;
            }
            else if (Progress.CanPlay(level))
                b.Interactable = true;
        }
    }
}
