using System.Numerics;
using Trailbreaker.Game.Ui;
using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;
using static Trailbreaker.Game.Ui.ScreenKit;

namespace Trailbreaker.Game.Garage;

/// <summary>
/// The garage's customisation screens, down the right-hand side so the vehicle stays in view: the Customise
/// button on the main panel, the chooser of the seven kinds, and for an open kind a title bar with Reset, the
/// item browser (step buttons "up" and "down", the position bar, a picture of the item), the colour swatches
/// (named by their colour), the tint slider, the plate's text input, and at the bottom the price tag and the
/// unlock button. Every control is named after its operation.
/// </summary>
public static class CustomizationPanels
{
    /// <summary>Width of the right-hand column the panels stand in, and its distance from the right edge.</summary>
    const float ColumnWidth = 380, Margin = 24;

    /// <summary>The kinds in the chooser, each with the operation its control opens it with and its title.</summary>
    static readonly (CosmeticKind Kind, string Operation, string Title)[] kinds =
    [
        (CosmeticKind.Skins, nameof(CarSelection.Opencustomizationbutton), "Skins"),
        (CosmeticKind.Flags, nameof(CarSelection.Opencustomizationbutton), "Flags"),
        (CosmeticKind.Rims, nameof(CarSelection.Opencustomizationbutton), "Rims"),
        (CosmeticKind.Tires, nameof(CarSelection.openledsortires), "Tyre paint"),
        (CosmeticKind.Led, nameof(CarSelection.openledsortires), "Glow"),
        (CosmeticKind.Tint, nameof(CarSelection.opentint), "Window tint"),
        (CosmeticKind.Text, nameof(CarSelection.opentext), "Plate"),
    ];

    /// <summary>The title a kind is shown under.</summary>
    public static string TitleOf(CosmeticKind kind) => kinds.FirstOrDefault(k => k.Kind == kind).Title ?? "";

    /// <summary>Fills the garage's cosmetic fields and builds its panels: the entry on <paramref name="main"/>, the rest over <paramref name="root"/>.</summary>
    public static void Build(SceneObject root, SceneObject main, CarSelection cs)
    {
        cs.carsskins = CosmeticCatalogue.Skins.Select(s => s.Art).ToArray();
        cs.flagtexture = CosmeticCatalogue.Flags.Select(s => s.Art).ToArray();
        cs.rimstexture = CosmeticCatalogue.Rims.Select(s => s.Art).ToArray();
        cs.priceforcustomization = CosmeticCatalogue.Prices.ToArray();

        // The left place of the workshop's entry row, above Buy / Next.
        Button(main, "Customization", "Customise", UiIcon.Palette, Bottom, new Vector2(GarageWorkshop.EntryX[0], GarageWorkshop.EntryY), GarageWorkshop.EntrySize,
            UiStyle.Mud, cs.Customization, GarageWorkshop.EntryFont);

        var area = Group(root, "CustomizationArea", TopRight, new Vector2(-Margin, 0), new Vector2(ColumnWidth, 720));
        var view = area.AddComponent<CustomizationView>(v => v.Selection = cs);
        cs.customizationpanel = Chooser(area, cs, view);
        view.KindBar = KindBar(area, cs, view);
        cs.changeallthingspanel = Browser(area, cs, view);
        // Back closes the browser itself: the panel it hides first is the browser.
        cs.customizationopener = cs.changeallthingspanel;
        cs.colorspanel = Colours(area, cs, view);
        cs.tintpanel = Tint(area, cs);
        cs.textpanel = Plate(area, cs);
        view.Panels = [cs.changeallthingspanel, cs.colorspanel, cs.tintpanel, cs.textpanel];
        foreach (var p in view.Panels)
            p!.AddComponent<CustomizationPanelWatch>(w => w.View = view);
        UnlockControls(root, cs);

        foreach (var p in new[] { cs.customizationpanel, cs.changeallthingspanel, cs.colorspanel, cs.tintpanel, cs.textpanel, cs.allthingsbuy, cs.allthingsprice })
            p!.SetActive(false);
    }

