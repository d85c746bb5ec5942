using System.Diagnostics.CodeAnalysis;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Rendering;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Garage;

/// <summary>
/// The controls of an open kind that change its part in place: the colour swatches, the tint slider, the plate's
/// text input, and the reset that switches a kind off without losing what was bought.
/// </summary>
[SuppressMessage("Style", "IDE1006", Justification = "The garage keeps the names its screens, saves and scripts use.")]
public partial class CarSelection
{
    /// <summary>The pressed swatch's colour on the current kind's part; body, rim, glow and plate colours are remembered.</summary>
    public void changecolors()
    {
        if (EventSystem.Selected is not { } swatch || swatch.GetComponent<Image>() is not { } image) return;
        var ui = image.Color;
        var c = Rgba.FromBytes(ui.R, ui.G, ui.B, ui.A);
        var name = swatch.Name;
        switch (Kind)
        {
            case CosmeticKind.Skins:
                if (Body is { } body) body.MainColor = c;
                SaveKeys.Carscolor[Constants.ChosenVehicle].Set(name);
                break;
            case CosmeticKind.Rims:
                foreach (var decal in rim)
                    if (decal.GetComponent<SpriteDisplay>() is { } sprite) sprite.Color = c;
                if (rim.Count > 0) SaveKeys.Rimcolor.Set(StoredColor.Hex(c));
                break;
            case CosmeticKind.Tires:
                if (tyre != null) tyre.MainColor = c;
                break;
            case CosmeticKind.Tint:
                if (glass == null) break;
                glass.MainColor = c;
                mycol = glass.MainColor;
                var alpha = tintslider?.Value ?? mycol.A;
                glass.MainColor = mycol with { A = alpha };
                mycol = mycol with { A = alpha };
                break;
            case CosmeticKind.Led:
                if (SaveKeys.Led.Get() != 1) break;
                var holder = FirstChild(SceneObject.FindWithTag("led"));
                Show(holder);
                if (holder?.GetComponent<ParticleEmitter>() is { } glow)
                {
                    glow.StartColor = c;
                    glow.StartColor = c with { A = VehicleDressing.GlowAlpha };
                    SaveKeys.Ledcolor.Set(StoredColor.Hex(glow.StartColor));
                }
                break;
            case CosmeticKind.Text:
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
        if (SaveKeys.Text.Get() == 1) SaveKeys.Textcar[Constants.ChosenVehicle].Set(label.Text);
    }

    /// <summary>Switches the current kind off; unlocks, choices and stored colours stay for when it is switched on again.</summary>
    public void Reset()
    {
        var car = Constants.ChosenVehicle;
        switch (Kind)
        {
            case CosmeticKind.Skins:
                if (Body is { } body) body.MainTexture = null;
                SaveKeys.Carskindefault.Set(0);
                break;
            case CosmeticKind.Rims:
                foreach (var top in SceneObject.FindAllWithTag("wheeltop"))
                    Hide(FirstChild(top));
                SaveKeys.Carrimdefault.Set(0);
                break;
            case CosmeticKind.Flags:
                Hide(flag);
                SaveKeys.Carflagdefault.Set(0);
                break;
            case CosmeticKind.Led:
                Hide(SceneObject.FindWithTag("carglow"));
                SaveKeys.Carleddefault.Set(0);
                break;
            case CosmeticKind.Tires:
                if (tyre != null) tyre.MainColor = new Rgba(1, 1, 1, 1);
                SaveKeys.Cartiresdefault[car].Set(0);
                break;
            case CosmeticKind.Tint:
                if (glass != null)
                {
                    mycol = glass.MainColor with { A = 0 };
                    glass.MainColor = mycol;
                }
                tintslider?.SetValueWithoutNotify(0);
                SaveKeys.Cartintdefault[car].Set(0);
                break;
            case CosmeticKind.Text:
                Hide(textmesh);
                SaveKeys.Cartextdefault.Set(0);
                break;
        }
    }
}
