/*
 * Builds the settings card and ties its controls to a SettingsMenu on the same canvas root.
 * Register stores Build as a template, and Open asks UIManager for the screen. While Build runs,
 * the row helpers give each control a handler that calls the menu, and add its text or slider to
 * the menu's lists. Those texts are created empty: SettingsMenu fills them from the lists on its
 * first run and again after each change, so a control left out of the lists would never show its
 * value.
 */
using System.Numerics;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Ui;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.UI;
using static Trailbreaker.Game.Ui.ScreenKit;

namespace Trailbreaker.Game.Menus;

/// <summary>
/// "Settings": a card in three columns over whatever screen opened it: display (each choice stepped with
/// arrows), sound and feel (sliders), and the driving keys (click one, then press the new key).
/// </summary>
public static class SettingsScreen
{
    /// <summary>Above the pop-up screens it is opened from (the pause screen), below the loading screen.</summary>
    public const int Order = PopupOrder + 5;

    /// <summary>
    /// Three columns fill the 1180-wide card: each starts 378 after the last, leaving gaps of 26,
    /// and the third ends at 792 + 352 = 1144, a margin of 36 that matches the left one.
    /// </summary>
    const float ColumnWidth = 352, RowPitch = 74;
    static readonly float[] columns = [36, 414, 792];

    public static void Register() => Templates.Register("Menus/Settings", Build);

    /// <summary>Opens the settings screen (the main menu's and the pause screen's "Settings" buttons).</summary>
    public static void Open() => UIManager.CreateScreen("Settings");

    static SceneObject Build()
    {
        var root = Canvas("Settings", Order);
        Dim(root, 0.6f);
        var card = Card(root, "Card", new Vector2(1180, 650), "Settings", UiIcon.Gear);
        // Opaque, as the pause card is: the main menu's title and buttons showed through between the settings.
        card.GetComponent<Image>()!.Color = UiStyle.PromptCard;
        // Added before the rows, because their handlers capture it and the helpers write to its
        // lists.
        var menu = root.AddComponent<SettingsMenu>();
        // Esc goes through Close, which only cancels the wait while a key is awaited and destroys
        // the screen otherwise.
        root.AddComponent<BackKey>(k => k.back = menu.Close);

        Heading(card, 0, "Display");
        Toggle(card, 0, 0, menu, PlayerSettings.Fullscreen);
        Stepper(card, 0, 1, menu, PlayerSettings.WindowSize);
        Stepper(card, 0, 2, menu, PlayerSettings.RenderScale);
        Stepper(card, 0, 3, menu, PlayerSettings.Antialiasing);
        Stepper(card, 0, 4, menu, PlayerSettings.Detail);
        Stepper(card, 0, 5, menu, PlayerSettings.FrameCap);

        Heading(card, 1, "Sound and feel");
        Level(card, 1, 0, menu, PlayerSettings.MusicLevel);
        Level(card, 1, 1, menu, PlayerSettings.SoundLevel);
        Level(card, 1, 2, menu, PlayerSettings.Steering);
        Level(card, 1, 3, menu, PlayerSettings.DeadZone);
        Toggle(card, 1, 4, menu, PlayerSettings.Ghost);
        Toggle(card, 1, 5, menu, PlayerSettings.CameraShake);
        // Sits in the row below the six settings: the top is 132 + 6 × 74 + 6 = 582 and the height
        // 56, so it ends at 638 inside the 650-high card.
        menu.profiletext = Label(card, "Renderer", "", TopLeft, new Vector2(columns[1], RowTop(6) + 6), new Vector2(ColumnWidth, 56), UiStyle.SmallSize,
            align: TextAlign.TopLeft, color: UiStyle.TextLight.WithAlpha(0.6f));

        Heading(card, 2, "Driving keys");
        foreach (var setting in PlayerSettings.Keys)
        {
            var action = setting.Action;
            // The row comes from the action's numeric value, not from its place in the list: value
            // 2 gives 132 + 148 = 280. Row 5 belongs to the "Default keys" button, so a new action
            // with that value needs the layout moved.
            var y = RowTop((int)action);
            Label(card, "KeyLabel_" + action, setting.Label, TopLeft, new Vector2(columns[2], y + 10), new Vector2(150, 40), UiStyle.LabelSize - 4,
                align: TextAlign.Left);
            var b = Button(card, setting.Name, "", UiIcon.None, TopLeft, new Vector2(columns[2] + 160, y + 6), new Vector2(ColumnWidth - 160, 48),
                UiStyle.Mud, () => menu.Rebind(action));
            // Paired with its key setting so that Refresh can show "Press a key…" on the row whose
            // action is awaited.
            menu.values.Add((setting, Label(b.Owner, "Label", "", Centre, Vector2.Zero, new Vector2(ColumnWidth - 176, 48), UiStyle.LabelSize - 4, bold: true)));
        }
        Button(card, "DefaultKeys", "Default keys", UiIcon.Restart, TopLeft, new Vector2(columns[2], RowTop(5) - 6), new Vector2(ColumnWidth, 46),
            UiStyle.Forest, menu.DefaultKeys);

        menu.hint = Label(card, "Hint", "", BottomLeft, new Vector2(36, -30), new Vector2(760, 40), UiStyle.SmallSize, align: TextAlign.Left,
            color: UiStyle.TextLight.WithAlpha(0.65f));
        Button(card, "Close", "Done", UiIcon.Check, BottomRight, new Vector2(-36, -24), new Vector2(220, 60), UiStyle.Sunset, menu.Close);
        return root;
    }

