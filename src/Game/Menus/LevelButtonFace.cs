using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Menus;

/// <summary>A level card's face follows its button: the number when it can be pressed, a lock when not.</summary>
public class LevelButtonFace : Behaviour
{
    public Button? button;
    public SceneObject? number;
    public SceneObject? locked;

    protected override void OnFirstRun() => Sync();

    protected override void OnLateFrame() => Sync();

    void Sync()
    {
        if (button == null) return;
        var open = button.Interactable;
        if (number != null && number.ActiveSelf != open) number.SetActive(open);
        if (locked != null && locked.ActiveSelf == open) locked.SetActive(!open);
    }
}
