using Trailbreaker.Game.Run;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Rendering;
using Trailbreaker.Platform.Vehicles;

namespace Trailbreaker.Game.Vehicles;

/// <summary>Where a vehicle is dressed: on the garage's turntable, or at the start of a level.</summary>
public enum DressingPlace { Garage, Road }

/// <summary>
/// The one way a vehicle's rig is set up and dressed from the store: springs, wheel gap, tyre size and the
/// upgrades (the setup), and the default look and the stored skin, flag, glow, plate and rim decals (the look).
/// The garage's turntable and the road both dress through here, so one store gives one vehicle.
///
/// Each part is found among the vehicle's own descendants by its tag (see <see cref="VehicleRigBuilder"/>).
/// A stored value outside its range is used held inside it and named in a warning; the garage, which reads
/// again at every step, names each bad value once a visit, the road once a level start.
///
/// The two places differ in one rule, <see cref="Dresses"/>: on the road a vehicle that keeps its parts (the
/// starter) wears its stored rims, flag, glow and plate even where they are switched off or were never bought;
/// in the garage it wears them only as every other vehicle does. Which steps run when is each place's own:
/// the garage puts the gap and the tyre widening on a rig once a visit, the road runs its steps once, in a fixed
/// order. The body's material is the vehicle's own for the whole run (<see cref="VehicleMaterials"/>): the garage
/// dresses it, and the road shows what the garage left on it.
/// </summary>
public sealed class VehicleDressing
{
    /// <summary>The glow's particles are always this transparent, whatever colour they take.</summary>
    public const float GlowAlpha = 0.2f;

    public VehicleDressing(SceneObject vehicle, int index, DressingPlace place)
    {
        Vehicle = vehicle;
        Index = index;
        Place = place;
    }

    public SceneObject Vehicle { get; }

    /// <summary>The vehicle's index in the roster: the number its stored keys end in.</summary>
    public int Index { get; }

    public DressingPlace Place { get; }

    /// <summary>
    /// A setup to put on in place of the stored one (a replay drives with its record's); null reads the store at
    /// every step, as the garage's sliders need.
    /// </summary>
    public VehicleSetup? Setup { get; set; }

    /// <summary>Vehicle <paramref name="car"/>'s stored setup, each value read inside its range as the road reads it.</summary>
    public static VehicleSetup StoredSetup(int car)
    {
        var d = new VehicleDressing(null!, car, DressingPlace.Road);
        return new VehicleSetup(d.StoredSpring(rear: false), d.StoredSpring(rear: true), d.StoredGap, d.StoredRadius,
            d.Level(SaveKeys.Speedbike[car]), d.Level(SaveKeys.Brakebike[car]));
    }

    bool KeepsParts => VehicleRoster.KeepsCosmeticParts(Index);

    // ---------------------------------------------------------------- parts

    /// <summary>
    /// Finds the wheels among the vehicle's own parts: the four wheel components under "wheelcolliders" in the
    /// vehicle package's order (0 rear right, 1 front right, 2 rear left, 3 front left; none when the rig has
    /// fewer than four), the visible wheels ("orignalcolliders") and the suspension. The setup steps act on what
    /// was found.
    /// </summary>
    public void BindWheels()
    {
        var wheels = new List<WheelCollider>(4);
        if (Part(VehicleController.WheelsTag) is { ChildCount: >= 4 } holder)
            for (var i = 0; i < 4; i++)
                if (holder.GetChild(i).GetComponent<WheelCollider>() is { } w) wheels.Add(w);
        Wheels = wheels;
        VisibleWheels = Part(VehicleRigBuilder.WheelVisualsTag);
        Suspension = Part("suspension");
    }

    /// <summary>Finds the cosmetic parts: the rim decals, the flag cloth, the glow and the plate. The look steps act on what was found.</summary>
    public void BindLook()
    {
        RimDecals = Vehicle.SelfAndDescendants().Where(o => o.Tag == "rim").ToList();
        FlagCloth = Part("flag");
        Glow = Part("carglow");
        Plate = Part("3dtext");
    }

    SceneObject? Part(string tag)
    {
        foreach (var o in Vehicle.SelfAndDescendants())
            if (o.Tag == tag) return o;
        return null;
    }

    /// <summary>The four wheel components, rear right, front right, rear left, front left (<see cref="BindWheels"/>).</summary>
    public IReadOnlyList<WheelCollider> Wheels { get; private set; } = [];

    /// <summary>The visible wheels; their children widen with the tyre radius.</summary>
    public SceneObject? VisibleWheels { get; private set; }

