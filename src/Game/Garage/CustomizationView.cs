using System.Globalization;
using System.Numerics;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Ui;
using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Rendering;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Garage;

/// <summary>
/// What the customisation screens show beside the controls: the open kind's title bar, its panels stacked down
/// the column without gaps, the item on show in the browser (picture, name, position, lock), the extra colours
/// for the kinds stored as hex, and in the chooser how much of each kind is owned. It only reads the garage and
/// the store; the garage's operations do the work.
/// </summary>
public class CustomizationView : Behaviour
{
    public CarSelection? Selection;
    public SceneObject? KindBar, ExtraSwatches, LockMark;
    public Text? KindTitle, ItemTitle, ItemPosition;
    public Image? ItemPicture;
    /// <summary>The kind panels in the order they stack under the title bar.</summary>
    public SceneObject?[] Panels = [];
    public readonly Dictionary<CosmeticKind, Text> Statuses = new();

    const float Gap = 12, Top = 92 + 64 + Gap;

    readonly Dictionary<Texture, UiPicture> pictures = new(ReferenceEqualityComparer.Instance);

    protected override void OnFrame()
    {
        if (Selection == null) return;
        if (Selection.changeallthingspanel is { ActiveSelf: true }) ShowItem(Selection.Kind);
        if (Selection.customizationpanel is { ActiveSelf: true }) ShowStatuses();
        if (Selection.colorspanel is { ActiveSelf: true }) MarkChosenSwatch(Selection.Kind);
        TurnToPlate();
    }

    CameraBehaviour? showroomCamera;

    /// <summary>
    /// The plate sits on the rear bumper, out of sight from the front where the showroom starts: while the plate
    /// is being typed the turntable turns it round to the camera, so what is typed can be seen as it is typed.
    /// </summary>
    void TurnToPlate()
    {
        showroomCamera ??= Camera.Main?.Owner.GetComponent<CameraBehaviour>();
        if (showroomCamera == null) return;
        showroomCamera.ShowPart = Selection!.textpanel is { ActiveSelf: true } ? SceneObject.FindWithTag("text") : null;
    }

    /// <summary>The colour swatches, each with its image; the one the part wears now carries a check mark.</summary>
    public readonly List<Image> Swatches = new();

    void MarkChosenSwatch(CosmeticKind kind)
    {
        var s = Selection!;
        // Body colours are kept by name; the others by the colour itself, as stored or as the material wears it.
        string? name = null, hex = null;
        switch (kind)
        {
            case CosmeticKind.Skins: name = SaveKeys.Carscolor[Constants.ChosenVehicle].Get(); break;
            case CosmeticKind.Rims: hex = SaveKeys.Rimcolor.Get(); break;
            case CosmeticKind.Led: hex = SaveKeys.Led.Get() == 1 ? SaveKeys.Ledcolor.Get() : null; break;
            case CosmeticKind.Text: hex = SaveKeys.Textcolor.Get(); break;
            case CosmeticKind.Tires: hex = s.tyre != null ? StoredColor.Hex(s.tyre.MainColor) : null; break;
            case CosmeticKind.Tint: hex = s.glass != null ? StoredColor.Hex(s.glass.MainColor) : null; break;
        }
        foreach (var image in Swatches)
        {
            var c = image.Color;
            var chosen = name != null ? image.Owner.Name == name : hex != null && hex == StoredColor.Hex(Rgba.FromBytes(c.R, c.G, c.B));
            var icon = chosen ? UiIcon.Check : UiIcon.None;
            if (image.Icon == icon) continue;
            image.Icon = icon;
            // Dark ink on light colours, light ink on dark ones.
            image.IconColor = 0.299f * c.R + 0.587f * c.G + 0.114f * c.B > 150 ? new UiColor(0x1E, 0x1E, 0x1E) : UiColor.White;
        }
    }

    /// <summary>
    /// The open kind's title bar and panels, stacked down the column. Run as a panel is shown or hidden (see
    /// <see cref="CustomizationPanelWatch"/>), so a control is where it is drawn from the moment it appears.
    /// </summary>
    public void Restack()
    {
        if (Selection == null || Panels.Length == 0) return;
        var kind = Selection.Kind;
        var open = Panels.Any(p => p is { ActiveSelf: true });
        if (KindBar != null && KindBar.ActiveSelf != open) KindBar.SetActive(open);
        if (KindTitle != null) KindTitle.Value = CustomizationPanels.TitleOf(kind);

        var hex = kind is CosmeticKind.Rims or CosmeticKind.Led or CosmeticKind.Text;
        if (ExtraSwatches != null && ExtraSwatches.ActiveSelf != hex) ExtraSwatches.SetActive(hex);

        var y = Top;
        foreach (var p in Panels)
        {
            if (p is not { ActiveSelf: true }) continue;
            var layout = RectLayout.Of(p);
            var height = PanelHeight(p, hex);
            layout.Place(ScreenKit.TopLeft, new Vector2(0, y), new Vector2(layout.SizeDelta.X, height));
            y += height + Gap;
        }
    }

    float PanelHeight(SceneObject p, bool hex)
    {
        if (p == Selection!.colorspanel) return hex ? 158 : 104;
        return RectLayout.Of(p).SizeDelta.Y;
    }

    void ShowItem(CosmeticKind kind)
    {
        if (kind.Catalogue() is not { } items) return;
        var p = Math.Clamp((int)MathF.Floor(Selection!.changeallthingsslider?.Value ?? 1), 1, items.Count);
        var item = items[p - 1];
        if (ItemTitle != null) ItemTitle.Value = item.Title;
        if (ItemPosition != null) ItemPosition.Value = $"{p} of {items.Count}";
        if (ItemPicture != null)
        {
            ItemPicture.Picture = PictureOf(item.Art);
            // Rim decals are white on clear: shown in the rim colour when one is stored.
            ItemPicture.Color = kind == CosmeticKind.Rims && StoredColorOrNull() is { } c ? UiColor.FromFloats(c.R, c.G, c.B) : UiColor.White;
        }
        if (LockMark != null)
        {
            var locked = Selection.allthingsbuy is { ActiveSelf: true };
            if (LockMark.ActiveSelf != locked) LockMark.SetActive(locked);
        }
    }

    static Rgba? StoredColorOrNull() => SaveKeys.Rimcolor.Get().Length == 6 && StoredColor.TryRead(SaveKeys.Rimcolor, out var c) ? c : null;

    UiPicture PictureOf(Texture t)
    {
        if (!pictures.TryGetValue(t, out var picture))
            pictures[t] = picture = UiPicture.FromPixels(t.Width, t.Height, (byte[])t.Pixels.Clone());
        return picture;
    }

    void ShowStatuses()
    {
        foreach (var (kind, label) in Statuses)
        {
            string text;
            if (kind.Catalogue() is { } items)
            {
                var owned = 1 + Enumerable.Range(1, items.Count - 1).Count(i => Selection!.Record(kind, i) == i);
                text = $"{owned} of {items.Count} owned";
            }
            else
            {
                text = kind.Purchase()?.Get() == 1 ? "Owned" : "$" + CosmeticCatalogue.SingleUnlockPrice.ToString(CultureInfo.InvariantCulture);
            }
            if (label.Value != text) label.Value = text;
        }
    }
}

/// <summary>Tells the customisation view when its panel is shown or hidden, so the column is restacked at once.</summary>
public class CustomizationPanelWatch : Behaviour
{
    public CustomizationView? View;

    protected override void OnEnabled() => View?.Restack();

    protected override void OnDisabled() => View?.Restack();
}
