/*
 * Builds a complete options screen in code: a canvas root with a balance bar, two round buttons
 * and a centred card holding text, buttons, a slider, an input field and a row of icons. Build
 * lays everything out through small helpers, each of which creates an object under a parent,
 * places it and adds its components. Positions are in canvas units from the anchor, with y growing
 * downward. Window tests look controls up by the names given here, so renaming one breaks them.
 */
using System.Numerics;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Platform.Tests.UI;

/// <summary>A screen with one of every control, for looking at the renderer's work.</summary>
internal static class SampleScreen
{
    public static SceneObject Build()
    {
        var root = new SceneObject("SampleMenu");
        root.AddComponent<Canvas>();
        RectLayout.Of(root);

        // Balances in a top bar.
        var bar = Box(root, "TopBar", new Vector2(0, 0), new Vector2(24, 20), new Vector2(430, 64), SampleStyle.Panel, 32);
        // Bar contents run left to right without overlap: icon 16 to 56, text 64 to 214, icon 224
        // to 264, text 272 to 412, inside a width of 430.
        Icon(bar, "CoinIcon", UiIcon.Coin, new Vector2(0, 0.5f), new Vector2(16, 0), 40, SampleStyle.Gold);
        Label(bar, "Money", "<color=#F2C230>12,500</color>", new Vector2(0, 0.5f), new Vector2(64, 0), new Vector2(150, 50), SampleStyle.LabelSize, true, TextAlign.Left);
        Icon(bar, "GemIcon", UiIcon.Gem, new Vector2(0, 0.5f), new Vector2(224, 0), 40, SampleStyle.Gem);
        Label(bar, "Gems", "<color=#35C8E0>340</color>", new Vector2(0, 0.5f), new Vector2(272, 0), new Vector2(140, 50), SampleStyle.LabelSize, true, TextAlign.Left);

        RoundButton(root, "Pause", UiIcon.Pause, new Vector2(1, 0), new Vector2(-24, 20));
        // Pause takes the 64 units left of -24, up to -88, so -104 leaves a gap of 16 between the
        // two buttons.
        RoundButton(root, "Changecam", UiIcon.Camera, new Vector2(1, 0), new Vector2(-104, 20));

        // The card.
        var card = Box(root, "Card", new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(640, 560), SampleStyle.Panel, 22);
        // Box sets only colour and radius, so the card's shadow and faint outline are added
        // afterwards.
        card.GetComponent<Image>()!.Shadow = true;
        card.GetComponent<Image>()!.Outline = new UiColor(255, 255, 255, 22);
        Icon(card, "GearIcon", UiIcon.Gear, new Vector2(0, 0), new Vector2(36, 30), 44, SampleStyle.Sand);
        Label(card, "Title", "Options", new Vector2(0, 0), new Vector2(96, 26), new Vector2(400, 52), SampleStyle.TitleSize, true, TextAlign.Left);
        var close = RoundButton(card, "Close", UiIcon.Close, new Vector2(1, 0), new Vector2(-24, 26), 48, SampleStyle.Danger);
        // RoundButton turns the shadow on for its buttons; this one lies flat on the card.
        close.GetComponent<Image>()!.Shadow = false;
        // The colour set on the returned Text applies to the untagged words, while "300" keeps the
        // yellow of its tag.
        Label(card, "Reward", "Clear level 7 for <color=yellow>300</color> gems and a <b>new rim</b>", new Vector2(0, 0), new Vector2(36, 92), new Vector2(568, 34), SampleStyle.SmallSize, false, TextAlign.Left)
            .Color = SampleStyle.Sand;

        // Buttons are 172 wide and placed 200 apart, which leaves gaps of 28.
        TextButton(card, "Play", "Play", UiIcon.Play, new Vector2(36, 146), SampleStyle.Sunset);
        TextButton(card, "Garage", "Garage", UiIcon.Home, new Vector2(236, 146), SampleStyle.Forest);
        var locked = TextButton(card, "Locked", "Locked", UiIcon.Lock, new Vector2(436, 146), SampleStyle.Sunset);
        // Shows the disabled look: the same Sunset colour as Play, which the renderer must turn
        // grey.
        locked.GetComponent<Button>()!.Interactable = false;

        Icon(card, "MusicIcon", UiIcon.MusicNote, new Vector2(0, 0), new Vector2(36, 256), 34, SampleStyle.TextLight);
        Label(card, "MusicLabel", "Music", new Vector2(0, 0), new Vector2(84, 254), new Vector2(140, 40), SampleStyle.LabelSize, false, TextAlign.Left);
        var sliderObj = new SceneObject("Musicvolume", card);
        RectLayout.Of(sliderObj).Place(Vector2.Zero, new Vector2(236, 258), new Vector2(300, 32));
        var slider = sliderObj.AddComponent<Slider>();
        slider.Value = 0.65f;
        // Fixed text, not tied to the slider: a new slider value needs a matching string here.
        Label(card, "MusicValue", "65%", new Vector2(0, 0), new Vector2(548, 254), new Vector2(60, 40), SampleStyle.SmallSize, true, TextAlign.Right);

        Icon(card, "SoundIcon", UiIcon.Speaker, new Vector2(0, 0), new Vector2(36, 314), 34, SampleStyle.TextLight);
        Label(card, "NameLabel", "Driver", new Vector2(0, 0), new Vector2(84, 312), new Vector2(140, 40), SampleStyle.LabelSize, false, TextAlign.Left);
        var fieldObj = new SceneObject("Drivername", card);
        RectLayout.Of(fieldObj).Place(Vector2.Zero, new Vector2(236, 306), new Vector2(372, 52));
        var field = fieldObj.AddComponent<InputField>();
        field.Placeholder = "Your name";
        field.CharacterLimit = 16;

        // A row of the remaining icons, as small round buttons.
        UiIcon[] row = [UiIcon.ArrowLeft, UiIcon.ArrowRight, UiIcon.ArrowUp, UiIcon.ArrowDown, UiIcon.SpeakerMuted, UiIcon.Restart, UiIcon.Video, UiIcon.Check];
        // With a step of 72 and a size of 56 the gaps are 16, and the eighth button ends at 36 + 7
        // × 72 + 56 = 596, inside the card's 640. Each object takes its icon's enum name.
        for (var i = 0; i < row.Length; i++)
            RoundButton(card, row[i].ToString(), row[i], new Vector2(0, 0), new Vector2(36 + i * 72, 392), 56, i % 2 == 0 ? SampleStyle.Mud : SampleStyle.Forest);
        Label(card, "Small", "Small print: progress is saved at the end of every level.", new Vector2(0, 0), new Vector2(36, 490), new Vector2(568, 30), SampleStyle.SmallSize, false, TextAlign.Left)
            .Color = SampleStyle.TextLight.WithAlpha(0.6f);
        return root;
    }