    /// <summary>The axles and springs; they widen with the wheel gap.</summary>
    public SceneObject? Suspension { get; private set; }

    static bool IsRear(int wheel) => wheel is 0 or 2;

    /// <summary>The rim decals, one on each shown wheel (<see cref="BindLook"/>).</summary>
    public IReadOnlyList<SceneObject> RimDecals { get; private set; } = [];

    public SceneObject? FlagCloth { get; private set; }

    /// <summary>The glow's object; it carries the particle emitter.</summary>
    public SceneObject? Glow { get; private set; }

    /// <summary>The object carrying the plate's 3D text; its first material takes the text colour.</summary>
    public SceneObject? Plate { get; private set; }

    // ---------------------------------------------------------------- the stored setup

    /// <summary>
    /// The stored value under <paramref name="key"/> held inside its range, with the warning each place gives.
    /// </summary>
    float Read(FloatKey key, float min, float max, float fallback) => Place == DressingPlace.Garage
        ? SetupPositions.Clamped(key, min, max, fallback)
        : SetupRanges.Clamp(key.Name, key.Get(), min, max, fallback);

    /// <summary>Spring length = stored value / 10 on the rear pair and on the front pair; 5 is stored where none was.</summary>
    public void Springs()
    {
        if (Setup is { } given)
        {
            SetSprings(rear: true, given.SpringRear / 10);
            SetSprings(rear: false, given.SpringFront / 10);
            return;
        }
        if (SaveKeys.Springrear[Index].Get() == 0) SaveKeys.Springrear[Index].Set(SetupRanges.SpringDefault);
        if (SaveKeys.Spring[Index].Get() == 0) SaveKeys.Spring[Index].Set(SetupRanges.SpringDefault);
        SetSprings(rear: true, StoredSpring(rear: true) / 10);
        SetSprings(rear: false, StoredSpring(rear: false) / 10);
    }

    /// <summary>The stored spring value of the rear or the front pair, in tenths of a metre; one never stored reads as 5.</summary>
    public float StoredSpring(bool rear)
    {
        var key = rear ? SaveKeys.Springrear[Index] : SaveKeys.Spring[Index];
        return key.Get() == 0 ? SetupRanges.SpringDefault : Read(key, SetupRanges.SpringMin, SetupRanges.SpringMax, SetupRanges.SpringDefault);
    }

    /// <summary>
    /// One pair's spring length: the workshop's setting / 10 in metres, in the vehicle's own range (a long-travel
    /// vehicle's springs are longer in proportion, see <see cref="WheelInfo.TravelFor"/>); the springs are then mounted
    /// so the body stands near level.
    /// </summary>
    public void SetSprings(bool rear, float length)
    {
        var wheels = Wheels;
        var travel = VehicleRoster.Get(Index).Wheels.TravelFor(length * 10f);
        for (var i = 0; i < wheels.Count; i++)
            if (IsRear(i) == rear) wheels[i].SpringLength = travel;
        LevelMounts(wheels);
    }

    /// <summary>The most the body may stand off level on its springs at rest, in degrees, whatever the two pairs' lengths.</summary>
    public const float MostSetupPitch = 4f;

    /// <summary>
    /// Long springs at one end and short ones at the other would stand the body on its tail or its nose (a quad on
    /// 0.8 m in front and 0.3 m behind sits 19° nose-up, and its springs, pushing along the tilted body, drive it
    /// backward up every slope). Past <see cref="MostSetupPitch"/> the two pairs' mounts are moved, half the excess
    /// each, the long pair's up into the body and the short pair's down, so the body stands at that pitch and the
    /// mean ride height stays what the springs give. Each spring keeps its travel.
    /// </summary>
    public static void LevelMounts(IReadOnlyList<WheelCollider> wheels)
    {
        if (wheels.Count != 4) return;
        float hangF = 0, hangR = 0, zF = 0, zR = 0;
        for (var i = 0; i < 4; i++)
        {
            var w = wheels[i];
            if (IsRear(i)) { hangR += w.RestHang / 2; zR += w.Transform.LocalPosition.Z / 2; }
            else { hangF += w.RestHang / 2; zF += w.Transform.LocalPosition.Z / 2; }
        }
        var most = MathF.Tan(MostSetupPitch * MathF.PI / 180f) * MathF.Max(0, zF - zR);
        var lean = hangF - hangR;
        var excess = lean - Math.Clamp(lean, -most, most);
        if (!float.IsFinite(excess)) excess = 0;
        for (var i = 0; i < 4; i++)
            wheels[i].MountHeight = IsRear(i) ? -excess / 2 : excess / 2;
    }

