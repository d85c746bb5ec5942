using System.Diagnostics.CodeAnalysis;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Rendering;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Garage;

/// <summary>
/// The cosmetics of the shown vehicle. Seven kinds, dispatched on their names: three catalogues browsed one
/// item at a time and unlocked item by item ("skins", "Flags", "rims"), and four kinds unlocked once for 1000
/// that then offer colours or a setting ("tires", "led", "tint", "text"). Previews go straight onto the vehicle;
/// leaving a kind keeps what is owned and puts back the last item bought. The load passes put the stored look
/// back at garage start and after every vehicle change; the default-look pass hides the parts of kinds that are
/// switched off, on every vehicle but the first.
/// </summary>
[SuppressMessage("Style", "IDE1006", Justification = "The garage keeps the names its screens, saves and scripts use.")]
public partial class CarSelection
{
    /// <summary>Class-wide, for the run: the skin, flag and rim decal last previewed or committed.</summary>
    public static int currentcarskin, currentflag, currentrim;

    /// <summary>Body material per vehicle index; the tyre and window materials shared by all.</summary>
    public Material?[] carcolor = [];
    public Material? tyre, glass;
    public SceneObject? customizationpanel, customizationopener, colorspanel, tintpanel, textpanel;
    public Slider? tintslider;
    public Texture?[] carsskins = [];
    public InputField? cartext;
    public Texture?[] flagtexture = [], rimstexture = [];
    public Slider? changeallthingsslider;
    public SceneObject? changeallthingspanel, allthingsprice, allthingsbuy;
    public int[] priceforcustomization = [];

    public string nameofbutton = "";
    public float sliderval;
    public Rgba mycol;
    public ParticleEmitter? led;
    public SceneObject? leds;
    public SceneObject? flag;
    public List<SceneObject> rim = new();
    public SceneObject? textmesh;

    /// <summary>The highest browse position a step reaches.</summary>
    const int LastPosition = 13;

    const int SingleUnlockPrice = CosmeticCatalogue.SingleUnlockPrice;

    Material? Body => Constants.currentcar >= 0 && Constants.currentcar < carcolor.Length ? carcolor[Constants.currentcar] : null;

    /// <summary>The browse position: the slider's value as a whole number.</summary>
    int Position => changeallthingsslider != null ? (int)MathF.Floor(changeallthingsslider.Value) : 1;

    static bool IsCatalogue(string kind) => kind is "skins" or "Flags" or "rims";

    Texture?[] ItemsOf(string kind) => kind switch
    {
        "skins" => carsskins,
        "Flags" => flagtexture,
        "rims" => rimstexture,
        _ => [],
    };

    static ItemKeys RecordsOf(string kind) => kind switch
    {
        "skins" => SaveKeys.Skinunlock,
        "Flags" => SaveKeys.Flagunlock,
        _ => SaveKeys.Rimunlock,
    };

    static IntKey ChosenOf(string kind) => kind switch
    {
        "skins" => SaveKeys.Lastskinunlocked,
        "Flags" => SaveKeys.Lastflagunlocked,
        _ => SaveKeys.Lastrimunlocked,
    };

    static IntKey FreeFlagOf(string kind) => kind switch
    {
        "skins" => SaveKeys.Skininapp,
        "Flags" => SaveKeys.Flaginapp,
        _ => SaveKeys.Rimsinapp,
    };

    /// <summary>
    /// The unlock record of item <paramref name="index"/> of a catalogue: the prefix and the item's text form,
    /// its asset name and type. Records hold the item's index once it is unlocked; an absent one reads 0, so
    /// item 0 is owned from the start.
    /// </summary>
    internal int Record(string kind, int index)
    {
        var items = ItemsOf(kind);
        if (index < 0 || index >= items.Length || items[index] is not { } item) return 0;
        return RecordsOf(kind)[TextForm(item, kind == "rims" ? "Sprite" : "Texture")].Get();
    }

    void SetRecord(string kind, int index)
    {
        var items = ItemsOf(kind);
        if (index < 0 || index >= items.Length || items[index] is not { } item) return;
        RecordsOf(kind)[TextForm(item, kind == "rims" ? "Sprite" : "Texture")].Set(index);
    }

    /// <summary>An asset as text: its name and its type, "Skin Woodland (Texture)".</summary>
    static string TextForm(Texture item, string type) => $"{item.Name} ({type})";