    /// <summary>
    /// Row 0 starts at 132, just under the headings, which end at 92 + 34 = 126; row 5 starts at
    /// 502.
    /// </summary>
    static float RowTop(int row) => 132 + row * RowPitch;

    /// <summary>
    /// Heading texts are fixed, so they are not added to the menu's values.
    /// </summary>
    static void Heading(SceneObject card, int column, string text)
    {
        var t = Label(card, "Heading_" + column, text, TopLeft, new Vector2(columns[column], 92), new Vector2(ColumnWidth, 34), UiStyle.LabelSize,
            bold: true, TextAlign.Left, UiStyle.Sand);
        _ = t;
    }

    static Text Caption(SceneObject card, int column, int row, string text) =>
        Label(card, "Caption", text, TopLeft, new Vector2(columns[column], RowTop(row)), new Vector2(ColumnWidth, 24), UiStyle.SmallSize,
            align: TextAlign.Left, color: UiStyle.TextLight.WithAlpha(0.75f));

    /// <summary>A caption, then ‹ value ›: the arrows are named "Prev" and "Next" followed by the setting's name.</summary>
    static void Stepper<TSetting>(SceneObject card, int column, int row, SettingsMenu menu, TSetting setting)
        where TSetting : Setting, ISteppedSetting
    {
        Caption(card, column, row, setting.Label);
        var y = RowTop(row) + 26;
        var x = columns[column];
        RoundButton(card, "Prev" + setting.Name, UiIcon.ArrowLeft, TopLeft, new Vector2(x, y), 42, UiStyle.Mud, () => menu.Step(setting, -1));
        RoundButton(card, "Next" + setting.Name, UiIcon.ArrowRight, TopLeft, new Vector2(x + ColumnWidth - 42, y), 42, UiStyle.Mud, () => menu.Step(setting, 1));
        // The box runs from x + 52 to x + 300, leaving 10 between it and the 42-wide arrow on
        // either side.
        var box = Box(card, setting.Name + "Value", TopLeft, new Vector2(x + 52, y), new Vector2(ColumnWidth - 104, 42), new UiColor(0, 0, 0, 90), 10);
        menu.values.Add((setting, Label(box, "Value", "", Centre, Vector2.Zero, new Vector2(ColumnWidth - 112, 42), UiStyle.LabelSize - 4, bold: true)));
    }

    /// <summary>A caption and one wide button, named after the setting, that flips it.</summary>
    static void Toggle(SceneObject card, int column, int row, SettingsMenu menu, ChoiceSetting<bool> setting)
    {
        Caption(card, column, row, setting.Label);
        var b = Button(card, setting.Name, "", UiIcon.None, TopLeft, new Vector2(columns[column], RowTop(row) + 24), new Vector2(ColumnWidth, 46),
            UiStyle.Mud, () => menu.Flip(setting));
        menu.values.Add((setting, Label(b.Owner, "Label", "", Centre, Vector2.Zero, new Vector2(ColumnWidth - 16, 46), UiStyle.LabelSize - 4, bold: true)));
    }

    /// <summary>A caption, a slider over the setting's range named after the setting, and its value at the right.</summary>
    static void Level(SceneObject card, int column, int row, SettingsMenu menu, RangeSetting setting)
    {
        Caption(card, column, row, setting.Label);
        var x = columns[column];
        var y = RowTop(row) + 26;
        // Dragging calls Change, which stores the value and refreshes the texts. The slider's
        // starting position is set without notifying, so opening the screen changes no setting.
        var slider = Slider(card, setting.Name, TopLeft, new Vector2(x, y), new Vector2(ColumnWidth - 86, 40), setting.Min, setting.Max,
            onChanged: v => menu.Change(setting, v));
        var value = Label(card, setting.Name + "Value", "", TopLeft, new Vector2(x + ColumnWidth - 78, y), new Vector2(78, 40), UiStyle.LabelSize - 4,
            bold: true, TextAlign.Right);
        // This list is read once, on the menu's first run, to place the slider; later refreshes
        // update only the text beside it.
        menu.sliders.Add((setting, slider));
        menu.values.Add((setting, value));
    }
}
