using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Storage;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game;

/// <summary>
/// The strip on the main menu and the garage that tells the player their progress is not being saved, and why
/// (a read-only save folder, a full disk): shown while the store says so, gone on the frame saving works again.
/// A log line alone would leave a player believing the progress is safe, or, with a fresh store on screen, gone.
/// </summary>
public class SaveNotice : Behaviour
{
    /// <summary>The strip itself, shown and hidden; the message inside it.</summary>
    public SceneObject? strip;
    public Text? message;

    /// <summary>A panel in the strip's place while it shows (the garage's privacy notice): the strip moves below it.</summary>
    public SceneObject? giveWayTo;

    string? shown = "";
    bool movedDown;

    protected override void OnFirstRun() => Refresh();

    protected override void OnFrame() => Refresh();

    void Refresh()
    {
        var down = giveWayTo is { ActiveSelf: true };
        if (down != movedDown && strip?.GetComponent<RectLayout>() is { } layout && giveWayTo?.GetComponent<RectLayout>() is { } other)
        {
            movedDown = down;
            layout.AnchoredPosition += new System.Numerics.Vector2(0, (down ? 1 : -1) * (other.SizeDelta.Y + 10));
        }
        var reason = Store.NotSavedReason;
        if (reason == shown) return;
        shown = reason;
        if (reason != null && message != null)
            message.Value = $"Progress will not be saved: {reason}. The game keeps trying, and saves everything once it can.";
        if (strip != null && strip.ActiveSelf != (reason != null)) strip.SetActive(reason != null);
    }
}
