using System.Numerics;
using Trailbreaker.Game.Driving;
using Trailbreaker.Platform;
using Trailbreaker.Platform.UI;
using static Trailbreaker.Game.Content.ScreenKit;

namespace Trailbreaker.Game.Content.Driving;

/// <summary>
/// The driving HUD, tagged "hudmenu": level number top left; steering bottom left (the tilt control, or the left and
/// right buttons after "controlchange"); throttle and brake bottom right; the speedometer bottom centre. The top
/// right stays free for the pause and camera buttons.
/// </summary>
public static class DrivingHud
{
    public static SceneObject Build(SceneObject manager)
    {
        var hud = Canvas("DrivingScreen");
        hud.Tag = "hudmenu";
        var input = hud.AddComponent<TouchInputManager>();

        // Behind every control: dragging anywhere else on the screen turns the orbit camera.
        var dragArea = Fill(hud, "DragArea");
        dragArea.AddComponent<EventTrigger>();
        dragArea.AddComponent<drag>();

        var title = Box(hud, "LevelPanel", TopLeft, new Vector2(20, 20), new Vector2(190, 56), UiStyle.Panel);
        Label(title, "LevelNumber", "Level " + Constants.currentlevel, Left, new Vector2(18, 0), new Vector2(170, 56), UiStyle.LabelSize, bold: true,
            TextAlign.Left, UiStyle.Sand);

        // The tilt control: shown first (control scheme 0); arrows and A/D tilt it on the desktop.
        var tilt = Group(hud, "SteeringControl", BottomLeft, new Vector2(24, -24), new Vector2(300, 120));
        Box(tilt, "TiltPanel", TopLeft, Vector2.Zero, new Vector2(300, 120), UiStyle.Panel);
        Icon(tilt, "TiltLeft", UiIcon.ArrowLeft, Left, new Vector2(20, 0), 44, UiStyle.Sand);
        Icon(tilt, "TiltRight", UiIcon.ArrowRight, Right, new Vector2(-20, 0), 44, UiStyle.Sand);
        Label(tilt, "TiltHint", "Tilt to steer", Centre, new Vector2(0, -16), new Vector2(180, 40), UiStyle.SmallSize, bold: true, TextAlign.Center, UiStyle.TextLight);
        Label(tilt, "KeysHint", "or ← → / A D", Centre, new Vector2(0, 18), new Vector2(180, 36), UiStyle.SmallSize, bold: false, TextAlign.Center, UiStyle.Sand);

        // The steering buttons: shown after the first "controlchange".
        var buttons = Group(hud, "SteeringButtons", BottomLeft, new Vector2(24, -24), new Vector2(320, 140));
        HoldButton(buttons, "Leftdown", "", UiIcon.ArrowLeft, BottomLeft, Vector2.Zero, new Vector2(150, 140), UiStyle.Mud, input.Leftdown, input.leftup);
        HoldButton(buttons, "rightdown", "", UiIcon.ArrowRight, BottomRight, Vector2.Zero, new Vector2(150, 140), UiStyle.Mud, input.rightdown, input.rightup);
        buttons.SetActive(false);

        Button(hud, "controlchange", "Controls", UiIcon.Gear, BottomLeft, new Vector2(24, -178), new Vector2(190, 54), UiStyle.Forest, input.controlchange,
            UiStyle.SmallSize);

        HoldButton(hud, "Brakedown", "Brake", UiIcon.ArrowDown, BottomRight, new Vector2(-214, -24), new Vector2(170, 150), UiStyle.Danger,
            input.Brakedown, input.brakeup);
        HoldButton(hud, "Throttledown", "Gas", UiIcon.ArrowUp, BottomRight, new Vector2(-24, -24), new Vector2(170, 180), UiStyle.Sunset,
            input.Throttledown, input.throttleup);

        var speedo = Box(hud, "Speedometer", Bottom, new Vector2(0, -24), new Vector2(170, 86), UiStyle.Panel);
        var value = Label(speedo, "Speed", "0", Top, new Vector2(0, 6), new Vector2(160, 52), UiStyle.TitleSize, bold: true, TextAlign.Center, UiStyle.TextLight);
        Label(speedo, "Unit", "km/h", Bottom, new Vector2(0, -6), new Vector2(160, 24), UiStyle.SmallSize, bold: false, TextAlign.Center, UiStyle.Sand);
        hud.AddComponent<Speedometer>(s => s.label = value);

        PauseTemplate.AddPauseButton(hud);
        var cameras = hud.AddComponent<CameraSwitch>();
        RoundButton(hud, "Changecam", UiIcon.Camera, TopRight, new Vector2(-112, 20), 72, UiStyle.Panel, cameras.Changecam);

        input.steeringcontrol = tilt;
        input.steeringbuttons = buttons;
        _ = manager;
        return hud;
    }
}
