using System.Numerics;
using Trailbreaker.Game.EndScreens;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Ui;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.UI;
using static Trailbreaker.Game.Ui.ScreenKit;

namespace Trailbreaker.Game.Driving;

/// <summary>
/// The driving HUD, tagged "hudmenu": level number top left; pause and camera top right; steering bottom left (the
/// steering control — an on-screen wheel to turn with the pointer, or the tilt where a device has a sensor — or the
/// left and right buttons after "controlchange"); throttle, brake and hold-to-drive bottom right; the speedometer
/// under the camera and pause buttons; the keys at the top while the keyboard drives. Behind everything, a drag area turns the orbit camera. On a desktop the
/// touch controls fade out while the keyboard drives and come back when the mouse goes to them.
/// </summary>
public static class DrivingHud
{
    /// <summary>The driving keys as the player has bound them, for the HUD and the loading cover.</summary>
    public static string KeysText() =>
        $"{Name(DriveAction.Throttle)} {Name(DriveAction.Brake)}  drive   {Name(DriveAction.SteerLeft)} {Name(DriveAction.SteerRight)}  steer   " +
        $"{Name(DriveAction.Handbrake)}  handbrake   C  camera   Esc  pause";

    static string Name(DriveAction a) => KeyBindings.Primary(a) switch
    {
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Left => "←",
        Key.Right => "→",
        Key.Null => KeyBindings.Secondary(a).ToString(),
        var k => k.ToString(),
    };

