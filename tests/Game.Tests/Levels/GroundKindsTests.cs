using System.Numerics;
using System.Text.Json;
using Trailbreaker.Game.Levels;

namespace Trailbreaker.Game.Tests.Levels;

public class GroundKindsTests
{
    /// <summary>
    /// A small level with one of everything the ground kind is read from: a road north with a mud patch across it and
    /// one beside it, a river under a bridge, a pond, a quarry pit, a ridge rising over the snow line with steep
    /// flanks, forest needles everywhere else; and a friction of its own for each kind, so a wrong kind shows.
    /// </summary>
    const string Level = """
        {
          "number": 3, "name": "Test", "seed": 1,
          "terrain": { "size": 160, "cell": 2, "hillHeight": 0, "hillWavelength": 40,
            "ridges": [ { "from": [40, -70], "to": [60, -70], "height": 40, "width": 40 } ],
            "pit": { "at": [-45, 50], "radius": 12, "depth": 3, "terraces": 2 },
            "river": { "path": [[-70, 20], [70, 20]], "width": 8, "depth": 3, "waterDepth": 1.2 },
            "mud": [ { "at": [30, -30], "radius": 8 }, { "at": [0, -20], "radius": 7 } ] },
          "start": { "at": [0, -60], "heading": 0 },
          "route": [[0, -60], [0, 0], [0, 60]],
          "parking": { "at": [0, 60], "size": [8, 10] },
          "pieces": [ { "kind": "bridge", "from": [0, 10], "to": [0, 30], "width": 5 } ],
          "hurdles": [ { "kind": "water", "at": [-30, -30], "size": [8, 1, 8] } ],
          "look": { "detail": "needles", "snow": "#FFFFFF", "snowLine": 30,
            "friction": { "road": 0.9, "planks": 0.7, "rock": 1.0, "snow": 0.25, "mud": 0.3, "sand": 0.45, "needles": 0.55 } }
        }
        """;

    [Theory]
    // The road, and the road where it crosses a mud patch: it is drawn over the mud, so the tyres are on the road.
    [InlineData(0f, -40f, "ground", GroundKind.Road, false, 0.9f)]
    [InlineData(0f, -20f, "ground", GroundKind.Road, false, 0.9f)]
    [InlineData(5f, -20f, "ground", GroundKind.Mud, false, 0.3f)]
    // The track drawn on behind the start, narrowing away: road near the start, the field beside its tip.
    [InlineData(0f, -66f, "ground", GroundKind.Road, false, 0.9f)]
    [InlineData(3f, -76f, "ground", GroundKind.Needles, false, 0.55f)]
    [InlineData(30f, -30f, "ground", GroundKind.Mud, false, 0.3f)]
    // The river's dry bank is sand; in the river a wheel throws spray but grips on the sandy bed, under the
    // bridge too (no road is drawn there); on the deck it is on the planks.
    [InlineData(50f, 26f, "ground", GroundKind.Sand, false, 0.45f)]
    [InlineData(50f, 20f, "water", GroundKind.Sand, true, 0.45f)]
    [InlineData(0f, 20f, "water", GroundKind.Sand, true, 0.45f)]
    [InlineData(0f, 20f, "deck", GroundKind.Planks, false, 0.7f)]
    // A pond stands on the level's own ground.
    [InlineData(-30f, -30f, "ground", GroundKind.Needles, true, 0.55f)]
    // The quarry's floor, the ridge's snowy top above the line and its flanks too steep for soil or snow.
    [InlineData(-45f, 50f, "ground", GroundKind.Rock, false, 1.0f)]
    [InlineData(50f, -70f, "ground", GroundKind.Snow, false, 0.25f)]
    [InlineData(50f, -56f, "ground", GroundKind.Rock, false, 1.0f)]
    // Everywhere else: the look's grain.
    [InlineData(40f, -10f, "ground", GroundKind.Needles, false, 0.55f)]
    public void The_ground_under_a_point_is_named_from_the_level_file(float x, float z, string where, GroundKind kind, bool inWater, float friction)
    {
        var def = LevelFile.Parse("level03.json", Level, out var error)!;
        Assert.Null(error);
        var ground = new LevelGround(def);
        var kinds = ground.Kinds;
        // The point lies on the ground, just under the river's surface, or on the bridge's deck (at the road's height).
        var p = new Vector2(x, z);
        var y = where switch
        {
            "water" => ground.RiverLevel(def.Terrain.River!) - 0.3f,
            "deck" => ground.RoadHeightAt(p),
            _ => ground.HeightAt(p),
        };
        var point = new Vector3(x, y, z);
        Assert.Equal(new GroundSpot(kind, inWater), kinds.At(point));
        // What the effects name is what the tyre grips with: the file's friction for that kind, and off the pieces
        // the terrain's own grip at that point (the terrain collider's) is the same.
        Assert.Equal(friction, kinds.FrictionOf(kinds.At(point).Kind));
        if (kind != GroundKind.Planks) Assert.Equal(friction, ground.FrictionAt(point));
    }

    /// <summary>
    /// A level file names the friction of the ground its level has: a kind named that nowhere lies in the level
    /// is a grip the tyres never feel, left behind when the ground was changed (a recolour that swapped the grain).
    /// </summary>
    [Fact]
    public void Every_shipped_level_names_frictions_only_for_ground_it_has()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "assets", "levels");
        var files = Directory.GetFiles(folder, "level*.json");
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var def = LevelFile.Load(file, out var error);
            Assert.True(def != null, error);
            var ground = new LevelGround(def!);
            var has = new HashSet<GroundKind>();
            var origin = ground.Origin;
            for (var z = 0; z < ground.Samples; z++)
                for (var x = 0; x < ground.Samples; x++)
                    has.Add(ground.Kinds.TerrainAt(new Vector2(origin.X + x * ground.Cell, origin.Z + z * ground.Cell)));
            // The pieces are planks or a slab's rock, the scenery's rocks grip as rock.
            if (def!.Pieces.Any(p => p.Kind != "slab")) has.Add(GroundKind.Planks);
            if (def.Pieces.Any(p => p.Kind == "slab") || def.Scenery.Rocks > 0) has.Add(GroundKind.Rock);
            using var json = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            if (!json.RootElement.GetProperty("look").TryGetProperty("friction", out var friction)) continue;
            foreach (var named in friction.EnumerateObject())
                Assert.True(has.Contains(Enum.Parse<GroundKind>(named.Name, ignoreCase: true)),
                    $"{Path.GetFileName(file)} names look.friction.{named.Name}, but its ground is only {string.Join(", ", has.Order())}");
        }
    }

    [Theory]
    [InlineData("grass", GroundKind.Grass)]
    [InlineData("gravel", GroundKind.Gravel)]
    [InlineData("sand", GroundKind.Sand)]
    [InlineData("snow", GroundKind.Snow)]
    [InlineData("mud", GroundKind.Mud)]
    [InlineData("needles", GroundKind.Needles)]
    public void Every_grain_a_look_may_name_stands_for_a_ground_kind(string detail, GroundKind kind)
    {
        Assert.Contains(detail, LevelFile.DetailKinds);
        Assert.Equal(kind, GroundKinds.OfDetail(detail));
    }
}
