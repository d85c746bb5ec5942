using System.Numerics;
using Trailbreaker.Game.Menus;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Ui;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;
using static Trailbreaker.Game.Ui.ScreenKit;

namespace Trailbreaker.Game.EndScreens;

/// <summary>"PauseMenu" and the HUD's pause button.</summary>
public static class PauseTemplate
{
    public static SceneObject Build()
    {
        var root = Canvas("PauseMenu", PopupOrder);
        Dim(root, 0.5f);
        var card = Card(root, "Card", new Vector2(460, 580), "Paused", UiIcon.Pause);
        // Opaque: a pause in the first seconds of a run comes over the start cover, whose lines of text would
        // otherwise show through between the buttons.
        card.GetComponent<Image>()!.Color = UiStyle.PromptCard;
        Label(card, "Level", "Level " + Constants.ChosenLevel, TopRight, new Vector2(-32, 32), new Vector2(140, 36), UiStyle.SmallSize,
            bold: true, TextAlign.Right, UiStyle.Sand);
        EndScreenTemplates.Rule(card, 92, 396);

        var panel = root.AddComponent<PausePanel>();
        root.AddComponent<BackKey>(k => k.back = panel.Resume);
        Button(card, "Resume", "Resume", UiIcon.Play, Top, new Vector2(0, 118), new Vector2(340, 76), UiStyle.Sunset, panel.Resume, UiStyle.LabelSize + 4);
        Button(card, "Restart", "Restart", UiIcon.Restart, Top, new Vector2(0, 210), new Vector2(340, 64), UiStyle.Mud, panel.Restart);
        Button(card, "MainhMenu", "Garage", UiIcon.Home, Top, new Vector2(0, 290), new Vector2(340, 64), UiStyle.Forest, panel.MainhMenu);
        Button(card, "Settings", "Settings", UiIcon.Gear, Top, new Vector2(0, 370), new Vector2(340, 64), UiStyle.Mud, SettingsScreen.Open);
        Button(card, "Photo", "Photo mode", UiIcon.Camera, Top, new Vector2(0, 450), new Vector2(340, 64), UiStyle.Forest, panel.Photo);
        Label(card, "Hint", "Esc resumes", Bottom, new Vector2(0, -18), new Vector2(300, 26), UiStyle.SmallSize,
            color: UiStyle.TextLight.WithAlpha(0.5f));
        return root;
    }

    /// <summary>
    /// Gives a driving HUD its pause: the round button "Pause" at the top right (the camera button goes to its
    /// left) and the keys Esc and P while the HUD is shown.
    /// </summary>
    public static HudPause AddPauseButton(SceneObject hud)
    {
        var pause = hud.GetComponent<HudPause>() ?? hud.AddComponent<HudPause>();
        RoundButton(hud, "Pause", UiIcon.Pause, TopRight, new Vector2(-24, 20), 72, UiStyle.Panel, pause.Pause);
        return pause;
    }
}