    public static SceneObject Build(SceneObject manager, inputs? holdToDrive = null)
    {
        var hud = Canvas("DrivingScreen");
        hud.Tag = "hudmenu";
        var input = hud.AddComponent<TouchInputManager>();
        var desktop = !InputState.HasTiltSensor;

        // Behind every control: dragging anywhere else on the screen turns the orbit camera.
        var dragArea = Fill(hud, "DragArea");
        dragArea.AddComponent<EventTrigger>();
        dragArea.AddComponent<drag>();

        var title = Box(hud, "LevelPanel", TopLeft, new Vector2(20, 20), new Vector2(190, 56), UiStyle.Panel);
        Label(title, "LevelNumber", "Level " + Constants.ChosenLevel, Left, new Vector2(18, 0), new Vector2(170, 56), UiStyle.LabelSize, bold: true,
            TextAlign.Left, UiStyle.Sand);

        // The run clock under the level number, and the split under it for a few seconds at each split point.
        var clock = Box(hud, "RunClock", TopLeft, new Vector2(20, 84), new Vector2(190, 60), UiStyle.Panel);
        var whole = Label(clock, "Whole", "0", Left, new Vector2(0, 0), new Vector2(112, 60), UiStyle.TitleSize, bold: true, TextAlign.Right, UiStyle.TextLight);
        var hundredths = Label(clock, "Hundredths", ".00", Left, new Vector2(114, 2), new Vector2(70, 60), UiStyle.LabelSize, bold: true, TextAlign.Left,
            UiStyle.Sand);
        var split = Box(hud, "Split", TopLeft, new Vector2(20, 152), new Vector2(190, 52), UiStyle.Panel);
        var splitLabel = Label(split, "SplitLabel", "", Left, new Vector2(12, 0), new Vector2(80, 52), UiStyle.SmallSize, bold: false, TextAlign.Left,
            UiStyle.TextLight);
        var splitValue = Label(split, "SplitValue", "", Right, new Vector2(-12, 0), new Vector2(100, 52), UiStyle.LabelSize, bold: true, TextAlign.Right,
            UiStyle.TextLight);
        hud.AddComponent<RunClockHud>(c =>
        {
            c.Whole = whole;
            c.HundredthsText = hundredths;
            c.SplitPanel = split;
            c.SplitLabel = splitLabel;
            c.SplitValue = splitValue;
            c.SplitBack = split.GetComponent<Image>();
        });
        hud.AddComponent<RestartKey>();

        // The steering control, shown first (control scheme 0): the tilt on a device, an on-screen wheel on a desktop.
        var control = Group(hud, "SteeringControl", BottomLeft, new Vector2(24, -24), new Vector2(300, 190));
        Box(control, "SteeringPanel", TopLeft, Vector2.Zero, new Vector2(300, 190), UiStyle.Panel);
        if (desktop)
        {
            input.InputType = 1;
            var wheel = Group(control, "OnScreenWheel", Left, new Vector2(20, -6), new Vector2(150, 150));
            var rim = wheel.AddComponent<Image>();
            rim.Shape = ImageShape.Circle;
            rim.Color = UiStyle.Mud.WithAlpha(0.9f);
            rim.Outline = UiStyle.Sand;
            rim.Shadow = true;
            var hub = Box(wheel, "Hub", Centre, Vector2.Zero, new Vector2(46, 46), UiStyle.Panel);
            hub.GetComponent<Image>()!.Shape = ImageShape.Circle;
            var mark = Box(wheel, "Mark", Centre, new Vector2(0, -56), new Vector2(22, 22), UiStyle.Sunset);
            mark.GetComponent<Image>()!.Shape = ImageShape.Circle;
            wheel.AddComponent<EventTrigger>();
            input.SteeringWheel = wheel.AddComponent<SteeringWheelControl>(w =>
            {
                w.Marker = mark;
                w.MarkerRadius = 56;
            });
            Label(control, "WheelHint", "Drag the wheel", TopLeft, new Vector2(180, 48), new Vector2(110, 44), UiStyle.SmallSize, bold: true,
                TextAlign.Left, UiStyle.TextLight);
            Label(control, "KeysHint", $"or {Name(DriveAction.SteerLeft)} {Name(DriveAction.SteerRight)}", TopLeft, new Vector2(180, 96), new Vector2(110, 44), UiStyle.SmallSize, bold: false,
                TextAlign.Left, UiStyle.Sand);
        }
        else
        {
            Icon(control, "TiltLeft", UiIcon.ArrowLeft, Left, new Vector2(20, 0), 44, UiStyle.Sand);
            Icon(control, "TiltRight", UiIcon.ArrowRight, Right, new Vector2(-20, 0), 44, UiStyle.Sand);
            Label(control, "TiltHint", "Tilt to steer", Centre, new Vector2(0, 0), new Vector2(180, 40), UiStyle.SmallSize, bold: true, TextAlign.Center,
                UiStyle.TextLight);
        }

        // The steering buttons: shown after the first "controlchange".
        var buttons = Group(hud, "SteeringButtons", BottomLeft, new Vector2(24, -24), new Vector2(320, 140));
        HoldButton(buttons, "Leftdown", "", UiIcon.ArrowLeft, BottomLeft, Vector2.Zero, new Vector2(150, 140), UiStyle.Mud, input.Leftdown, input.leftup);
        HoldButton(buttons, "rightdown", "", UiIcon.ArrowRight, BottomRight, Vector2.Zero, new Vector2(150, 140), UiStyle.Mud, input.rightdown, input.rightup);
        buttons.SetActive(false);

        var scheme = Button(hud, "controlchange", "Controls", UiIcon.Gear, BottomLeft, new Vector2(24, -228), new Vector2(190, 54), UiStyle.Forest,
            input.controlchange, UiStyle.SmallSize).Owner;

        var pedals = Group(hud, "Pedals", BottomRight, new Vector2(-24, -24), new Vector2(360, 260));
        HoldButton(pedals, "Brakedown", "Brake", UiIcon.ArrowDown, BottomLeft, Vector2.Zero, new Vector2(170, 150), UiStyle.Danger,
            input.Brakedown, input.Brakeup);
        HoldButton(pedals, "Throttledown", "Gas", UiIcon.ArrowUp, BottomRight, Vector2.Zero, new Vector2(170, 180), UiStyle.Sunset,
            input.Throttledown, input.Throttleup);
        if (holdToDrive != null)
        {
            // Not a second Gas: it keeps the throttle on while the thumb that pressed it rests there, so the other
            // hand is free to steer. Its own colour and a line saying so tell the two apart.
            var cruise = HoldButton(pedals, "Move", "Cruise", UiIcon.Play, TopRight, new Vector2(0, -22), new Vector2(170, 60), UiStyle.Sky.Darken(0.45f),
                holdToDrive.Move, holdToDrive.Moveup);
            cruise.Owner.GetComponent<Image>()!.Outline = UiStyle.Sky.WithAlpha(0.8f);
            Label(pedals, "MoveHint", "hold: gas stays on", TopRight, new Vector2(0, 40), new Vector2(170, 22), UiStyle.SmallSize - 4,
                color: UiStyle.TextLight.WithAlpha(0.85f)).Shadow = true;
        }

        // Under the camera and pause buttons: the bottom centre is where the chase view puts the vehicle (a long
        // truck's bumper) and the in-cab view the wheel and the hands.
        var speedo = Box(hud, "Speedometer", TopRight, new Vector2(-24, 108), new Vector2(160, 80), UiStyle.Panel);
        var value = Label(speedo, "Speed", "0", Top, new Vector2(0, 4), new Vector2(150, 50), UiStyle.TitleSize, bold: true, TextAlign.Center, UiStyle.TextLight);
        Label(speedo, "Unit", "km/h", Bottom, new Vector2(0, -6), new Vector2(150, 24), UiStyle.SmallSize, bold: false, TextAlign.Center, UiStyle.Sand);
        hud.AddComponent<Speedometer>(s => s.Label = value);

        PauseTemplate.AddPauseButton(hud);
        var cameras = hud.AddComponent<CameraSwitch>();
        RoundButton(hud, "Changecam", UiIcon.Camera, TopRight, new Vector2(-112, 20), 72, UiStyle.Panel, cameras.Changecam);

        input.SteeringControl = control;
        input.SteeringButtons = buttons;

        if (desktop)
        {
            // Under the banner strip at the top, clear of every control.
            var keys = Box(hud, "KeysPanel", Top, new Vector2(0, 86), new Vector2(780, 40), UiStyle.Panel);
            Label(keys, "Keys", KeysText(), Centre, Vector2.Zero, new Vector2(760, 40), UiStyle.SmallSize, bold: false, TextAlign.Center, UiStyle.TextLight);
            // Left of the banner strip (320 wide, centred at the top), so a click on it never lands on the advert.
            var toggle = Button(hud, "TouchButtons", "Touch buttons: auto", UiIcon.Gear, TopLeft, new Vector2(224, 20), new Vector2(240, 56), UiStyle.Panel, null,
                UiStyle.SmallSize);
            var fade = hud.AddComponent<TouchButtonsFade>(f =>
            {
                f.Groups = new List<SceneObject> { control, buttons, scheme, pedals };
                f.KeysPanel = keys;
                f.ToggleLabel = toggle.Owner.GetComponentInChildren<Text>();
            });
            toggle.Click += fade.Toggle;
        }
        _ = manager;
        return hud;
    }
}