    /// <summary>
    /// No pivot is passed, so the box's own matching point sits at the anchor: a corner anchor
    /// measures from that corner, and (0.5, 0.5) centres the box.
    /// </summary>
    static SceneObject Box(SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, UiColor color, float radius)
    {
        var o = new SceneObject(name, parent);
        RectLayout.Of(o).Place(anchor, pos, size);
        var img = o.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        return o;
    }

    /// <summary>
    /// The pivot is (0, anchor.Y), so pos.X is the left edge, and with anchor.Y at 0.5 the icon is
    /// centred vertically on its parent.
    /// </summary>
    static void Icon(SceneObject parent, string name, UiIcon icon, Vector2 anchor, Vector2 pos, float size, UiColor color)
    {
        var o = new SceneObject(name, parent);
        RectLayout.Of(o).Place(anchor, pos, new Vector2(size, size), new Vector2(0, anchor.Y));
        var img = o.AddComponent<Image>();
        img.Shape = ImageShape.Icon;
        img.Icon = icon;
        img.Color = color;
        // Icons lie on top of buttons and panels; as a raycast target this one would catch the
        // pointer meant for what is beneath.
        img.RaycastTarget = false;
    }

    /// <summary>
    /// Uses the same left-edge pivot as Icon, so icons and captions line up by their x positions.
    /// Returns the Text so that callers can set colour or shadow.
    /// </summary>
    static Text Label(SceneObject parent, string name, string text, Vector2 anchor, Vector2 pos, Vector2 size, float fontSize, bool bold, TextAlign align)
    {
        var o = new SceneObject(name, parent);
        RectLayout.Of(o).Place(anchor, pos, size, new Vector2(0, anchor.Y));
        var t = o.AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Bold = bold;
        t.Alignment = align;
        return t;
    }