    static readonly HashSet<string> warnedChoice = new();

    /// <summary>
    /// The item a chosen-item key names. An index outside the catalogue (an edited save) wears item 0, as an
    /// absent key does, with one warning.
    /// </summary>
    static Texture? Chosen(Texture?[] items, IntKey key)
    {
        var index = key.Get();
        if (index >= 0 && index < items.Length) return items[index];
        if (warnedChoice.Add(key.Name + "=" + index))
            Log.Warning($"Stored \"{key.Name}\" {index} is not an item of the catalogue (0 to {items.Length - 1}); wearing item 0");
        return items.Length > 0 ? items[0] : null;
    }

    int PriceAt(float position)
    {
        var i = (int)position - 1;
        return i >= 0 && i < priceforcustomization.Length ? priceforcustomization[i] : 0;
    }

    static SceneObject? FirstChild(SceneObject? o) => o is { ChildCount: > 0 } ? o.GetChild(0) : null;

    static void Show(SceneObject? o)
    {
        if (o != null && !o.ActiveSelf) o.SetActive(true);
    }

    static void Hide(SceneObject? o)
    {
        if (o != null && o.ActiveSelf) o.SetActive(false);
    }

    void SetPriceLabel(string text)
    {
        if (FirstChild(allthingsprice)?.GetComponent<Text>() is { } label) label.Value = text;
    }

    void ShowUnlock(bool shown)
    {
        SetShown(allthingsbuy, shown);
        SetShown(allthingsprice, shown);
    }

    // ---------------------------------------------------------------- opening a kind

    /// <summary>The kind chooser in place of the main panel.</summary>
    public void Customization()
    {
        SetShown(mainmenupanel, false);
        SetShown(customizationpanel, true);
    }

    /// <summary>Opens the item browser of a catalogue kind at its first item.</summary>
    public void Opencustomizationbutton(string name)
    {
        nameofbutton = name;
        SetShown(changeallthingspanel, true);
        // Flags come in their own colours.
        SetShown(colorspanel, name != "Flags");
        SetShown(customizationpanel, false);
        changeallthingsslider?.SetValueWithoutNotify(1);
        sliderval = 1;
        checkunlock();
    }

    /// <summary>Opens the swatches of tyre paint or of the glow; an unlocked glow is switched on and shown.</summary>
    public void openledsortires(string name)
    {
        nameofbutton = name;
        SetShown(colorspanel, true);
        SetShown(customizationpanel, false);
        checkunlock();
        if (name == "led" && SaveKeys.Led.Get() == 1)
        {
            SaveKeys.Carleddefault.Set(1);
            Show(FirstChild(SceneObject.FindWithTag("led")));
        }
    }

    /// <summary>Opens the swatches and the tint slider.</summary>
    public void opentint(string name)
    {
        nameofbutton = name;
        SetShown(colorspanel, true);
        SetShown(tintpanel, true);
        SetShown(customizationpanel, false);
        checkunlock();
    }

    /// <summary>Opens the swatches and the plate's text input; an unlocked plate is switched on.</summary>
    public void opentext(string name)
    {
        if (SaveKeys.Text.Get() == 1) SaveKeys.Cartextdefault.Set(1);
        nameofbutton = name;
        SetShown(colorspanel, true);
        SetShown(textpanel, true);
        SetShown(customizationpanel, false);
        if (cartext != null) cartext.Placeholder = PlateText.Shown(Constants.currentcar);
        checkunlock();
    }

    // ---------------------------------------------------------------- browsing