    /// <summary>The stored wheel gap, in metres.</summary>
    public float StoredGap => Read(SaveKeys.Tyredis[Index], SetupRanges.GapMin, SetupRanges.GapMax, SetupRanges.GapMin);

    /// <summary>
    /// The stored gap as the rim offset of the four wheels, and the suspension widened by twice it. The widening
    /// adds to the rig's scale: a rig takes it once.
    /// </summary>
    public void Gap()
    {
        var g = Setup?.Gap ?? StoredGap;
        SetRimOffset(g);
        WidenSuspension(2 * g);
    }

    public void SetRimOffset(float gap)
    {
        foreach (var w in Wheels)
            w.RimOffset = gap;
    }

    /// <summary>Adds to the suspension's local x scale.</summary>
    public void WidenSuspension(float dx)
    {
        if (Suspension is not { } s) return;
        var scale = s.Transform.LocalScale;
        s.Transform.LocalScale = scale with { X = scale.X + dx };
    }

    /// <summary>The stored tyre radius; one never stored reads as 0.4.</summary>
    public float StoredRadius
    {
        get
        {
            var key = SaveKeys.Tyreradius[Index];
            return key.Get() == 0 ? SetupRanges.RadiusDefault : Read(key, SetupRanges.RadiusMin, SetupRanges.RadiusMax, SetupRanges.RadiusDefault);
        }
    }

    /// <summary>
    /// The stored tyre radius (0.4 is stored where none was) as the four wheels' width; with
    /// <paramref name="widenTyres"/>, the visible tyres widen as far as the steps from 0.4 to it would
    /// (<see cref="SetupRanges.TyreWidening"/>). The widening adds to the rig's scale: a rig takes it once.
    /// </summary>
    public void TyreRadius(bool widenTyres)
    {
        if (Setup == null && SaveKeys.Tyreradius[Index].Get() == 0) SaveKeys.Tyreradius[Index].Set(SetupRanges.RadiusDefault);
        var r = Setup?.Radius ?? StoredRadius;
        SetWheelWidth(r);
        if (widenTyres) WidenTyres(SetupRanges.TyreWidening(r));
    }

    public void SetWheelWidth(float radius)
    {
        foreach (var w in Wheels)
            w.WheelWidth = radius;
    }

    /// <summary>Adds to every visible wheel's local x scale.</summary>
    public void WidenTyres(float dx)
    {
        if (VisibleWheels is not { } visuals) return;
        for (var i = 0; i < visuals.ChildCount; i++)
        {
            var t = visuals.GetChild(i).Transform;
            t.LocalScale = t.LocalScale with { X = t.LocalScale.X + dx };
        }
    }

    /// <summary>An upgrade level: 0 is a vehicle never upgraded (no bonus); anything else is held inside the levels.</summary>
    float Level(FloatKey key) =>
        key.Get() == 0 ? 0 : Read(key, SetupRanges.UpgradeMin, SetupRanges.UpgradeMax, SetupRanges.UpgradeMin);

    /// <summary>
    /// The engine's power and the brakes' torque as built plus the stored levels × 33. Set from the built values,
    /// so the garage can put them on again after every step.
    /// </summary>
    public void Upgrades()
    {
        if (Vehicle.GetComponent<VehicleController>() is not { } vc) return;
        var speed = Setup?.SpeedUpgrade ?? Level(SaveKeys.Speedbike[Index]);
        var brake = Setup?.BrakeUpgrade ?? Level(SaveKeys.Brakebike[Index]);
        vc.EngineMaxPower = VehicleRigBuilder.BuiltPower + speed * SetupRanges.UpgradeBonus;
        vc.BrakeMaxTorque = VehicleRoster.Get(Index).Handling.BrakeTorque + brake * SetupRanges.UpgradeBonus;
    }

    // ---------------------------------------------------------------- the stored look

    /// <summary>The kind's on/off switch (<see cref="CosmeticKinds.Switch"/>) reads 1.</summary>
    public static bool SwitchedOn(CosmeticKind kind) => kind.Switch()?.Get() == 1;

    /// <summary>The kind was bought. The catalogues' first items are owned from the start, so only the glow and the plate ask.</summary>
    public static bool Bought(CosmeticKind kind) => kind is not (CosmeticKind.Led or CosmeticKind.Text) || kind.Purchase()?.Get() == 1;

    /// <summary>This vehicle wears the stored look of <paramref name="kind"/> here (the one rule the two places differ in).</summary>
    public bool Dresses(CosmeticKind kind) =>
        (SwitchedOn(kind) && Bought(kind)) || (Place == DressingPlace.Road && KeepsParts && kind != CosmeticKind.Led);

