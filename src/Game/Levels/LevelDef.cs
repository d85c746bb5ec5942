using System.Numerics;
using Trailbreaker.Platform.Rendering;

namespace Trailbreaker.Game.Levels;

/// <summary>
/// One level as read from its data file, checked once at registration. Positions are (x, z) in metres with the
/// terrain centred on the origin; headings are degrees, 0 facing +z, positive turning towards +x.
/// </summary>
public sealed record LevelDef(
    int Number,
    string Name,
    string File,
    string Mood,
    int Seed,
    TerrainDef Terrain,
    float RoadWidth,
    float MaxSlope,
    Vector2 Start,
    float StartHeading,
    IReadOnlyList<Vector2> Route,
    ParkingDef Parking,
    IReadOnlyList<PieceDef> Pieces,
    IReadOnlyList<HurdleDef> Hurdles,
    SceneryDef Scenery,
    LevelLook Look)
{
    /// <summary>Seconds the autopilot may take; long enough for a careful human too.</summary>
    public float TimeLimit { get; init; } = 120f;

    /// <summary>Cruising speed of the autopilot on this level, m/s.</summary>
    public float CruiseSpeed { get; init; } = 9f;

    /// <summary>The times that win a medal on this level; null for a level without them.</summary>
    public MedalTimes? Targets { get; init; }

    /// <summary>Hash of the file's text: a replay recorded on another version of the file no longer re-runs.</summary>
    public ulong ContentHash { get; init; }

    /// <summary>The two skies a run of this level starts under, one drawn at random (names of the game's skies).</summary>
    public IReadOnlyList<string> Skies { get; init; } = ["day", "sunset"];
}

/// <summary>Seconds on the run clock that win gold, silver and bronze: gold the fastest.</summary>
public sealed record MedalTimes(float Gold, float Silver, float Bronze);

/// <summary>The height field: gentle noise plus shaped features, all in metres.</summary>
public sealed record TerrainDef(
    float Size,
    float Cell,
    float HillHeight,
    float HillWavelength,
    IReadOnlyList<RidgeDef> Ridges,
    RiverDef? River,
    LedgeDef? Ledge,
    PitDef? Pit,
    IReadOnlyList<MudDef> Mud);

/// <summary>A long hump along a segment: height at its spine, width to where it has faded to almost nothing.</summary>
public sealed record RidgeDef(Vector2 From, Vector2 To, float Height, float Width);

/// <summary>A river bed carved along a path, cutting the road (so it needs a bridge); water fills it to <see cref="WaterDepth"/>.</summary>
public sealed record RiverDef(IReadOnlyList<Vector2> Path, float Width, float Depth, float WaterDepth);

/// <summary>A mountain side along a line: the left of the line rises by Rise, the right falls by Drop, over Width metres.</summary>
public sealed record LedgeDef(Vector2 From, Vector2 To, float Rise, float Drop, float Width);

/// <summary>A terraced quarry bowl.</summary>
public sealed record PitDef(Vector2 At, float Radius, float Depth, int Terraces);

/// <summary>A patch of dark churned mud with small lumps.</summary>
public sealed record MudDef(Vector2 At, float Radius);

/// <summary>The parking zone: a flat pad with painted lines, corner flags and a glowing frame.</summary>
public sealed record ParkingDef(Vector2 At, Vector2 Size, float Heading);

/// <summary>
/// A drivable track piece that is not ground: its top runs from <see cref="From"/> to <see cref="To"/> at the road's
/// height there plus <see cref="LiftFrom"/> / <see cref="LiftTo"/> metres.
/// Kinds: "bridge", "ramp", "planks", "logs", "slab".
/// </summary>
public sealed record PieceDef(string Kind, Vector2 From, Vector2 To, float Width, float LiftFrom, float LiftTo);

/// <summary>
/// An obstacle volume: touching it fails the level. One at <see cref="At"/>, or <see cref="Count"/> of them spread
/// from <see cref="At"/> to <see cref="To"/>. Kinds: "barrier", "rock", "barrel", "water", "trunk", "tree".
/// <see cref="Size"/> is (width, height, depth) in metres; for "water" the height is the water level's depth below the road.
/// </summary>
public sealed record HurdleDef(string Kind, Vector2 At, Vector2? To, int Count, Vector3 Size, float Heading);

