using System.Numerics;
using Trailbreaker.Game.Ui;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;
using static Trailbreaker.Game.Ui.ScreenKit;

namespace Trailbreaker.Game.Driving;

/// <summary>
/// The replay viewer's screen, in place of the driving HUD (and tagged as it, "hudmenu"): what is played and
/// how (re-run, or from the poses and why) at the top left, camera and leave at the top right, and along the
/// bottom the controls: play/pause, one step, slower and faster, the timeline and the time. Dragging anywhere
/// else turns the orbit view.
/// </summary>
public static class ReplayViewerHud
{
    public static SceneObject Build()
    {
        var hud = Canvas("ReplayViewer");
        hud.Tag = "hudmenu";
        var dragArea = Fill(hud, "DragArea");
        dragArea.AddComponent<EventTrigger>();
        dragArea.AddComponent<drag>();

        var viewer = hud.AddComponent<ReplayViewer>();
        var info = Box(hud, "ReplayPanel", TopLeft, new Vector2(20, 20), new Vector2(640, 76), UiStyle.Panel);
        viewer.Title = Label(info, "Title", "Replay", TopLeft, new Vector2(18, 8), new Vector2(610, 34), UiStyle.LabelSize, bold: true, TextAlign.Left,
            UiStyle.Sand);
        viewer.State = Label(info, "State", "", TopLeft, new Vector2(18, 42), new Vector2(610, 28), UiStyle.SmallSize, align: TextAlign.Left,
            color: UiStyle.TextLight);

        var cameras = hud.AddComponent<CameraSwitch>();
        RoundButton(hud, "Changecam", UiIcon.Camera, TopRight, new Vector2(-112, 20), 72, UiStyle.Panel, cameras.Changecam);
        RoundButton(hud, "Exit", UiIcon.Close, TopRight, new Vector2(-24, 20), 72, UiStyle.Panel, viewer.Exit);
        Button(hud, "Drive", "Drive it", UiIcon.Play, TopRight, new Vector2(-200, 28), new Vector2(150, 56), UiStyle.Sunset, viewer.Drive, UiStyle.SmallSize + 2);
        hud.AddComponent<BackKey>(k => k.back = viewer.Exit);

        var bar = Box(hud, "Controls", Bottom, new Vector2(0, -20), new Vector2(1240, 96), UiStyle.Panel);
        var play = Button(bar, "PlayPause", "Pause", UiIcon.None, Left, new Vector2(14, 0), new Vector2(120, 64), UiStyle.Sunset, viewer.PlayPause);
        viewer.PlayLabel = play.Owner.GetComponentInChildren<Text>();
        Button(bar, "Step", "Step", UiIcon.ArrowRight, Left, new Vector2(144, 0), new Vector2(120, 64), UiStyle.Mud, viewer.Step, UiStyle.SmallSize + 2);
        RoundButton(bar, "Slower", UiIcon.ArrowLeft, Left, new Vector2(276, 0), 52, UiStyle.Mud, viewer.Slower);
        viewer.SpeedText = Label(bar, "Speed", "×1", Left, new Vector2(330, 0), new Vector2(70, 52), UiStyle.LabelSize, bold: true);
        RoundButton(bar, "Faster", UiIcon.ArrowRight, Left, new Vector2(402, 0), 52, UiStyle.Mud, viewer.Faster);
        viewer.Timeline = Slider(bar, "Timeline", Left, new Vector2(474, -10), new Vector2(740, 36));
        viewer.TimeText = Label(bar, "Time", "", Left, new Vector2(474, 26), new Vector2(740, 28), UiStyle.SmallSize, align: TextAlign.Left,
            color: UiStyle.Sand);
        Label(hud, "Keys", "Space pause   .  step   ← →  5 s   - +  speed   C  camera   drag  orbit   Esc  leave", Bottom, new Vector2(0, -122),
            new Vector2(900, 26), UiStyle.SmallSize, color: UiStyle.TextLight.WithAlpha(0.7f)).Shadow = true;
        return hud;
    }
}
