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

    string? shown = "";

    protected override void OnFirstRun() => Refresh();

    protected override void OnFrame() => Refresh();

    void Refresh()
    {
        var reason = Store.NotSavedReason;
        if (reason == shown) return;
        shown = reason;
        if (reason != null && message != null)
            message.Value = $"Progress will not be saved: {reason}. The game keeps trying, and saves everything once it can.";
        if (strip != null && strip.ActiveSelf != (reason != null)) strip.SetActive(reason != null);
    }
}