    static void Hide(SceneObject? o)
    {
        if (o != null && o.ActiveSelf) o.SetActive(false);
    }

    /// <summary>
    /// The default look: the parts of kinds that are switched off are hidden, and with <paramref name="body"/>
    /// given its skin comes off (the body colour stays); a glow not bought and switched on is hidden on every
    /// vehicle. A vehicle that keeps its parts is otherwise left as it is.
    /// </summary>
    public void DefaultLook(Material? body)
    {
        // The glow is never a part a vehicle comes with: it is bought, and then switched on. Before that, not even
        // the starter trails one (the starter keeps the rims, flag and plate its model carries).
        if (!(SwitchedOn(CosmeticKind.Led) && Bought(CosmeticKind.Led))) Hide(Glow);
        if (KeepsParts) return;
        static bool Off(CosmeticKind kind) => kind.Switch()?.Get() == 0;
        if (body != null && Off(CosmeticKind.Skins)) body.MainTexture = null;
        if (Off(CosmeticKind.Rims))
            foreach (var decal in RimDecals)
                Hide(decal);
        if (Off(CosmeticKind.Flags)) Hide(FlagCloth);
        if (Off(CosmeticKind.Led)) Hide(Glow);
        if (Off(CosmeticKind.Text)) Hide(Plate);
    }

    /// <summary>The chosen skin and the stored body colour's name on the body material.</summary>
    public void DressSkin(Material body, IReadOnlyList<Texture?> skins)
    {
        if (!Dresses(CosmeticKind.Skins)) return;
        body.MainTexture = Chosen(skins, SaveKeys.Lastskinunlocked);
        if (BodyColor(SaveKeys.Carscolor[Index].Get()) is { } c) body.MainColor = c;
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

    /// <summary>The chosen flag on the flag cloth.</summary>
    public void DressFlag(IReadOnlyList<Texture?> flags)
    {
        if (!Dresses(CosmeticKind.Flags)) return;
        if (FlagCloth?.GetComponent<MeshRenderer>()?.Material is { } m)
            m.MainTexture = Chosen(flags, SaveKeys.Lastflagunlocked);
    }

    /// <summary>The stored glow colour, at the glow's alpha.</summary>
    public void DressGlow()
    {
        if (!Dresses(CosmeticKind.Led)) return;
        if (Glow?.GetComponent<ParticleEmitter>() is { } emitter && StoredColor.TryRead(SaveKeys.Ledcolor, out var c))
            emitter.StartColor = c with { A = GlowAlpha };
    }

    /// <summary>The vehicle's stored plate, cut and cleaned as it is typed, in the stored text colour.</summary>
    public void DressPlate()
    {
        if (!Dresses(CosmeticKind.Text)) return;
        if (Plate?.GetComponent<TextLabel3D>() is { } label) label.Text = PlateText.Shown(Index);
        if (StoredColor.TryRead(SaveKeys.Textcolor, out var c) && Plate?.GetComponent<MeshRenderer>()?.Material is { } m)
            m.MainColor = c;
    }

    /// <summary>The chosen rim decal and the stored rim colour on every wheel.</summary>
    public void DressRims(IReadOnlyList<Texture?> rims)
    {
        if (!Dresses(CosmeticKind.Rims)) return;
        var chosen = Chosen(rims, SaveKeys.Lastrimunlocked);
        var tinted = StoredColor.TryRead(SaveKeys.Rimcolor, out var c);
        foreach (var decal in RimDecals)
        {
            if (decal.GetComponent<SpriteDisplay>() is not { } sprite) continue;
            sprite.Sprite = chosen;
            if (tinted) sprite.Color = c;
        }
    }

    static readonly HashSet<string> warnedChoice = new();

    /// <summary>Every bad chosen item is warned about again in a new run.</summary>
    internal static void ResetRun() => warnedChoice.Clear();

    /// <summary>
    /// The item a chosen-item key names. An index outside the catalogue (an edited save) wears item 0, as an
    /// absent key does, with one warning.
    /// </summary>
    public static Texture? Chosen(IReadOnlyList<Texture?> items, IntKey key)
    {
        var index = key.Get();
        if (index >= 0 && index < items.Count) return items[index];
        if (warnedChoice.Add(key.Name + "=" + index))
            Log.Warning($"Stored \"{key.Name}\" {index} is not an item of the catalogue (0 to {items.Count - 1}); wearing item 0");
        return items.Count > 0 ? items[0] : null;
    }
}
