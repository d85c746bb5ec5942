using System.Diagnostics.CodeAnalysis;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Rendering;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Garage;

/// <summary>
/// The customisation of the shown vehicle: opening one of the seven kinds (<see cref="CosmeticKind"/>),
/// browsing a catalogue's items with previews straight on the vehicle, and leaving a kind, which keeps what is
/// owned and puts back the last item bought. Buying is in CarSelection.Unlocks.cs, the stored look put back on
/// the vehicle in CarSelection.Look.cs, the colours, tint, plate and reset in CarSelection.Paint.cs.
/// </summary>
[SuppressMessage("Style", "IDE1006", Justification = "The garage keeps the names its screens, saves and scripts use.")]
public partial class CarSelection
{
    /// <summary>Class-wide, for the run: the skin, flag and rim decal last previewed or committed.</summary>
    public static int currentcarskin, currentflag, currentrim;

    /// <summary>The run's cosmetics state: no item previewed, and no garage from an earlier run.</summary>
    internal static void ResetRun()
    {
        currentcarskin = currentflag = currentrim = 0;
        instance = null;
    }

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

    /// <summary>The open kind's name, as its controls carry it ("skins", "Flags", ...); empty before one is opened.</summary>
    public string nameofbutton = "";
    public float sliderval;
    public Rgba mycol;
    public ParticleEmitter? led;
    public SceneObject? flag;
    public List<SceneObject> rim = new();
    public SceneObject? textmesh;

    /// <summary>The highest browse position a step reaches.</summary>
    const int LastPosition = 13;

    /// <summary>The open kind.</summary>
    internal CosmeticKind Kind => CosmeticKinds.Parse(nameofbutton);

    Material? Body => Constants.ChosenVehicle >= 0 && Constants.ChosenVehicle < carcolor.Length ? carcolor[Constants.ChosenVehicle] : null;

    /// <summary>The browse position: the slider's value as a whole number.</summary>
    int Position => changeallthingsslider != null ? (int)MathF.Floor(changeallthingsslider.Value) : 1;

    Texture?[] ItemsOf(CosmeticKind kind) => kind switch
    {
        CosmeticKind.Skins => carsskins,
        CosmeticKind.Flags => flagtexture,
        CosmeticKind.Rims => rimstexture,
        _ => [],
    };

    static SceneObject? FirstChild(SceneObject? o) => o is { ChildCount: > 0 } ? o.GetChild(0) : null;

    static void Show(SceneObject? o)
    {
        if (o != null && !o.ActiveSelf) o.SetActive(true);
    }

    static void Hide(SceneObject? o)
    {
        if (o != null && o.ActiveSelf) o.SetActive(false);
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
        SetShown(colorspanel, Kind != CosmeticKind.Flags);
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
        if (Kind == CosmeticKind.Led && SaveKeys.Led.Get() == 1)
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
        if (cartext != null) cartext.Placeholder = PlateText.Shown(Constants.ChosenVehicle);
        checkunlock();
    }

    // ---------------------------------------------------------------- browsing

    /// <summary>One step of the item browser: forward for the "up" step button, back for the other one.</summary>
    public void Changeallthings() => BrowseItems(EventSystem.Selected?.Name == "up" ? +1 : -1);

    /// <summary>
    /// One step of the item browser (+1 forward, -1 back), held to positions 1 to 13, then a preview of the item on
    /// the vehicle, owned or not.
    /// </summary>
    internal void BrowseItems(int step)
    {
        var p = Position;
        if (step > 0 && p < LastPosition) p++;
        else if (step < 0 && p > 1) p--;
        changeallthingsslider?.SetValueWithoutNotify(p);
        sliderval = p;
        if (Kind == CosmeticKind.None) return;

        var i = p - 1;
        switch (Kind)
        {
            case CosmeticKind.Skins:
                if (Body is { } body && i < carsskins.Length) body.MainTexture = carsskins[i];
                currentcarskin = i;
                break;
            case CosmeticKind.Flags:
                if (SaveKeys.Flag.Get() == 1) SaveKeys.Carflagdefault.Set(1);
                if (FirstChild(SceneObject.FindWithTag("flagtop")) is { } cloth)
                {
                    Show(cloth);
                    if (cloth.GetComponent<MeshRenderer>()?.Material is { } m && i < flagtexture.Length) m.MainTexture = flagtexture[i];
                }
                currentflag = i;
                break;
            case CosmeticKind.Rims:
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

    // ---------------------------------------------------------------- commit or revert

    /// <summary>
    /// Leaving a kind: an item left on show that is not owned gives way to the last one bought; the single-unlock
    /// kinds drop their preview colour unless they are unlocked.
    /// </summary>
    public void applycustomization()
    {
        var kind = Kind;
        switch (kind)
        {
            case CosmeticKind.Skins:
            {
                var r = Record(kind, Position - 1);
                if (r != currentcarskin && Body is { } body) body.MainTexture = VehicleDressing.Chosen(carsskins, SaveKeys.Lastskinunlocked);
                currentcarskin = r;
                SaveKeys.Carskindefault.Set(1);
                break;
            }
            case CosmeticKind.Flags:
            {
                var r = Record(kind, Position - 1);
                if (r != currentflag && flag?.GetComponent<MeshRenderer>()?.Material is { } m)
                    m.MainTexture = VehicleDressing.Chosen(flagtexture, SaveKeys.Lastflagunlocked);
                currentflag = r;
                break;
            }
            case CosmeticKind.Rims:
            {
                var r = Record(kind, Position - 1);
                if (r != currentrim)
                {
                    var chosen = VehicleDressing.Chosen(rimstexture, SaveKeys.Lastrimunlocked);
                    foreach (var decal in rim)
                        if (decal.GetComponent<SpriteDisplay>() is { } sprite) sprite.Sprite = chosen;
                }
                currentrim = r;
                break;
            }
            case CosmeticKind.Tires:
                if (SaveKeys.Tirespaint.Get() != 1 && tyre != null) tyre.MainColor = Rgba.White;
                break;
            case CosmeticKind.Led:
                if (SaveKeys.Led.Get() != 1 && SaveKeys.Carleddefault.Get() == 1)
                {
                    led = SceneObject.FindWithTag("carglow")?.GetComponent<ParticleEmitter>();
                    if (led != null) led.StartColor = new Rgba(1, 0, 0, 1) with { A = VehicleDressing.GlowAlpha };
                }
                break;
            case CosmeticKind.Tint:
                if (SaveKeys.Tint.Get() != 1 && glass != null)
                {
                    glass.MainColor = new Rgba(0, 0, 0, 1) with { A = 0.1f };
                    mycol = new Rgba(0, 0, 0, 0.1f);
                }
                break;
            case CosmeticKind.Text:
            {
                var plate = FirstChild(SceneObject.FindWithTag("text"));
                var label = plate?.GetComponent<TextLabel3D>();
                if (SaveKeys.Text.Get() == 1)
                {
                    if (cartext != null) cartext.CharacterLimit = PlateText.MaxLength;
                    if (label != null) label.Text = PlateText.Shown(Constants.ChosenVehicle);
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
}