    /// <summary>
    /// One step of the item browser ("up" or the other step button, whichever was pressed), then a preview of the
    /// item on the vehicle, owned or not.
    /// </summary>
    public void Changeallthings()
    {
        var p = Position;
        if (EventSystem.Selected?.Name == "up")
        {
            if (p < LastPosition) p++;
        }
        else if (p > 1)
        {
            p--;
        }
        changeallthingsslider?.SetValueWithoutNotify(p);
        sliderval = p;
        if (nameofbutton.Length == 0) return;

        var i = p - 1;
        switch (nameofbutton)
        {
            case "skins":
                if (Body is { } body && i < carsskins.Length) body.MainTexture = carsskins[i];
                currentcarskin = i;
                break;
            case "Flags":
                if (SaveKeys.Flag.Get() == 1) SaveKeys.Carflagdefault.Set(1);
                if (FirstChild(SceneObject.FindWithTag("flagtop")) is { } cloth)
                {
                    Show(cloth);
                    if (cloth.GetComponent<MeshRenderer>()?.Material is { } m && i < flagtexture.Length) m.MainTexture = flagtexture[i];
                }
                currentflag = i;
                break;
            case "rims":
                if (SaveKeys.Rim.Get() == 1) SaveKeys.Carrimdefault.Set(1);
                foreach (var top in SceneObject.FindAllWithTag("wheeltop"))
                {
                    if (FirstChild(top) is not { } decal) continue;
                    Show(decal);
                    if (decal.GetComponent<SpriteDisplay>() is { } sprite && i < rimstexture.Length) sprite.Sprite = rimstexture[i];
                }
                // The decals bound when the vehicle was shown leave out those a reset had hidden; now that they
                // show again the colour swatches and the commit step must reach them too.
                rim = SceneObject.FindAllWithTag("rim");
                currentrim = i;
                break;
            default:
                return;
        }
        checkunlock();
    }

    // ---------------------------------------------------------------- lock state and price