    /// <summary>
    /// The colour defaults to null because a static readonly field cannot be a default argument;
    /// null becomes Mud. One Image carries both the circle and the icon, so no child object is
    /// needed.
    /// </summary>
    static SceneObject RoundButton(SceneObject parent, string name, UiIcon icon, Vector2 anchor, Vector2 pos, float size = 64, UiColor? color = null)
    {
        var o = new SceneObject(name, parent);
        RectLayout.Of(o).Place(anchor, pos, new Vector2(size, size));
        var img = o.AddComponent<Image>();
        img.Shape = ImageShape.Circle;
        img.Color = color ?? SampleStyle.Mud;
        img.Icon = icon;
        img.Shadow = true;
        o.AddComponent<Button>();
        return o;
    }

    /// <summary>
    /// Always placed from the parent's top-left corner. Inside the 172 units the icon takes 18 to
    /// 46 and the caption box 54 to 162. A window test samples the face 12 pixels from the right
    /// edge, so a longer caption or narrower button could spoil it.
    /// </summary>
    static SceneObject TextButton(SceneObject parent, string name, string label, UiIcon icon, Vector2 pos, UiColor color)
    {
        var o = new SceneObject(name, parent);
        RectLayout.Of(o).Place(Vector2.Zero, pos, new Vector2(172, 64));
        var img = o.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = SampleStyle.CornerRadius;
        img.Shadow = true;
        o.AddComponent<Button>();
        Icon(o, "Icon", icon, new Vector2(0, 0.5f), new Vector2(18, 0), 28, SampleStyle.TextLight);
        var t = Label(o, "Label", label, new Vector2(0, 0.5f), new Vector2(54, 0), new Vector2(108, 50), SampleStyle.LabelSize, true, TextAlign.Left);
        t.Shadow = true;
        return o;
    }
}

/// <summary>The sample's palette: a game's house colours, as a game would set them.</summary>
internal static class SampleStyle
{
    public static readonly UiColor Mud = new(0x5B, 0x46, 0x36);
    public static readonly UiColor Forest = new(0x2F, 0x5D, 0x3A);
    public static readonly UiColor Sand = new(0xD8, 0xC4, 0x9A);
    /// <summary>
    /// The window test expects red above 180, green above 90 and blue below 100 on the Play face;
    /// this is 232, 131, 58.
    /// </summary>
    public static readonly UiColor Sunset = new(0xE8, 0x83, 0x3A);
    public static readonly UiColor TextLight = new(0xF4, 0xF1, 0xEA);
    /// <summary>
    /// Alpha 204 of 255 is 80 percent, so the backdrop shows through the panels.
    /// </summary>
    public static readonly UiColor Panel = new(0x1E, 0x1E, 0x1E, 204);
    /// <summary>
    /// Gem and Gold are repeated as hex in the rich-text tags of the balance labels, so a change
    /// here must be made there too.
    /// </summary>
    public static readonly UiColor Gem = new(0x35, 0xC8, 0xE0);
    public static readonly UiColor Gold = new(0xF2, 0xC2, 0x30);
    public static readonly UiColor Danger = new(0xC8, 0x45, 0x3A);

    /// <summary>
    /// Sizes have to fit the label boxes: 44 in a height of 52, 26 in 40 or 50, 18 in 30 to 40.
    /// </summary>
    public const float TitleSize = 44;
    public const float LabelSize = 26;
    public const float SmallSize = 18;
    public const float CornerRadius = 12;
}