    static SceneObject Chooser(SceneObject area, CarSelection cs, CustomizationView view)
    {
        var card = Box(area, "CustomizationPanel", TopLeft, new Vector2(0, 92), new Vector2(ColumnWidth, 414), UiStyle.Panel, 18, shadow: true);
        Label(card, "Title", "Customise", TopLeft, new Vector2(24, 14), new Vector2(300, 48), UiStyle.TitleSize - 10, bold: true, TextAlign.Left);
        Label(card, "Hint", "Pick what to change. Previews show at once.", TopLeft, new Vector2(24, 60), new Vector2(340, 24), UiStyle.SmallSize - 2,
            false, TextAlign.Left, UiStyle.Sand);
        for (var k = 0; k < kinds.Length; k++)
        {
            var (kind, operation, title) = kinds[k];
            // Named as every control is: the operation and its argument, "Opencustomizationbutton_skins".
            var control = operation + "_" + kind.Name();
            var col = k % 2;
            var row = k / 2;
            // The last kind alone on its row spans both columns.
            var wide = k == kinds.Length - 1 && kinds.Length % 2 == 1;
            var size = new Vector2(wide ? 332 : 162, 68);
            var name = kind.Name();
            Action open = operation switch
            {
                nameof(CarSelection.Opencustomizationbutton) => () => cs.Opencustomizationbutton(name),
                nameof(CarSelection.openledsortires) => () => cs.openledsortires(name),
                nameof(CarSelection.opentint) => () => cs.opentint(name),
                _ => () => cs.opentext(name),
            };
            var b = Button(card, control, "", UiIcon.None, TopLeft, new Vector2(24 + col * 170, 96 + row * 78), size, UiStyle.Mud, open);
            Label(b.Owner, "Label", title, TopLeft, new Vector2(14, 8), new Vector2(size.X - 20, 30), UiStyle.LabelSize - 4, bold: true, TextAlign.Left).Shadow = true;
            var status = Label(b.Owner, "Status", "", TopLeft, new Vector2(14, 38), new Vector2(size.X - 20, 22), UiStyle.SmallSize - 3, false, TextAlign.Left,
                UiStyle.Sand);
            view.Statuses[kind] = status;
        }
        return card;
    }

    static SceneObject KindBar(SceneObject area, CarSelection cs, CustomizationView view)
    {
        var bar = Box(area, "KindBar", TopLeft, new Vector2(0, 92), new Vector2(ColumnWidth, 64), UiStyle.Panel, 18, shadow: true);
        view.KindTitle = Label(bar, "KindTitle", "", Left, new Vector2(22, 0), new Vector2(220, 56), UiStyle.LabelSize + 2, bold: true, TextAlign.Left);
        Button(bar, "Reset", "Reset", UiIcon.Restart, Right, new Vector2(-10, 0), new Vector2(126, 46), UiStyle.Danger.Darken(0.1f), cs.Reset, UiStyle.SmallSize);
        bar.SetActive(false);
        return bar;
    }

    static SceneObject Browser(SceneObject area, CarSelection cs, CustomizationView view)
    {
        var panel = Box(area, "ItemBrowser", TopLeft, Vector2.Zero, new Vector2(ColumnWidth, 176), UiStyle.Panel, 18, shadow: true);
        var frame = Box(panel, "ItemFrame", TopLeft, new Vector2(18, 16), new Vector2(112, 112), new UiColor(0x2A, 0x26, 0x22, 255), 12);
        var picture = Group(frame, "ItemPicture", Centre, Vector2.Zero, new Vector2(100, 100)).AddComponent<Image>();
        picture.RaycastTarget = false;
        view.ItemPicture = picture;
        view.ItemTitle = Label(panel, "ItemTitle", "", TopLeft, new Vector2(146, 18), new Vector2(220, 34), UiStyle.LabelSize - 2, bold: true, TextAlign.Left);
        view.ItemPosition = Label(panel, "ItemPosition", "", TopLeft, new Vector2(146, 52), new Vector2(220, 26), UiStyle.SmallSize, false, TextAlign.Left, UiStyle.Sand);
        // The step buttons: "up" steps forward, the other one back.
        RoundButton(panel, "down", UiIcon.ArrowLeft, TopLeft, new Vector2(146, 82), 52, UiStyle.Mud, () => cs.BrowseItems(-1));
        RoundButton(panel, "up", UiIcon.ArrowRight, TopLeft, new Vector2(306, 82), 52, UiStyle.Sunset, () => cs.BrowseItems(+1));
        var bar = Slider(panel, "changeallthingsslider", TopLeft, new Vector2(206, 98), new Vector2(92, 20), 1, CosmeticCatalogue.ItemCount, wholeNumbers: true);
        // The position shows on the bar; moving it is the step buttons' job.
        bar.Interactable = false;
        bar.HandleColor = UiStyle.TextLight;
        cs.changeallthingsslider = bar;
        view.LockMark = Box(frame, "LockMark", BottomRight, new Vector2(-4, -4), new Vector2(34, 34), UiStyle.Danger, 17);
        Icon(view.LockMark, "LockIcon", UiIcon.Lock, Centre, Vector2.Zero, 20, UiStyle.TextLight);
        Label(panel, "Note", "Previews show on the vehicle. Leave on a locked one and the last bought comes back.", TopLeft, new Vector2(18, 134),
            new Vector2(344, 36), UiStyle.SmallSize - 5, false, TextAlign.Left, UiStyle.TextLight.WithAlpha(0.65f));
        return panel;
    }