    /// <summary>The unlock button and price tag, shown for what is still locked, with its price.</summary>
    public void checkunlock()
    {
        var kind = nameofbutton;
        switch (kind)
        {
            case "skins" or "Flags" or "rims":
                var i = Position - 1;
                ShowUnlock(Record(kind, i) != i);
                break;
            case "tires" or "led" or "tint" or "text":
                var unlocked = SingleFlagOf(kind).Get() == 1;
                ShowUnlock(!unlocked);
                if (!unlocked) SetPriceLabel(SingleUnlockPrice.ToString(System.Globalization.CultureInfo.InvariantCulture));
                break;
            default:
                return;
        }
        if (IsCatalogue(kind) && allthingsprice is { ActiveSelf: true })
        {
            // Free only where this catalogue's own free-unlock flag is set: that is the flag the unlock honours.
            SetPriceLabel(FreeFlagOf(kind).Get() == 1 ? "Free" : PriceAt(sliderval).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    static IntKey SingleFlagOf(string kind) => kind switch
    {
        "tires" => SaveKeys.Tirespaint,
        "led" => SaveKeys.Led,
        "tint" => SaveKeys.Tint,
        _ => SaveKeys.Text,
    };

    // ---------------------------------------------------------------- unlocking

    /// <summary>Unlocks the item on show (at its price, or free where the catalogue's free flag is set) or the current single-unlock kind (1000).</summary>
    public void Unlockcustomization()
    {
        var kind = nameofbutton;
        if (IsCatalogue(kind))
        {
            var i = Position - 1;
            if (FreeFlagOf(kind).Get() == 1)
            {
                SetRecord(kind, i);
                ChosenOf(kind).Set(i);
                ShowUnlock(false);
                return;
            }
            var price = PriceAt(sliderval);
            if (SaveKeys.Score.Get() < price)
            {
                NotEnough(price, gems: false, "this one");
                return;
            }
            if (kind == "Flags")
            {
                SaveKeys.Carflagdefault.Set(1);
                SaveKeys.Flag.Set(1);
            }
            else if (kind == "rims")
            {
                SaveKeys.Carrimdefault.Set(1);
                SaveKeys.Rim.Set(1);
            }
            Pay(price);
            SetRecord(kind, i);
            ChosenOf(kind).Set(i);
        }
        else if (kind is "tires" or "led" or "tint" or "text")
        {
            if (SaveKeys.Score.Get() < SingleUnlockPrice)
            {
                NotEnough(SingleUnlockPrice, gems: false, "this one");
                return;
            }
            var car = Constants.currentcar;
            switch (kind)
            {
                case "tires":
                    SaveKeys.Cartiresdefault[car].Set(1);
                    Pay(SingleUnlockPrice);
                    SaveKeys.Tirespaint.Set(1);
                    break;
                case "led":
                    SaveKeys.Carleddefault.Set(1);
                    Show(FirstChild(SceneObject.FindWithTag("led")));
                    SaveKeys.Led.Set(1);
                    Pay(SingleUnlockPrice);
                    break;
                case "tint":
                    SaveKeys.Cartintdefault[car].Set(1);
                    Pay(SingleUnlockPrice);
                    Show(led?.Owner);
                    SaveKeys.Tint.Set(1);
                    break;
                default:
                    SaveKeys.Cartextdefault.Set(1);
                    Pay(SingleUnlockPrice);
                    SaveKeys.Text.Set(1);
                    break;
            }
        }
        else
        {
            return;
        }
        ShowUnlock(false);
        applycustomization();
    }

    /// <summary>Takes the price from the money as it stands in the store, and shows what is left.</summary>
    void Pay(int price)
    {
        Progress.AddMoney(-price);
        scoretext();
    }

    // ---------------------------------------------------------------- commit or revert

    /// <summary>
    /// Leaving a kind: an item left on show that is not owned gives way to the last one bought; the single-unlock
    /// kinds drop their preview colour unless they are unlocked.
    /// </summary>
    public void applycustomization()
    {
        var kind = nameofbutton;
        switch (kind)
        {
            case "skins":
            {
                var r = Record(kind, Position - 1);
                if (r != currentcarskin && Body is { } body) body.MainTexture = Chosen(carsskins, SaveKeys.Lastskinunlocked);
                currentcarskin = r;
                SaveKeys.Carskindefault.Set(1);
                break;
            }
            case "Flags":
            {
                var r = Record(kind, Position - 1);
                if (r != currentflag && flag?.GetComponent<MeshRenderer>()?.Material is { } m)
                    m.MainTexture = Chosen(flagtexture, SaveKeys.Lastflagunlocked);
                currentflag = r;
                break;
            }
            case "rims":
            {
                var r = Record(kind, Position - 1);
                if (r != currentrim)
                {
                    var chosen = Chosen(rimstexture, SaveKeys.Lastrimunlocked);
                    foreach (var decal in rim)
                        if (decal.GetComponent<SpriteDisplay>() is { } sprite) sprite.Sprite = chosen;
                }
                currentrim = r;
                break;
            }
            case "tires":
                if (SaveKeys.Tirespaint.Get() != 1 && tyre != null) tyre.MainColor = Rgba.White;
                break;
            case "led":
                if (SaveKeys.Led.Get() != 1 && SaveKeys.Carleddefault.Get() == 1)
                {
                    led = SceneObject.FindWithTag("carglow")?.GetComponent<ParticleEmitter>();
                    if (led != null) led.StartColor = new Rgba(1, 0, 0, 1) with { A = 0.2f };
                }
                break;
            case "tint":
                if (SaveKeys.Tint.Get() != 1 && glass != null)
                {
                    glass.MainColor = new Rgba(0, 0, 0, 1) with { A = 0.1f };
                    mycol = new Rgba(0, 0, 0, 0.1f);
                }
                break;
            case "text":
            {
                var plate = FirstChild(SceneObject.FindWithTag("text"));
                var label = plate?.GetComponent<TextLabel3D>();
                if (SaveKeys.Text.Get() == 1)
                {
                    if (cartext != null) cartext.CharacterLimit = PlateText.MaxLength;
                    if (label != null) label.Text = PlateText.Shown(Constants.currentcar);
                }
                else
                {
                    if (label != null) label.Text = "";
                    if (plate?.GetComponent<MeshRenderer>()?.Material is { } m) m.MainColor = Rgba.White;
                }
                break;
            }
        }
    }

    /// <summary>Leaves the kind on show for the chooser, committing or reverting its preview.</summary>
    void CloseKind()
    {
        SetShown(colorspanel, false);
        SetShown(customizationpanel, true);
        applycustomization();
        ShowUnlock(false);
    }

    /// <summary>
    /// Leaving the garage with a kind open closes it as Back would: the previews are on materials the road shares,
    /// so without this a skin, flag, tyre paint or tint never bought would ride along for the rest of the run.
    /// </summary>
    void LeaveCustomization()
    {
        if (CustomizationKindBack()) checkcustomizationdefault();
    }

    /// <summary>The back step of the kind chooser: to the garage's main panel. False when the chooser is not open.</summary>
    bool CustomizationMenuBack()
    {
        if (customizationpanel is not { ActiveSelf: true }) return false;
        customizationpanel.SetActive(false);
        SetShown(mainmenupanel, true);
        return true;
    }

    /// <summary>
    /// The back step of an open kind: the item browser, the tint slider or the text input closes (the first of
    /// them shown) and the kind closes with it; with only the swatches open, the kind closes. False when no kind
    /// panel is open.
    /// </summary>
    bool CustomizationKindBack()
    {
        foreach (var panel in new[] { customizationopener, tintpanel, textpanel })
        {
            if (panel is not { ActiveSelf: true }) continue;
            panel.SetActive(false);
            CloseKind();
            return true;
        }
        if (colorspanel is not { ActiveSelf: true }) return false;
        CloseKind();
        return true;
    }

    // ---------------------------------------------------------------- default look and load passes

    /// <summary>
    /// Hides the parts of kinds that are switched off: skin, rim decals, flag, glow, plate. The first vehicle
    /// always keeps the parts its model carries.
    /// </summary>
    public void checkcustomizationdefault()
    {
        if (Constants.currentcar == 0) return;
        leds = SceneObject.FindWithTag("carglow");
        if (SaveKeys.Carskindefault.Get() == 0 && Body is { } body) body.MainTexture = null;
        if (SaveKeys.Carrimdefault.Get() == 0)
            foreach (var top in SceneObject.FindAllWithTag("wheeltop"))
                Hide(FirstChild(top));
        if (SaveKeys.Carflagdefault.Get() == 0 && SceneObject.FindWithTag("flag") != null) Hide(flag);
        if (SaveKeys.Carleddefault.Get() == 0 && leds != null) Hide(leds);
        if (SaveKeys.Cartextdefault.Get() == 0 && SceneObject.FindWithTag("3dtext") != null) Hide(textmesh);
    }

    /// <summary>The chosen skin and the vehicle's body colour, while skins are switched on.</summary>
    public void Applyskin()
    {
        if (SaveKeys.Carskindefault.Get() != 1 || Body is not { } body) return;
        body.MainTexture = Chosen(carsskins, SaveKeys.Lastskinunlocked);
        if (BodyColor(SaveKeys.Carscolor[Constants.currentcar].Get()) is { } c) body.MainColor = c;
    }

    /// <summary>The colour a stored body colour name restores; null for any other name.</summary>
    public static Rgba? BodyColor(string name) => name switch
    {
        "red" => new Rgba(1, 0, 0, 1),
        "white" => new Rgba(1, 1, 1, 1),
        "black" => new Rgba(0, 0, 0, 1),
        "yellow" => new Rgba(1, 0.9215686f, 0.01568628f, 1),
        "green" => new Rgba(0, 1, 0, 1),
        "blue" => new Rgba(0, 0, 1, 1),
        _ => null,
    };

    /// <summary>The chosen flag on the shown flag cloth, while flags are switched on.</summary>
    public void Applyflag()
    {
        if (SaveKeys.Carflagdefault.Get() != 1) return;
        if (FirstChild(SceneObject.FindWithTag("flagtop"))?.GetComponent<MeshRenderer>()?.Material is { } m)
            m.MainTexture = Chosen(flagtexture, SaveKeys.Lastflagunlocked);
    }

    /// <summary>The stored glow colour, at the glow's alpha 0.2, while the glow is bought and switched on.</summary>
    public void Applyled()
    {
        if (SaveKeys.Led.Get() != 1 || SaveKeys.Carleddefault.Get() != 1) return;
        if (SceneObject.FindWithTag("carglow")?.GetComponent<ParticleEmitter>() is { } glow && StoredColor.TryRead(SaveKeys.Ledcolor, out var c))
            glow.StartColor = c with { A = 0.2f };
    }

    /// <summary>The vehicle's stored plate, while the plate is bought and switched on (its colour is left as it is here).</summary>
    public void ApplyText()
    {
        if (SaveKeys.Text.Get() != 1 || SaveKeys.Cartextdefault.Get() != 1) return;
        if (SceneObject.FindWithTag("3dtext")?.GetComponent<TextLabel3D>() is { } label)
            label.Text = PlateText.Shown(Constants.currentcar);
    }

    /// <summary>The chosen rim decal and the stored rim colour on every wheel, while rim decals are switched on.</summary>
    public void applyrims()
    {
        if (SaveKeys.Carrimdefault.Get() != 1) return;
        var chosen = Chosen(rimstexture, SaveKeys.Lastrimunlocked);
        var tinted = StoredColor.TryRead(SaveKeys.Rimcolor, out var c);
        foreach (var top in SceneObject.FindAllWithTag("wheeltop"))
        {
            if (FirstChild(top)?.GetComponent<SpriteDisplay>() is not { } sprite) continue;
            sprite.Sprite = chosen;
            if (tinted) sprite.Color = c;
        }
    }

    // ---------------------------------------------------------------- swatches, tint, plate, reset

    /// <summary>The pressed swatch's colour on the current kind's part; body, rim, glow and plate colours are remembered.</summary>
    public void changecolors()
    {
        if (EventSystem.Selected is not { } swatch || swatch.GetComponent<Image>() is not { } image) return;
        var ui = image.Color;
        var c = Rgba.FromBytes(ui.R, ui.G, ui.B, ui.A);
        var name = swatch.Name;
        switch (nameofbutton)
        {
            case "skins":
                if (Body is { } body) body.MainColor = c;
                SaveKeys.Carscolor[Constants.currentcar].Set(name);
                break;
            case "rims":
                foreach (var decal in rim)
                    if (decal.GetComponent<SpriteDisplay>() is { } sprite) sprite.Color = c;
                if (rim.Count > 0) SaveKeys.Rimcolor.Set(StoredColor.Hex(c));
                break;
            case "tires":
                if (tyre != null) tyre.MainColor = c;
                break;
            case "tint":
                if (glass == null) break;
                glass.MainColor = c;
                mycol = glass.MainColor;
                var alpha = tintslider?.Value ?? mycol.A;
                glass.MainColor = mycol with { A = alpha };
                mycol = mycol with { A = alpha };
                break;
            case "led":
                if (SaveKeys.Led.Get() != 1) break;
                var holder = FirstChild(SceneObject.FindWithTag("led"));
                Show(holder);
                if (holder?.GetComponent<ParticleEmitter>() is { } glow)
                {
                    glow.StartColor = c;
                    glow.StartColor = c with { A = 0.2f };
                    SaveKeys.Ledcolor.Set(StoredColor.Hex(glow.StartColor));
                }
                break;
            case "text":
                var plate = FirstChild(SceneObject.FindWithTag("text"));
                Show(plate);
                if (plate?.GetComponent<MeshRenderer>()?.Material is { } m) m.MainColor = c;
                SaveKeys.Textcolor.Set(StoredColor.Hex(c));
                break;
        }
    }

    /// <summary>The tint slider sets the windows' opacity (for the run; it is not stored).</summary>
    public void changetint()
    {
        if (glass == null) return;
        var alpha = tintslider?.Value ?? 0;
        mycol = glass.MainColor;
        glass.MainColor = mycol with { A = alpha };
        mycol = mycol with { A = alpha };
    }

    /// <summary>What is typed shows on the plate at once, and is remembered once the plate is bought.</summary>
    public void writecartext()
    {
        var plate = FirstChild(SceneObject.FindWithTag("text"));
        Show(plate);
        if (cartext == null) return;
        cartext.CharacterLimit = PlateText.MaxLength;
        var typed = PlateText.Clean(cartext.Text);
        if (plate?.GetComponent<TextLabel3D>() is not { } label) return;
        label.Text = typed;
        if (SaveKeys.Text.Get() == 1) SaveKeys.Textcar[Constants.currentcar].Set(label.Text);
    }

    /// <summary>Switches the current kind off; unlocks, choices and stored colours stay for when it is switched on again.</summary>
    public void Reset()
    {
        var car = Constants.currentcar;
        switch (nameofbutton)
        {
            case "skins":
                if (Body is { } body) body.MainTexture = null;
                SaveKeys.Carskindefault.Set(0);
                break;
            case "rims":
                foreach (var top in SceneObject.FindAllWithTag("wheeltop"))
                    Hide(FirstChild(top));
                SaveKeys.Carrimdefault.Set(0);
                break;
            case "Flags":
                Hide(flag);
                SaveKeys.Carflagdefault.Set(0);
                break;
            case "led":
                Hide(SceneObject.FindWithTag("carglow"));
                SaveKeys.Carleddefault.Set(0);
                break;
            case "tires":
                if (tyre != null) tyre.MainColor = new Rgba(1, 1, 1, 1);
                SaveKeys.Cartiresdefault[car].Set(0);
                break;
            case "tint":
                if (glass != null)
                {
                    mycol = glass.MainColor with { A = 0 };
                    glass.MainColor = mycol;
                }
                tintslider?.SetValueWithoutNotify(0);
                SaveKeys.Cartintdefault[car].Set(0);
                break;
            case "text":
                Hide(textmesh);
                SaveKeys.Cartextdefault.Set(0);
                break;
        }
    }
}
