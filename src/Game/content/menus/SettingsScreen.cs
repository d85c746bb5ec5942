/*
 * Builds the settings card in code and wires its controls to a SettingsMenu component on the same
 * root. Register ties Build to the template name, and Open asks the UI manager for the screen.
 * Build passes the menu's methods to the controls as callbacks and stores the value texts and
 * sliders in the menu's fields, so the component must exist before any control is made. The small
 * helpers below share one grid of columns and rows, which keeps the three columns aligned.
 */
using System.Numerics;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.UI;
using static Trailbreaker.Game.Content.ScreenKit;

namespace Trailbreaker.Game.Content;

/// <summary>
/// "Settings": a card in three columns over whatever screen opened it: display (each choice stepped with
/// arrows), sound and feel (sliders), and the driving keys (click one, then press the new key).
/// </summary>
public static class SettingsScreen
{
    /// <summary>Above the pop-up screens it is opened from (the pause screen), below the loading screen.</summary>
    public const int Order = PopupOrder + 5;

    /// <summary>
    /// The card is 1180 wide: columns of 352 at 36, 414 and 792 leave gaps of 26 and a margin of 36
    /// on both sides. Changing the width means moving the column starts too.
    /// </summary>
    const float ColumnWidth = 352, RowPitch = 74;
    static readonly float[] columns = [36, 414, 792];

    /// <summary>
    /// Has to run before Open, which finds the screen by name.
    /// </summary>
    public static void Register() => Templates.Register("Menus/Settings", Build);

    /// <summary>Opens the settings screen (the main menu's and the pause screen's "Settings" buttons).</summary>
    public static void Open() => UIManager.CreateScreen("Settings");

    static SceneObject Build()
    {
        var root = Canvas("Settings", Order);
        Dim(root, 0.6f);
        var card = Card(root, "Card", new Vector2(1180, 650), "Settings", UiIcon.Gear);
        // Opaque, as the pause card is: the main menu's title and buttons showed through between the settings.
        card.GetComponent<Image>()!.Color = EndScreenTemplates.PromptCard;
        // Added before the controls because their callbacks are bound to this instance, as is the
        // back key, which closes the screen just as Done does.
        var menu = root.AddComponent<SettingsMenu>();
        root.AddComponent<BackKey>(k => k.back = menu.Close);

        Heading(card, 0, "Display");
        // The returned text is kept because it is created empty; the menu needs the reference to
        // show the current value.
        menu.fullscreenvalue = Toggle(card, 0, 0, "Mode", "Fullscreen", menu.Fullscreen);
        menu.windowsizevalue = Stepper(card, 0, 1, "Window size", "WindowSize", menu.PrevWindowSize, menu.NextWindowSize);
        menu.renderscalevalue = Stepper(card, 0, 2, "3D resolution", "RenderScale", menu.PrevRenderScale, menu.NextRenderScale);
        menu.antialiasingvalue = Stepper(card, 0, 3, "Antialiasing", "Antialiasing", menu.PrevAntialiasing, menu.NextAntialiasing);
        menu.detailvalue = Stepper(card, 0, 4, "Detail", "Detail", menu.PrevDetail, menu.NextDetail);
        menu.framecapvalue = Stepper(card, 0, 5, "Frame rate", "FrameCap", menu.PrevFrameCap, menu.NextFrameCap);

        Heading(card, 1, "Sound and feel");
        (menu.musicslider, menu.musicvalue) = Level(card, 1, 0, "Music", "MusicLevel", 0, 1, menu.MusicLevel);
        (menu.soundslider, menu.soundvalue) = Level(card, 1, 1, "Sound", "SoundLevel", 0, 1, menu.SoundLevel);
        (menu.steeringslider, menu.steeringvalue) = Level(card, 1, 2, "Steering sensitivity", "SteeringSensitivity", 0.5f, 2f, menu.SteeringSensitivity);
        (menu.deadzoneslider, menu.deadzonevalue) = Level(card, 1, 3, "Gamepad dead zone", "DeadZone", 0, 0.5f, menu.DeadZone);
        menu.shakevalue = Toggle(card, 1, 4, "Camera shake", "CameraShake", menu.CameraShake);
        // Takes the sixth row of the middle column, below the camera shake button, as plain text
        // with no caption.
        menu.profiletext = Label(card, "Renderer", "", TopLeft, new Vector2(columns[1], RowTop(5) + 6), new Vector2(ColumnWidth, 60), UiStyle.SmallSize,
            align: TextAlign.TopLeft, color: UiStyle.TextLight.WithAlpha(0.6f));

        Heading(card, 2, "Driving keys");
        // Indexed by the numeric value of the action, so the order must match the enum behind
        // KeyBindings.Actions. An action with a value above 4 would run past the end of this
        // array.
        string[] names = ["Throttle", "Brake", "Steer left", "Steer right", "Handbrake"];
        foreach (var a in KeyBindings.Actions)
        {
            // The click handler runs long after the loop, so it captures this pass's own action
            // and each button rebinds its own key.
            var action = a;
            // One index picks the name, the row and the slot in keytexts, so a key's text always
            // sits beside its own caption.
            var i = (int)a;
            var y = RowTop(i);
            Label(card, "KeyLabel_" + a, names[i], TopLeft, new Vector2(columns[2], y + 10), new Vector2(150, 40), UiStyle.LabelSize - 4,
                align: TextAlign.Left);
            var b = Button(card, "Rebind_" + a, "", UiIcon.None, TopLeft, new Vector2(columns[2] + 160, y + 6), new Vector2(ColumnWidth - 160, 48),
                UiStyle.Mud, () => menu.Rebind(action));
            // The button is made without a caption and gets this label instead, so the menu can
            // change the key's name through keytexts. It is 176 wide in a button of 192, which
            // leaves 8 at each side.
            menu.keytexts[i] = Label(b.Owner, "Label", "", Centre, Vector2.Zero, new Vector2(ColumnWidth - 176, 48), UiStyle.LabelSize - 4, bold: true);
        }
        // Starts at 496, clear of the last key button, which ends at 482 (row 4 at 428, plus 6,
        // plus 48).
        Button(card, "DefaultKeys", "Default keys", UiIcon.Restart, TopLeft, new Vector2(columns[2], RowTop(5) - 6), new Vector2(ColumnWidth, 46),
            UiStyle.Forest, menu.DefaultKeys);

        menu.hint = Label(card, "Hint", "", BottomLeft, new Vector2(36, -30), new Vector2(760, 40), UiStyle.SmallSize, align: TextAlign.Left,
            color: UiStyle.TextLight.WithAlpha(0.65f));
        Button(card, "Close", "Done", UiIcon.Check, BottomRight, new Vector2(-36, -24), new Vector2(220, 60), UiStyle.Sunset, menu.Close);
        return root;
    }

