/*
 * Builds the level-fail card and wires its buttons to a LevelFailMenu on the root object. The
 * visible parts hang under a separate panel, so Continue can hide them while the controller stays
 * active. Level number and wording are set here; the reason line starts blank and the controller
 * fills it on its first run.
 */
using System.Numerics;
using Trailbreaker.Game.Menus;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Ui;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;
using static Trailbreaker.Game.Ui.ScreenKit;

namespace Trailbreaker.Game.EndScreens;

/// <summary>"LevelFailMenu": continue, a paying video, restart and garage.</summary>
public static class LevelFailTemplate
{
    public static SceneObject Build()
    {
        var root = Canvas("LevelFailMenu", PopupOrder);
        // Continue hides what the player sees of the screen; the controller stays and keeps watching.
        var shown = Fill(root, "Panel");
        Dim(shown, 0.6f);
        var card = Card(shown, "Card", new Vector2(620, 480), "Level failed", UiIcon.Close);
        card.GetComponent<Image>()!.Outline = UiStyle.Danger.WithAlpha(0.9f);
        // The card must have a "TitleIcon" child with an Image: the lookup is not checked, so a
        // renamed child fails here with a null reference.
        card.FindChild("TitleIcon")!.GetComponent<Image>()!.Color = UiStyle.Danger;
        Label(card, "Level", "Level " + Constants.ChosenLevel, TopRight, new Vector2(-32, 32), new Vector2(160, 36), UiStyle.SmallSize,
            bold: true, TextAlign.Right, UiStyle.Sand);
        // 556 is the card's width of 620 less 32 at each side.
        EndScreenTemplates.Rule(card, 92, 556);
        var reason = Label(card, "Reason", "", Top, new Vector2(0, 102), new Vector2(560, 34), UiStyle.SmallSize + 4, bold: true,
            color: UiStyle.Sand);
        Label(card, "Message", "Carry on from here, or start the level again.", Top, new Vector2(0, 140),
            new Vector2(540, 34), UiStyle.SmallSize + 2, color: UiStyle.TextLight.WithAlpha(0.85f));
        EndScreenTemplates.MoneyBalance(card, Top, new Vector2(0, 186));

        // The reason label has to exist before the controller, which writes the pending reason
        // into it when it first runs.
        var menu = root.AddComponent<LevelFailMenu>(m => m.ReasonText = reason);
        // On the shown part: after Continue the panel is hidden and Esc pauses the run again.
        shown.AddComponent<BackKey>(k => k.back = menu.MainMenu);
        var respawn = Button(card, "Respawn", "Continue", UiIcon.Play, Top, new Vector2(-140, 270), new Vector2(260, 72), UiStyle.Sunset, () =>
        {
            menu.Respawn();
            shown.SetActive(false);
        });
        // Set afterwards because the button's handler itself needs the controller, so neither can
        // be complete before the other exists.
        menu.respawn = respawn.Owner;
        // The +300 is plain text and must be kept in step with what a finished video pays.
        Button(card, "Videoad", "Video  +300", UiIcon.Video, Top, new Vector2(140, 270), new Vector2(260, 72), UiStyle.VideoBlue,
            () => menu.Videoad("levelfail"));

        Button(card, "Restart", "Restart", UiIcon.Restart, BottomLeft, new Vector2(40, -32), new Vector2(260, 72), UiStyle.Mud, menu.Restart);
        Button(card, "MainMenu", "Garage", UiIcon.Home, BottomRight, new Vector2(-40, -32), new Vector2(260, 72), UiStyle.Forest, menu.MainMenu);
        return root;
    }
}