/// <summary>Decoration scattered away from the road; <see cref="Trees"/> of them of the look's tree kind.</summary>
public sealed record SceneryDef(int Trees, int Rocks, int Bushes);

/// <summary>
/// What makes a level look like itself: the ground's colours and grain, the kind of trees, how far one sees and the
/// sunlight. The sky and its fog colour are drawn by the level set-up; this only says how thick the fog is.
/// </summary>
public sealed record LevelLook
{
    public Rgba Grass { get; init; } = Rgba.FromHex("#6E8E44");
    /// <summary>The flat ground's second colour, mixed in by height and in broad bands.</summary>
    public Rgba Dry { get; init; } = Rgba.FromHex("#9C9A56");
    /// <summary>Slopes.</summary>
    public Rgba Earth { get; init; } = Rgba.FromHex("#8A6A4C");
    /// <summary>Steep faces, quarry floors and the scattered rocks.</summary>
    public Rgba Rock { get; init; } = Rgba.FromHex("#9A9286");
    /// <summary>The road's surface; its ruts are a darker shade of it.</summary>
    public Rgba Road { get; init; } = Rgba.FromHex("#BC9E70");
    /// <summary>The strip along each edge of the road, between the surface and the ground.</summary>
    public Rgba Verge { get; init; } = Rgba.FromHex("#7E7A4A");
    /// <summary>Ground above <see cref="SnowLine"/> metres turns to this, when set.</summary>
    public Rgba? Snow { get; init; }
    public float SnowLine { get; init; }
    public IReadOnlyList<Rgba> Leaves { get; init; } = [Rgba.FromHex("#2F5D3A"), Rgba.FromHex("#3B6E3E"), Rgba.FromHex("#27502F")];
    /// <summary>One of <see cref="LevelFile.TreeKinds"/>.</summary>
    public string Trees { get; init; } = "pine";
    /// <summary>The grain tiled over the ground (one of <see cref="LevelFile.DetailKinds"/>) and how strongly, 0 to 1.</summary>
    public string Detail { get; init; } = "grass";
    public float DetailStrength { get; init; } = 0.5f;
    /// <summary>Linear fog, metres from the camera; null takes the distances of the level's mood and size.</summary>
    public float? FogStart { get; init; }
    public float? FogEnd { get; init; }
    public Rgba Light { get; init; } = new(1f, 0.96f, 0.88f);
    public float LightIntensity { get; init; } = 1.3f;
    /// <summary>The fill light in the shade; null takes the mood's.</summary>
    public Rgba? Ambient { get; init; }

    /// <summary>
    /// The friction coefficient of each ground kind (<see cref="LevelFile.GroundKinds"/>) a tyre meets in this level:
    /// the road, the ground's own kind off it, mud, snow, rock, sand by the river, the planks of the pieces. A level
    /// names what its ground is like; what it leaves out keeps <see cref="DefaultFriction"/>.
    /// </summary>
    public IReadOnlyDictionary<string, float> Friction { get; init; } = DefaultFriction;

    /// <summary>
    /// What off-road tyres grip with on each kind of ground, dry: a packed dirt road 0.75, rock 0.8, gravel 0.6,
    /// grass 0.55, sand 0.5, mud 0.4, snow 0.35, planks 0.6, forest needles 0.5.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, float> DefaultFriction = new Dictionary<string, float>
    {
        ["road"] = 0.75f, ["planks"] = 0.6f, ["rock"] = 0.8f, ["snow"] = 0.35f, ["mud"] = 0.4f,
        ["sand"] = 0.5f, ["grass"] = 0.55f, ["gravel"] = 0.6f, ["needles"] = 0.5f,
    };

    /// <summary>The friction of a ground kind; a kind this game does not know grips as firm dirt.</summary>
    public float FrictionOf(string kind) => Friction.TryGetValue(kind, out var mu) ? mu : 0.65f;
}
