using System.Diagnostics.CodeAnalysis;

namespace Trailbreaker.Game.Garage;

/// <summary>
/// The stored look on the shown vehicle, through its dressing (<see cref="VehicleDressing"/>, the one the road
/// uses): the default-look pass hides the parts of kinds that are switched off on every vehicle but the starter,
/// and the load passes put the stored skin and body colour, flag, glow colour, plate and rim decals back at
/// garage start and after every vehicle change.
/// </summary>
[SuppressMessage("Style", "IDE1006", Justification = "The garage keeps the names its screens, saves and scripts use.")]
public partial class CarSelection
{
    /// <summary>
    /// Hides the parts of kinds that are switched off: skin, rim decals, flag, glow, plate. The starter always
    /// keeps the parts its model carries.
    /// </summary>
    public void checkcustomizationdefault() => Dressing?.DefaultLook(Body);

    /// <summary>The chosen skin and the vehicle's body colour, while skins are switched on.</summary>
    public void Applyskin()
    {
        if (Body is { } body) Dressing?.DressSkin(body, carsskins);
    }

    /// <summary>The chosen flag on the flag cloth, while flags are switched on.</summary>
    public void Applyflag() => Dressing?.DressFlag(flagtexture);

    /// <summary>The stored glow colour, at the glow's alpha 0.2, while the glow is bought and switched on.</summary>
    public void Applyled() => Dressing?.DressGlow();

    /// <summary>The vehicle's stored plate and its colour, while the plate is bought and switched on.</summary>
    public void ApplyText() => Dressing?.DressPlate();

    /// <summary>The chosen rim decal and the stored rim colour on every wheel, while rim decals are switched on.</summary>
    public void applyrims() => Dressing?.DressRims(rimstexture);
}
