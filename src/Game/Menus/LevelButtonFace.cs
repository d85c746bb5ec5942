using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Menus;

/// <summary>A level card's face follows its Button: the Number when it can be pressed, a lock when not.</summary>
public class LevelButtonFace : Behaviour
{
    public Button? Button;
    public SceneObject? Number;
    public SceneObject? Locked;

    protected override void OnFirstRun() => Sync();

    protected override void OnLateFrame() => Sync();

    void Sync()
    {
        if (Button == null) return;
        var open = Button.Interactable;
        if (Number != null && Number.ActiveSelf != open) Number.SetActive(open);
        if (Locked != null && Locked.ActiveSelf == open) Locked.SetActive(!open);
    }
}