    static SceneObject Colours(SceneObject area, CarSelection cs, CustomizationView view)
    {
        var panel = Box(area, "Colours", TopLeft, Vector2.Zero, new Vector2(ColumnWidth, 150), UiStyle.Panel, 18, shadow: true);
        Label(panel, "Title", "Colour", TopLeft, new Vector2(20, 10), new Vector2(200, 28), UiStyle.SmallSize, bold: true, TextAlign.Left, UiStyle.Sand);
        SwatchRow(panel, CosmeticCatalogue.BodySwatches, 44, cs, view);
        view.ExtraSwatches = Group(panel, "MoreColours", TopLeft, new Vector2(0, 100), new Vector2(ColumnWidth, 56));
        SwatchRow(view.ExtraSwatches, CosmeticCatalogue.ExtraSwatches, 0, cs, view);
        return panel;
    }

    static void SwatchRow(SceneObject parent, IReadOnlyList<Swatch> swatches, float y, CarSelection cs, CustomizationView view)
    {
        for (var i = 0; i < swatches.Count; i++)
        {
            var s = swatches[i];
            var b = RoundButton(parent, s.Name, UiIcon.None, TopLeft, new Vector2(22 + i * 58, y), 46, s.Color, cs.changecolors);
            var image = b.Owner.GetComponent<Image>()!;
            // A light ring so black reads on the dark panel.
            image.Outline = new UiColor(255, 255, 255, 70);
            view.Swatches.Add(image);
        }
    }

    static SceneObject Tint(SceneObject area, CarSelection cs)
    {
        var panel = Box(area, "TintPanel", TopLeft, Vector2.Zero, new Vector2(ColumnWidth, 84), UiStyle.Panel, 18, shadow: true);
        Label(panel, "Title", "Tint", TopLeft, new Vector2(20, 10), new Vector2(200, 28), UiStyle.SmallSize, bold: true, TextAlign.Left, UiStyle.Sand);
        Label(panel, "Clear", "clear", TopLeft, new Vector2(20, 44), new Vector2(50, 26), UiStyle.SmallSize - 4, false, TextAlign.Left, UiStyle.TextLight.WithAlpha(0.7f));
        cs.tintslider = Slider(panel, "tintslider", TopLeft, new Vector2(74, 46), new Vector2(226, 24), 0, 1, onChanged: _ => cs.changetint());
        cs.tintslider.SetValueWithoutNotify(0.1f);
        Label(panel, "Dark", "dark", TopLeft, new Vector2(310, 44), new Vector2(50, 26), UiStyle.SmallSize - 4, false, TextAlign.Left, UiStyle.TextLight.WithAlpha(0.7f));
        return panel;
    }

    static SceneObject Plate(SceneObject area, CarSelection cs)
    {
        var panel = Box(area, "TextPanel", TopLeft, Vector2.Zero, new Vector2(ColumnWidth, 104), UiStyle.Panel, 18, shadow: true);
        Label(panel, "Title", "Plate text", TopLeft, new Vector2(20, 10), new Vector2(200, 28), UiStyle.SmallSize, bold: true, TextAlign.Left, UiStyle.Sand);
        Label(panel, "Hint", "up to 6 letters", TopLeft, new Vector2(220, 12), new Vector2(140, 24), UiStyle.SmallSize - 4, false, TextAlign.Right,
            UiStyle.TextLight.WithAlpha(0.65f));
        var field = Group(panel, "cartext", TopLeft, new Vector2(20, 42), new Vector2(340, 48)).AddComponent<InputField>();
        field.FontSize = UiStyle.LabelSize + 2;
        field.CharacterFilter = PlateText.Keeps;
        field.CharacterLimit = PlateText.MaxLength;
        field.ValueChanged += _ => cs.writecartext();
        cs.cartext = field;
        return panel;
    }

    static void UnlockControls(SceneObject root, CarSelection cs)
    {
        // The price tag: its first child is the price text.
        var price = Box(root, "PriceTag", BottomRight, new Vector2(-(Margin + 204), -28), new Vector2(168, 72), UiStyle.Panel, 16, shadow: true);
        Label(price, "Price", "", Left, new Vector2(54, 0), new Vector2(108, 72), 30, bold: true, TextAlign.Left, UiStyle.Gold);
        Icon(price, "Coin", UiIcon.Coin, Left, new Vector2(14, 0), 32, UiStyle.Gold);
        cs.allthingsprice = price;
        cs.allthingsbuy = Button(root, "Unlockcustomization", "Unlock", UiIcon.Lock, BottomRight, new Vector2(-Margin, -28), new Vector2(192, 72),
            UiStyle.Sunset, cs.Unlockcustomization).Owner;
    }
}