    /// <summary>
    /// Distance from the card's top to a row: row 0 is at 132, just under the headings, which end
    /// at 126, and row 5 is at 502.
    /// </summary>
    static float RowTop(int row) => 132 + row * RowPitch;

    static void Heading(SceneObject card, int column, string text)
    {
        var t = Label(card, "Heading_" + column, text, TopLeft, new Vector2(columns[column], 92), new Vector2(ColumnWidth, 34), UiStyle.LabelSize,
            bold: true, TextAlign.Left, UiStyle.Sand);
        _ = t;
    }

    /// <summary>
    /// The caption is 24 high, so the controls under it start 24 or 26 below the row's top.
    /// </summary>
    static Text Caption(SceneObject card, int column, int row, string text) =>
        Label(card, "Caption", text, TopLeft, new Vector2(columns[column], RowTop(row)), new Vector2(ColumnWidth, 24), UiStyle.SmallSize,
            align: TextAlign.Left, color: UiStyle.TextLight.WithAlpha(0.75f));

    /// <summary>A caption, then ‹ value ›: the arrows are named "Prev" and "Next" followed by the setting.</summary>
    static Text Stepper(SceneObject card, int column, int row, string caption, string setting, Action prev, Action next)
    {
        Caption(card, column, row, caption);
        var y = RowTop(row) + 26;
        var x = columns[column];
        RoundButton(card, "Prev" + setting, UiIcon.ArrowLeft, TopLeft, new Vector2(x, y), 42, UiStyle.Mud, prev);
        RoundButton(card, "Next" + setting, UiIcon.ArrowRight, TopLeft, new Vector2(x + ColumnWidth - 42, y), 42, UiStyle.Mud, next);
        // The box fits between the arrows with 10 to spare on each side: it runs from x + 52 to x
        // + 300, the left arrow ends at x + 42 and the right one starts at x + 310.
        var box = Box(card, setting + "Value", TopLeft, new Vector2(x + 52, y), new Vector2(ColumnWidth - 104, 42), new UiColor(0, 0, 0, 90), 10);
        return Label(box, "Value", "", Centre, Vector2.Zero, new Vector2(ColumnWidth - 112, 42), UiStyle.LabelSize - 4, bold: true);
    }

    /// <summary>A caption and one wide button that flips the setting; the button is named after its operation.</summary>
    static Text Toggle(SceneObject card, int column, int row, string caption, string operation, Action flip)
    {
        Caption(card, column, row, caption);
        // Ends 70 below the row's top, inside the pitch of 74, so stacked rows do not touch.
        var b = Button(card, operation, "", UiIcon.None, TopLeft, new Vector2(columns[column], RowTop(row) + 24), new Vector2(ColumnWidth, 46),
            UiStyle.Mud, flip);
        return Label(b.Owner, "Label", "", Centre, Vector2.Zero, new Vector2(ColumnWidth - 16, 46), UiStyle.LabelSize - 4, bold: true);
    }

    /// <summary>A caption, a slider named after its change operation, and its value at the right.</summary>
    static (Slider, Text) Level(SceneObject card, int column, int row, string caption, string name, float min, float max, Action<float> changed)
    {
        Caption(card, column, row, caption);
        var x = columns[column];
        var y = RowTop(row) + 26;
        // The slider is 266 wide and the value starts at 274, a gap of 8; the value's 78 then ends
        // exactly at the column's right edge.
        var slider = Slider(card, name, TopLeft, new Vector2(x, y), new Vector2(ColumnWidth - 86, 40), min, max, onChanged: changed);
        var value = Label(card, name + "Value", "", TopLeft, new Vector2(x + ColumnWidth - 78, y), new Vector2(78, 40), UiStyle.LabelSize - 4,
            bold: true, TextAlign.Right);
        return (slider, value);
    }
}
