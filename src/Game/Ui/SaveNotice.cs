using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Storage;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Ui;

/// <summary>
/// The strip on the main menu and the garage that tells the player their progress is not being saved, and why
/// (a read-only save folder, a full disk): shown while the store says so, gone on the frame saving works again.
/// A log line alone would leave a player believing the progress is safe, or, with a fresh store on screen, gone.
/// </summary>
public class SaveNotice : Behaviour
{
    /// <summary>The strip itself, shown and hidden; the message inside it.</summary>
    public SceneObject? Strip;
    public Text? Message;

    /// <summary>A panel in the strip's place while it shows (the garage's privacy notice): the strip moves below it.</summary>
    public SceneObject? GiveWayTo;

    string? shown = "";
    bool movedDown;

    protected override void OnFirstRun() => Refresh();

    protected override void OnFrame() => Refresh();

    void Refresh()
    {
        var down = GiveWayTo is { ActiveSelf: true };
        if (down != movedDown && Strip?.GetComponent<RectLayout>() is { } layout && GiveWayTo?.GetComponent<RectLayout>() is { } other)
        {
            movedDown = down;
            layout.AnchoredPosition += new System.Numerics.Vector2(0, (down ? 1 : -1) * (other.SizeDelta.Y + 10));
        }
        var reason = Store.NotSavedReason;
        if (reason == shown) return;
        shown = reason;
        if (reason != null && Message != null)
            Message.Value = $"Progress will not be saved: {reason}. The game keeps trying, and saves everything once it can.";
        if (Strip != null && Strip.ActiveSelf != (reason != null)) Strip.SetActive(reason != null);
    }
}
