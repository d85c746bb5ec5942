using Trailbreaker.Game.Run;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Menus;

/// <summary>
/// A level card's face follows its button: the number when it can be pressed, a lock when not, a mark once
/// cleared, and "Unavailable" under the lock for a level that cannot be loaded.
/// </summary>
public class LevelButtonFace : Behaviour
{
    public Button? Button;
    public SceneObject? Number;
    public SceneObject? Locked;
    public SceneObject? Cleared;
    public int Level;

    /// <summary>The caption under the lock: "Level N" while locked, "Unavailable" for a level that cannot be loaded.</summary>
    public Text? LockedCaption;

    /// <summary>Set by the level selection for a level whose file is missing or was refused.</summary>
    public bool Unavailable;

    bool shownUnavailable;

    protected override void OnFirstRun() => Sync();

    protected override void OnLateFrame() => Sync();

    void Sync()
    {
        if (Button == null) return;
        var open = Button.Interactable;
        if (Number != null && Number.ActiveSelf != open) Number.SetActive(open);
        if (Locked != null && Locked.ActiveSelf == open) Locked.SetActive(!open);
        if (Unavailable && !shownUnavailable && LockedCaption != null)
        {
            shownUnavailable = true;
            LockedCaption.Value = "Unavailable";
        }
        var done = Level >= 1 && Level <= Progress.UnlockedLevels;
        if (Cleared != null && Cleared.ActiveSelf != done) Cleared.SetActive(done);
    }
}
