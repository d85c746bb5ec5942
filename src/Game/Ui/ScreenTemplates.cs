using System.Numerics;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;
using static Trailbreaker.Game.Ui.ScreenKit;

namespace Trailbreaker.Game.Ui;

/// <summary>Screen templates stored under "Menus/".</summary>
public static class ScreenTemplates
{
    public static void Register()
    {
        Templates.Register("Menus/Loading", BuildLoading);
    }

    /// <summary>The loading screen: a full-screen colour field with the game's name, the bar and the percent near the bottom.</summary>
    static SceneObject BuildLoading()
    {
        var root = Canvas("Loading", LoadingOrder);
        root.GetComponent<Canvas>()!.CoversScreen = true;
        var field = Fill(root, "Backdrop");
        var img = field.AddComponent<Image>();
        img.Color = new UiColor(0x2A, 0x22, 0x1C);
        img.CornerRadius = 0;
        // A band of sunset low on the screen, where the bar sits.
        var band = Box(root, "Band", BottomLeft, Vector2.Zero, new Vector2(1, 250), UiStyle.Sunset.WithAlpha(0.16f), 0);
        RectLayout.Of(band).AnchorMin = new Vector2(0, 1);
        RectLayout.Of(band).AnchorMax = new Vector2(1, 1);
        RectLayout.Of(band).Pivot = new Vector2(0.5f, 1);
        RectLayout.Of(band).SizeDelta = new Vector2(0, 250);

        Label(root, "Name", "TRAILBREAKER", Centre, new Vector2(0, -60), new Vector2(900, 90), 72, bold: true, color: UiStyle.Sand);
        Label(root, "Tagline", "Mud, rock and river: find the parking zone.", Centre, new Vector2(0, 10), new Vector2(900, 40),
            UiStyle.LabelSize, color: UiStyle.TextLight.WithAlpha(0.75f));

        var slider = Slider(root, "LoadingBar", Bottom, new Vector2(0, -96), new Vector2(720, 28));
        slider.Interactable = false;
        slider.FillColor = UiStyle.Sunset;
        // A bar, not a control: no handle.
        slider.HandleColor = UiColor.Clear;
        var percent = Label(root, "Percent", "0%", Bottom, new Vector2(0, -140), new Vector2(300, 40), UiStyle.LabelSize, bold: true,
            color: UiStyle.TextLight);
        Label(root, "Hint", "Loading", Bottom, new Vector2(0, -48), new Vector2(400, 30), UiStyle.SmallSize,
            color: UiStyle.TextLight.WithAlpha(0.55f));

        // Esc does nothing while the next scene loads, and nothing on the screens it covers answers it.
        root.AddComponent<BackKey>();
        root.AddComponent<loading>(l =>
        {
            l.loadingslider = slider;
            l.loadingtext = percent;
        });
        return root;
    }
}
