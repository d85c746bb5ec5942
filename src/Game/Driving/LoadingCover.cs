using System.Numerics;
using Trailbreaker.Game.Ui;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;
using static Trailbreaker.Game.Ui.ScreenKit;

namespace Trailbreaker.Game.Driving;

/// <summary>
/// The cover over the first level start of the program's life: the game's name, the level and how to drive, for
/// three seconds while the vehicle settles. Hidden as built; <c>destroyer</c> shows it. It lets the pointer through,
/// so nothing under it is locked while it shows.
/// </summary>
public static class LoadingCover
{
    public static SceneObject Build(int level)
    {
        // Over the HUD, under the pause, fail and clear screens.
        var root = Canvas("LoadingCover", PopupOrder / 2);
        var veil = Fill(root, "Veil");
        veil.AddComponent<Image>().Color = new UiColor(0x2A, 0x22, 0x1C);
        var group = root.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        Label(root, "Title", "Trailbreaker", Centre, new Vector2(0, -120), new Vector2(900, 90), UiStyle.TitleSize + 20, bold: true,
            TextAlign.Center, UiStyle.Sunset);
        Label(root, "Level", "Level " + level, Centre, new Vector2(0, -40), new Vector2(600, 50), UiStyle.LabelSize, bold: true, TextAlign.Center, UiStyle.Sand);
        Label(root, "Tip", "Reach the parking zone. Drive with the keys or the buttons on the screen:", Centre,
            new Vector2(0, 40), new Vector2(1000, 40), UiStyle.SmallSize, bold: false, TextAlign.Center, UiStyle.TextLight);
        Label(root, "Tip2", DrivingHud.KeysText(), Centre, new Vector2(0, 80), new Vector2(1000, 40),
            UiStyle.SmallSize, bold: false, TextAlign.Center, UiStyle.TextLight.WithAlpha(0.8f));
        root.SetActive(false);
        return root;
    }
}
