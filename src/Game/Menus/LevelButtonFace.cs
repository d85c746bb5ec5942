using Trailbreaker.Game.Run;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Menus;

/// <summary>A level card's face follows its button: the number when it can be pressed, a lock when not, and a mark once cleared.</summary>
public class LevelButtonFace : Behaviour
{
    public Button? button;
    public SceneObject? number;
    public SceneObject? locked;
    public SceneObject? cleared;
    public int level;

    protected override void OnFirstRun() => Sync();

    protected override void OnLateFrame() => Sync();

    void Sync()
    {
        if (button == null) return;
        var open = button.Interactable;
        if (number != null && number.ActiveSelf != open) number.SetActive(open);
        if (locked != null && locked.ActiveSelf == open) locked.SetActive(!open);
        var done = level >= 1 && level <= Progress.UnlockedLevels;
        if (cleared != null && cleared.ActiveSelf != done) cleared.SetActive(done);
    }
}
