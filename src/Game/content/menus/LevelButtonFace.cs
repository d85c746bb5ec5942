using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Content;

/// <summary>A level card's face follows its button: the number when it can be pressed, a lock when not, and "Unavailable" under the lock for a level that cannot be loaded.</summary>
public class LevelButtonFace : Behaviour
{
    public Button? button;
    public SceneObject? number;
    public SceneObject? locked;

    /// <summary>The caption under the lock: "Level N" while locked, "Unavailable" for a level that cannot be loaded.</summary>
    public Text? lockedCaption;

    /// <summary>Set by the level selection for a level whose file is missing or was refused.</summary>
    public bool unavailable;

    bool shownUnavailable;

    protected override void OnFirstRun() => Sync();

    protected override void OnLateFrame() => Sync();

    void Sync()
    {
        if (button == null) return;
        var open = button.Interactable;
        if (number != null && number.ActiveSelf != open) number.SetActive(open);
        if (locked != null && locked.ActiveSelf == open) locked.SetActive(!open);
        if (unavailable && !shownUnavailable && lockedCaption != null)
        {
            shownUnavailable = true;
            lockedCaption.Value = "Unavailable";
        }
    }
}
