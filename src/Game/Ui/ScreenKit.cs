using System.Numerics;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Ui;

/// <summary>
/// The house style for every screen: dark translucent cards, rounded buttons with an icon and a word,
/// balances in gold and cyan. Canvas units are 1280×720 at the reference size and run y down: anchor (0, 0)
/// is the top-left corner, (1, 1) the bottom-right; a position is measured from the anchor, and the pivot
/// defaults to the anchor, so (1, 0) with (-24, 20) sits 24 units in from the right and 20 down.
/// </summary>
public static class ScreenKit
{
    public static readonly Vector2 TopLeft = new(0, 0), Top = new(0.5f, 0), TopRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f), Centre = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1), Bottom = new(0.5f, 1), BottomRight = new(1, 1);

    /// <summary>Sort orders: the scene's own screens, pop-up screens, the loading screen on top of all.</summary>
    public const int SceneOrder = 0, PopupOrder = 10, LoadingOrder = 100;

    public static SceneObject Canvas(string name, int sortOrder = SceneOrder, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        RectLayout.Of(o);
        return o;
    }

    /// <summary>An empty container laid out in its parent.</summary>
    public static SceneObject Group(SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        RectLayout.Of(o).Place(anchor, pos, size);
        return o;
    }

    /// <summary>A container that fills its parent.</summary>
    public static SceneObject Fill(SceneObject parent, string name)
    {
        var o = new SceneObject(name, parent);
        RectLayout.Of(o).Stretch();
        return o;
    }

    public static SceneObject Box(SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, UiColor color,
        float radius = UiStyle.CornerRadius, bool shadow = false)
    {
        var o = Group(parent, name, anchor, pos, size);
        var img = o.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        img.Shadow = shadow;
        return o;
    }

    /// <summary>A full-screen veil that dims the frozen scene behind a card and takes the clicks meant for it.</summary>
    public static SceneObject Dim(SceneObject parent, float alpha = 0.55f)
    {
        var o = Fill(parent, "Dim");
        var img = o.AddComponent<Image>();
        img.Color = UiColor.Black.WithAlpha(alpha);
        img.CornerRadius = 0;
        return o;
    }

    /// <summary>
    /// The "progress will not be saved" strip, in the danger colour with a lock, hidden while saving works; the
    /// screen's root carries the behaviour that shows it.
    /// </summary>
    public static SaveNotice SaveNotice(SceneObject root, Vector2 anchor, Vector2 pos, float width)
    {
        var strip = Box(root, "SaveNotice", anchor, pos, new Vector2(width, 58), UiStyle.Danger.WithAlpha(0.92f), 14, shadow: true);
        strip.GetComponent<Image>()!.RaycastTarget = false;
        Icon(strip, "Icon", UiIcon.Lock, Left, new Vector2(16, 0), 30, UiStyle.TextLight);
        var message = Label(strip, "Message", "", Left, new Vector2(58, 0), new Vector2(width - 72, 52), UiStyle.SmallSize - 2, false, TextAlign.Left, UiStyle.TextLight);
        var notice = root.AddComponent<SaveNotice>(n =>
        {
            n.Strip = strip;
            n.Message = message;
        });
        strip.SetActive(false);
        return notice;
    }

    /// <summary>A centred dark card with a title (and an icon before it).</summary>
    public static SceneObject Card(SceneObject parent, string name, Vector2 size, string? title = null, UiIcon icon = UiIcon.None, Vector2? offset = null)
    {
        var card = Box(parent, name, Centre, offset ?? Vector2.Zero, size, UiStyle.Panel, 22, shadow: true);
        card.GetComponent<Image>()!.Outline = new UiColor(255, 255, 255, 24);
        if (title != null)
        {
            var x = 32f;
            if (icon != UiIcon.None)
            {
                Icon(card, "TitleIcon", icon, TopLeft, new Vector2(32, 26), 44, UiStyle.Sand);
                x = 88;
            }
            Label(card, "Title", title, TopLeft, new Vector2(x, 22), new Vector2(size.X - x - 32, 52), UiStyle.TitleSize, bold: true, TextAlign.Left);
        }
        return card;
    }

    public static Text Label(SceneObject parent, string name, string text, Vector2 anchor, Vector2 pos, Vector2 size,
        float fontSize = UiStyle.LabelSize, bool bold = false, TextAlign align = TextAlign.Center, UiColor? color = null)
    {
        var o = Group(parent, name, anchor, pos, size);
        var t = o.AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Bold = bold;
        t.Alignment = align;
        if (color is { } c) t.Color = c;
        return t;
    }

    public static Image Icon(SceneObject parent, string name, UiIcon icon, Vector2 anchor, Vector2 pos, float size, UiColor color)
    {
        var o = Group(parent, name, anchor, pos, new Vector2(size, size));
        var img = o.AddComponent<Image>();
        img.Shape = ImageShape.Icon;
        img.Icon = icon;
        img.Color = color;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A raised button with an optional icon and a word; its object is named after its operation.</summary>
    public static Button Button(SceneObject parent, string name, string label, UiIcon icon, Vector2 anchor, Vector2 pos, Vector2 size,
        UiColor color, Action? onClick, float fontSize = UiStyle.LabelSize, bool click = true)
    {
        var o = Box(parent, name, anchor, pos, size, color, UiStyle.CornerRadius, shadow: true);
        var b = o.AddComponent<Button>();
        if (onClick != null) b.Click += onClick;
        // Operations that play the click themselves pass click: false, so it never sounds twice.
        if (click) b.Down += Click;
        var textX = 0f;
        if (icon != UiIcon.None)
        {
            var iconSize = Math.Min(size.Y * 0.48f, 34);
            var iconX = label.Length == 0 ? (size.X - iconSize) / 2 : 18;
            Icon(o, "Icon", icon, Left, new Vector2(iconX, 0), iconSize, UiStyle.TextLight);
            textX = iconX + iconSize + 8;
        }
        if (label.Length > 0)
        {
            var t = Label(o, "Label", label, Left, new Vector2(textX, 0), new Vector2(size.X - textX - 12, size.Y),
                fontSize, bold: true, icon == UiIcon.None ? TextAlign.Center : TextAlign.Left);
            t.Shadow = true;
            if (icon == UiIcon.None)
            {
                RectLayout.Of(t.Owner).Place(Left, new Vector2(8, 0), new Vector2(size.X - 16, size.Y));
            }
        }
        return b;
    }

    /// <summary>A round icon button (pause, camera, arrows, close).</summary>
    public static Button RoundButton(SceneObject parent, string name, UiIcon icon, Vector2 anchor, Vector2 pos, float size, UiColor color, Action? onClick,
        bool click = true)
    {
        var o = Group(parent, name, anchor, pos, new Vector2(size, size));
        var img = o.AddComponent<Image>();
        img.Shape = ImageShape.Circle;
        img.Color = color;
        img.Icon = icon;
        img.IconColor = UiStyle.TextLight;
        img.Shadow = true;
        var b = o.AddComponent<Button>();
        if (onClick != null) b.Click += onClick;
        if (click) b.Down += Click;
        return b;
    }

    /// <summary>A press-and-release control (steering, throttle): named after its press operation.</summary>
    public static Button HoldButton(SceneObject parent, string name, string label, UiIcon icon, Vector2 anchor, Vector2 pos, Vector2 size,
        UiColor color, Action onDown, Action onUp)
    {
        var b = Button(parent, name, label, icon, anchor, pos, size, color, null);
        b.Down += onDown;
        b.Up += onUp;
        return b;
    }

    public static Slider Slider(SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, float min = 0, float max = 1,
        bool wholeNumbers = false, Action<float>? onChanged = null)
    {
        var o = Group(parent, name, anchor, pos, size);
        var s = o.AddComponent<Slider>();
        s.Min = min;
        s.Max = max;
        s.WholeNumbers = wholeNumbers;
        if (onChanged != null) s.ValueChanged += onChanged;
        return s;
    }

    /// <summary>The shared click: the scene's screen manager plays it when there is one.</summary>
    static void Click() => UIManager.Instance?.btnsound();
}
