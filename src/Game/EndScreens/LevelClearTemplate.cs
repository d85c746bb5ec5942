/*
 * Builds the card shown when a level is cleared and hands its changing parts to a LevelClearMenu
 * component on the root. Build lays the card out from top to bottom with placeholder texts and
 * stores the labels, icon and button that change later in the component's fields. No reward or
 * record is worked out here: the component does that in OnFirstRun and writes the results through
 * those fields. Button presses go to the component's methods.
 */
using System.Numerics;
using Trailbreaker.Game.Menus;
using Trailbreaker.Game.Records;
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
        var card = Card(root, "Card", new Vector2(760, 650), "Level cleared", UiIcon.Check);
        card.GetComponent<Image>()!.Outline = UiStyle.Forest.WithAlpha(0.9f);
        Label(card, "Level", "Level " + Constants.ChosenLevel, TopRight, new Vector2(-32, 32), new Vector2(160, 36), UiStyle.SmallSize,
            bold: true, TextAlign.Right, UiStyle.Sand);
        EndScreenTemplates.Rule(card, 92, 696);

        var score = Label(card, "Score", "Score  0", Top, new Vector2(0, 112), new Vector2(560, 64), 46, bold: true, color: UiStyle.TextLight);
        score.Shadow = true;
        Label(card, "RewardNote", "Reward for reaching the parking zone", Top, new Vector2(0, 174), new Vector2(560, 28), UiStyle.SmallSize,
            color: UiStyle.TextLight.WithAlpha(0.6f));

        EndScreenTemplates.MoneyBalance(card, Top, new Vector2(-110, 222));
        // Unlike the money figure, this text does not follow the store, so the menu keeps the
        // label and rewrites it after paying gems.
        var gems = EndScreenTemplates.GemBalance(card, Top, new Vector2(125, 222));

        // The component tests these fields for null before writing, so one left unassigned raises
        // no error: its label just keeps the text given here.
        var menu = root.AddComponent<LevelClearMenu>();
        menu.score = score;
        menu.Gems = gems;
        root.AddComponent<BackKey>(k => k.back = menu.MainMenu);

        // The run: its time and "New best!", the bests, the medal it won and what that paid.
        var run = Box(card, "Run", Top, new Vector2(0, 296), new Vector2(696, 112), UiColor.Black.WithAlpha(0.35f), 18);
        Label(run, "TimeCaption", "TIME", TopLeft, new Vector2(20, 12), new Vector2(170, 22), UiStyle.SmallSize, bold: true, TextAlign.Left, UiStyle.Sand);
        menu.Time = Label(run, "Time", "—", TopLeft, new Vector2(18, 34), new Vector2(180, 46), UiStyle.TitleSize, bold: true, TextAlign.Left, UiStyle.TextLight);
        menu.Time.Shadow = true;
        // Also holds the longer "Not a record: the run failed once", hence more width than the
        // time above it.
        menu.NewBest = Label(run, "NewBest", "", TopLeft, new Vector2(20, 80), new Vector2(340, 26), UiStyle.SmallSize, bold: true, TextAlign.Left, UiStyle.Sunset);
        Label(run, "BestCaption", "BEST", TopLeft, new Vector2(200, 12), new Vector2(170, 22), UiStyle.SmallSize, bold: true, TextAlign.Left, UiStyle.Sand);
        menu.BestVehicle = Label(run, "BestVehicle", "", TopLeft, new Vector2(200, 36), new Vector2(300, 22), UiStyle.SmallSize, align: TextAlign.Left,
            color: UiStyle.TextLight);
        menu.BestLevel = Label(run, "BestLevel", "", TopLeft, new Vector2(200, 58), new Vector2(300, 22), UiStyle.SmallSize, align: TextAlign.Left,
            color: UiStyle.TextLight);
        menu.MedalIcon = MedalBadge.Build(run, "Medal", TopRight, new Vector2(-132, 18), 60);
        menu.MedalName = Label(run, "MedalName", "", TopRight, new Vector2(-8, 14), new Vector2(116, 30), UiStyle.SmallSize, bold: true, TextAlign.Left,
            UiStyle.TextLight);
        menu.MedalPaid = Label(run, "MedalPaid", "", TopRight, new Vector2(-8, 44), new Vector2(116, 56), UiStyle.SmallSize - 2, align: TextAlign.TopLeft,
            color: UiStyle.Gold);

        // The claim offer: a paying video, with its own dismiss.
        var claim = Group(card, "claim", Top, new Vector2(0, 424), new Vector2(560, 72));
        // The group holds both the video button and its dismiss, so Claimoff hides the whole offer
        // by deactivating this one object.
        menu.claim = claim;
        // The 300 here is only text; the press plays a video only while the stored Claim is 1,
        // which a skipped level sets to 0.
        Button(claim, "Videoad", "Watch a video  +300", UiIcon.Video, Left, new Vector2(0, 0), new Vector2(480, 68), UiStyle.VideoBlue,
            () => menu.Videoad("levelclear"));
        RoundButton(claim, "Claimoff", UiIcon.Close, Right, new Vector2(0, 0), 56, UiStyle.Mud, menu.Claimoff);

        // The bottom row shares the card's 760 width: Restart spans 32 to 182, Watch replay 194 to
        // 390, Garage 396 to 546 and Next 558 to 728, so widening one means moving its neighbours.
        Button(card, "Restart", "Restart", UiIcon.Restart, BottomLeft, new Vector2(32, -32), new Vector2(150, 72), UiStyle.Mud, menu.Restart,
            UiStyle.SmallSize + 2);
        // Kept in a field because ShowRun disables it when the run left no record or one that
        // reports a problem.
        menu.WatchReplayButton = Button(card, "WatchReplay", "Watch replay", UiIcon.Video, BottomLeft, new Vector2(194, -32), new Vector2(196, 72),
            UiStyle.VideoBlue, menu.WatchReplay, UiStyle.SmallSize + 2);
        Button(card, "MainMenu", "Garage", UiIcon.Home, BottomRight, new Vector2(-214, -32), new Vector2(150, 72), UiStyle.Forest, menu.MainMenu,
            UiStyle.SmallSize + 2);
        // Leads to the garage instead of a level when the stored unlocklevels is 99.
        Button(card, "Next", "Next", UiIcon.ArrowRight, BottomRight, new Vector2(-32, -32), new Vector2(170, 72), UiStyle.Sunset, menu.Next,
            UiStyle.LabelSize + 4);
        return root;
    }
}
