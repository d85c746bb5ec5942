using System.Collections;
using System.Numerics;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;
using static Trailbreaker.Game.Ui.ScreenKit;

namespace Trailbreaker.Game.Ui;

/// <summary>
/// A short line at the bottom of the screen that answers a press which could not do what it says (no video ready
/// yet, say), then fades. One at a time: a new line replaces the one on show. It runs on real time, so it also
/// goes away over a frozen scene.
/// </summary>
public class Toast : Behaviour
{
    /// <summary>How long a line stays, seconds of real time, before it fades out over the last half second.</summary>
    public const float Seconds = 2.5f;

    public Text? Line;
    CanvasGroup? group;

    public static SceneObject Show(string text)
    {
        if (SceneObject.Find("Toast") is { } old) SceneObject.Destroy(old);
        var root = Canvas("Toast", LoadingOrder - 1);
        var box = Box(root, "Box", Bottom, new Vector2(0, -150), new Vector2(640, 56), UiStyle.PromptCard.WithAlpha(0.94f));
        box.GetComponent<Image>()!.Outline = UiStyle.Sand.WithAlpha(0.6f);
        var label = Label(box, "Text", text, Centre, Vector2.Zero, new Vector2(610, 50), UiStyle.SmallSize + 2, color: UiStyle.TextLight);
        // Seen, never in the way: the line takes no clicks from what lies beneath it.
        root.AddComponent<CanvasGroup>(g => (g.Interactable, g.BlocksRaycasts) = (false, false));
        root.AddComponent<Toast>(t => t.Line = label);
        Log.Info("Toast: " + text);
        return root;
    }

    protected override void OnFirstRun()
    {
        group = GetComponent<CanvasGroup>();
        StartSequence(FadeAway());
    }

    IEnumerator FadeAway()
    {
        yield return Wait.RealSeconds(Seconds - 0.5f);
        for (var a = 1f; a > 0; a -= 0.1f)
        {
            if (group != null) group.Alpha = a;
            yield return Wait.RealSeconds(0.05f);
        }
        SceneObject.Destroy(Owner);
    }
}
