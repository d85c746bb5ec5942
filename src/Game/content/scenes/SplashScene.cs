/*
 * Builds the title card from flat shapes and text, then starts the controller that runs it. Sound
 * synthesis is started first, so it can work while the card is on show.
 */
using System.Numerics;
using Trailbreaker.Platform;
using Trailbreaker.Platform.Audio;
using Trailbreaker.Platform.UI;
using static Trailbreaker.Game.Content.ScreenKit;

namespace Trailbreaker.Game.Content;

/// <summary>Scene 0: the title card, shown for six seconds while the sounds are made in the background.</summary>
public static class SplashScene
{
    public static IEnumerable<object?> Build(Scene scene)
    {
        Synth.WarmUp();
        var root = Canvas("Splash");
        var back = Fill(root, "Backdrop").AddComponent<Image>();
        back.Color = new UiColor(0x24, 0x1D, 0x18);
        back.CornerRadius = 0;
        // Layered hills as bands of colour, dark at the bottom like dusk.
        Band(root, "FarHills", 330, UiStyle.Mud.Lighten(0.15f));
        // All three bands stand on the bottom edge, so they go from tallest to shortest: 80 of the
        // far hills stay visible above this one, and 100 of this one above the trail.
        Band(root, "Hills", 250, UiStyle.Forest.Darken(0.2f));
        Band(root, "Trail", 150, UiStyle.Mud.Darken(0.35f));
        Icon(root, "Sun", UiIcon.Coin, Centre, new Vector2(0, -150), 120, UiStyle.Sunset.WithAlpha(0.85f));
        Label(root, "Title", "TRAILBREAKER", Centre, new Vector2(0, -20), new Vector2(1000, 110), 88, bold: true, color: UiStyle.Sand).Shadow = true;
        Label(root, "Tagline", "An off-road adventure", Centre, new Vector2(0, 60), new Vector2(800, 44), UiStyle.LabelSize,
            color: UiStyle.TextLight.WithAlpha(0.8f));
        Label(root, "Version", "v" + App.Version, BottomRight, new Vector2(-20, -16), new Vector2(200, 28), UiStyle.SmallSize,
            align: TextAlign.Right, color: UiStyle.TextLight.WithAlpha(0.45f));
        // The controller sits on an object of its own, not on the canvas.
        new SceneObject("Splash controller").AddComponent<load_scene>();
        // Makes the method an iterator that yields no steps; the whole card is built on the first
        // advance.
        yield break;
    }

    static void Band(SceneObject root, string name, float height, UiColor color)
    {
        // The width of 0 is only a start: the anchors set below stretch the band from the left
        // edge to the right, and the size is then an addition to the parent's width.
        var o = Box(root, name, BottomLeft, Vector2.Zero, new Vector2(0, height), color, 0);
        var r = RectLayout.Of(o);
        r.AnchorMin = new Vector2(0, 1);
        r.AnchorMax = new Vector2(1, 1);
        r.Pivot = new Vector2(0.5f, 1);
        r.AnchoredPosition = Vector2.Zero;
        r.SizeDelta = new Vector2(0, height);
    }
}
