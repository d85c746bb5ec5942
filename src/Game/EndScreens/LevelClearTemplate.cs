using System.Numerics;
using Trailbreaker.Game.Menus;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Ui;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;
using static Trailbreaker.Game.Ui.ScreenKit;

namespace Trailbreaker.Game.EndScreens;

/// <summary>"LevelClearMenu": the reward counting up, both balances, a paying video, and next, restart, garage.</summary>
public static class LevelClearTemplate
{
    public static SceneObject Build()
    {
        var root = Canvas("LevelClearMenu", PopupOrder);
        Dim(root);
        var card = Card(root, "Card", new Vector2(640, 540), "Level cleared", UiIcon.Check);
        card.GetComponent<Image>()!.Outline = UiStyle.Forest.WithAlpha(0.9f);
        Label(card, "Level", "Level " + Constants.ChosenLevel, TopRight, new Vector2(-32, 32), new Vector2(160, 36), UiStyle.SmallSize,
            bold: true, TextAlign.Right, UiStyle.Sand);
        EndScreenTemplates.Rule(card, 92, 576);

        var score = Label(card, "Score", "Score  0", Top, new Vector2(0, 112), new Vector2(560, 64), 46, bold: true, color: UiStyle.TextLight);
        score.Shadow = true;
        Label(card, "RewardNote", "Reward for reaching the parking zone", Top, new Vector2(0, 174), new Vector2(560, 28), UiStyle.SmallSize,
            color: UiStyle.TextLight.WithAlpha(0.6f));

        EndScreenTemplates.MoneyBalance(card, Top, new Vector2(-110, 222));
        var gems = EndScreenTemplates.GemBalance(card, Top, new Vector2(125, 222));

        var menu = root.AddComponent<LevelClearMenu>();
        menu.score = score;
        menu.Gems = gems;
        root.AddComponent<BackKey>(k => k.back = menu.MainMenu);

        // The claim offer: a paying video, with its own dismiss.
        var claim = Group(card, "claim", Top, new Vector2(0, 312), new Vector2(560, 72));
        menu.claim = claim;
        Button(claim, "Videoad", "Watch a video  +300", UiIcon.Video, Left, new Vector2(0, 0), new Vector2(480, 68), EndScreenTemplates.VideoBlue,
            () => menu.Videoad("levelclear"));
        RoundButton(claim, "Claimoff", UiIcon.Close, Right, new Vector2(0, 0), 56, UiStyle.Mud, menu.Claimoff);

        Button(card, "Restart", "Restart", UiIcon.Restart, BottomLeft, new Vector2(32, -32), new Vector2(170, 72), UiStyle.Mud, menu.Restart);
        Button(card, "MainMenu", "Garage", UiIcon.Home, Bottom, new Vector2(-18, -32), new Vector2(170, 72), UiStyle.Forest, menu.MainMenu);
        Button(card, "Next", "Next", UiIcon.ArrowRight, BottomRight, new Vector2(-32, -32), new Vector2(200, 72), UiStyle.Sunset, menu.Next,
            UiStyle.LabelSize + 4);
        return root;
    }
}
