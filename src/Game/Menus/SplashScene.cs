using System.Collections;
using System.Numerics;
using Trailbreaker.Game.Ads;
using Trailbreaker.Game.Audio;
using Trailbreaker.Game.Ui;
using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Audio;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;
using static Trailbreaker.Game.Ui.ScreenKit;

namespace Trailbreaker.Game.Menus;

/// <summary>Scene 0: the title card, shown for six seconds while the sounds are made in the background.</summary>
public static class SplashScene
{
    public static IEnumerable<object?> Build(Scene scene)
    {
        var root = Canvas("Splash");
        var back = Fill(root, "Backdrop").AddComponent<Image>();
        back.Color = new UiColor(0x24, 0x1D, 0x18);
        back.CornerRadius = 0;
        // Dusk over layered hills: big discs sunk below the bottom edge read as hill tops.
        var sun = Box(root, "Sun", Centre, new Vector2(0, -150), new Vector2(130, 130), UiStyle.Sunset.WithAlpha(0.9f), 65);
        sun.GetComponent<Image>()!.Shape = ImageShape.Circle;
        Hill(root, "FarHillA", -420, 760, 1100, UiStyle.Mud.Lighten(0.12f));
        Hill(root, "FarHillB", 380, 700, 1000, UiStyle.Mud.Lighten(0.05f));
        Hill(root, "HillA", -150, 880, 1200, UiStyle.Forest.Darken(0.25f));
        Hill(root, "HillB", 560, 840, 900, UiStyle.Forest.Darken(0.4f));
        Hill(root, "Trail", 0, 1180, 1900, UiStyle.Mud.Darken(0.45f));
        Label(root, "Title", "TRAILBREAKER", Centre, new Vector2(0, -20), new Vector2(1000, 110), 88, bold: true, color: UiStyle.Sand).Shadow = true;
        Label(root, "Tagline", "An off-road adventure", Centre, new Vector2(0, 60), new Vector2(800, 44), UiStyle.LabelSize,
            color: UiStyle.TextLight.WithAlpha(0.8f));
        Label(root, "Version", "v" + App.Version, BottomRight, new Vector2(-20, -16), new Vector2(200, 28), UiStyle.SmallSize,
            align: TextAlign.Right, color: UiStyle.TextLight.WithAlpha(0.45f));
        new SceneObject("Splash controller").AddComponent<load_scene>();
        new SceneObject("Background warm-up").AddComponent<BackgroundWarmUp>();
        // The advertising manager of the whole run: it starts here and survives every load.
        AdsContent.Manager();
        yield break;
    }

    /// <summary>A disc of the given diameter whose centre is x units from the screen's centre line and y below the top.</summary>
    static void Hill(SceneObject root, string name, float x, float y, float diameter, UiColor color)
    {
        var o = Box(root, name, Top, new Vector2(x, y), new Vector2(diameter, diameter), color, diameter / 2);
        RectLayout.Of(o).Pivot = new Vector2(0.5f, 0.5f);
        o.GetComponent<Image>()!.Shape = ImageShape.Circle;
    }
}

/// <summary>
/// Makes every sound and the cosmetic art on the thread pool once the title card is on screen. They take their
/// workers a few hundred milliseconds, and the garage that first wants them is six seconds away; started with
/// the scene, they would share the processor with the window's first frame.
/// </summary>
public class BackgroundWarmUp : Behaviour
{
    /// <summary>Whether the workers have been given the sounds and the art.</summary>
    public bool Started { get; private set; }

    protected override void OnFirstRun() => StartSequence(AfterFirstFrame());

    IEnumerator AfterFirstFrame()
    {
        // A sequence started among a frame's first runs is stepped again in that same frame's sequence phase,
        // which comes before the drawing: one wait for "the next frame" would start the workers while the first
        // frame is still to be drawn, and they would take the rasteriser's cores from it. So it waits for the
        // frame count to move on: by then the first frame has been presented.
        var first = Clock.Frame;
        while (Clock.Frame == first)
            yield return null;
        Started = true;
        Synth.WarmUp();
        CosmeticCatalogue.Warm();
    }
}
