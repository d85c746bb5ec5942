using System.Numerics;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Physics;
using Trailbreaker.Platform.Rendering;

namespace Trailbreaker.Game.Levels;

/// <summary>
/// Creates a level's objects from its data and its precomputed build: the terrain tagged "Ground", track pieces,
/// obstacle volumes tagged "hurdle", the parking volume tagged "parkinglot", the scenery, and a
/// <see cref="LevelInfo"/> with the start and the route.
/// </summary>
public static class LevelBuilder
{
    public const string GroundTag = "Ground";
    public const string HurdleTag = "hurdle";
    public const string ParkingTag = "parkinglot";

    /// <summary>Terrain chunks this far away (metres, at medium detail) are drawn from every second sample.</summary>
    const float TerrainLodDistance = 34f;

    /// <summary>Scenery patches farther than this (at medium detail) are drawn with their coarse copies.</summary>
    const float SceneryLodDistance = 36f;

    static readonly Rgba wood = Rgba.FromHex("#7A5A3A");
    static readonly Rgba darkWood = Rgba.FromHex("#5B4636");
    static readonly Rgba stone = Rgba.FromHex("#8E877C");
    static readonly Rgba danger = Rgba.FromHex("#C8453A");
    static readonly Rgba offWhite = Rgba.FromHex("#F4F1EA");
    static readonly Rgba orange = Rgba.FromHex("#E8833A");
    static readonly Rgba water = Rgba.FromHex("#3E6E8A");

    public static SceneObject Build(LevelBuild b)
    {
        var def = b.Def;
        var g = b.Ground;
        var root = new SceneObject($"Level0{def.Number}");
        root.AddComponent<LevelInfo>(i => i.Init(def, g));

        var terrain = new SceneObject("Terrain", root) { Tag = GroundTag, Layer = SolidLayer };
        terrain.Transform.Position = g.Origin;
        var tc = terrain.AddComponent<TerrainCollider>();
        tc.SetGrid(g.Heights, g.Samples, g.Samples, g.Cell, b.Soup);
        // The terrain is the origin's object and the level's world: its grip by place is the ground kind's there.
        tc.FrictionAt = g.FrictionAt;
        // The detail image multiplies the vertex colours and repeats every 4 m: the ground's grain rushing past is
        // what tells a driver his speed.
        var groundMat = new Material("Terrain", Rgba.White, b.DetailTexture) { Glossiness = 0.05f };
        foreach (var c in b.Chunks)
        {
            var r = MeshRenderer.Create(c.Mesh.Name, c.Mesh, groundMat, terrain);
            // The ground takes shadows; the hills' own, from a low sun, would be mostly acne at this resolution.
            r.CastShadows = false;
            r.LodMesh = c.Coarse;
            r.LodDistance = TerrainLodDistance;
        }
        Walls(root, g);
        Road(root, b);

        var mats = new Dictionary<string, Material>();
        Material Mat(string name, Rgba color, float gloss = 0.15f, Rgba? glow = null, bool transparent = false)
        {
            if (mats.TryGetValue(name, out var m)) return m;
            m = new Material(name, color) { Glossiness = gloss, Emission = glow ?? Rgba.Black, Transparent = transparent };
            return mats[name] = m;
        }

        var pieces = new SceneObject("Track", root);
        foreach (var p in def.Pieces) Piece(pieces, g, p, Mat, def.Look, b.SlabTexture);
        var hurdles = new SceneObject("Hurdles", root);
        if (def.Terrain.River is { } river) River(hurdles, g, river, Mat, b.WaterTexture);
        foreach (var h in def.Hurdles)
        {
            var count = Math.Max(1, h.Count);
            for (var i = 0; i < count; i++)
            {
                var at = h.To is { } to && count > 1 ? Vector2.Lerp(h.At, to, i / (float)(count - 1)) : h.At;
                Hurdle(hurdles, g, h, at, i, Mat, b.WaterTexture);
            }
        }
        Parking(root, g, def.Parking, Mat);
        var scenery = new SceneObject("Scenery", root);
        // Authored hidden and shown by the level at its start, as the props of any level do.
        scenery.SetActive(false);
        root.AddComponent<enviornmentenabler>(e => e.enviornment = scenery);
        var sceneryMat = new Material("Scenery", Rgba.White) { Glossiness = 0.08f };
        for (var i = 0; i < b.Scenery.Count; i++)
        {
            var r = MeshRenderer.Create(b.Scenery[i].Name, b.Scenery[i], sceneryMat, scenery);
            r.LodMesh = b.SceneryCoarse[i];
            r.LodDistance = SceneryLodDistance;
        }
        Solids(scenery, b);
        return root;
    }

    /// <summary>
    /// The layer of the solid scenery, shared with the terrain: what a camera's line of sight is blocked by. Nothing
    /// tagged "hurdle" or "Ground" sits among the scenery's shapes, so running into a tree stops the vehicle without
    /// failing the level.
    /// </summary>
    public const int SolidLayer = 8;

    /// <summary>Patches of this many metres share one static body for their scenery shapes.</summary>
    const float SolidPatch = 60f;

    /// <summary>The scenery's collision boxes, one static body per patch of the level so the physics world holds few bodies.</summary>
    static void Solids(SceneObject scenery, LevelBuild b)
    {
        var patches = new Dictionary<(int, int), SceneObject>();
        var solids = new SceneObject("Solids", scenery) { Layer = SolidLayer };
        foreach (var s in b.Solids)
        {
            var key = ((int)MathF.Floor(s.Center.X / SolidPatch), (int)MathF.Floor(s.Center.Z / SolidPatch));
            if (!patches.TryGetValue(key, out var patch))
            {
                patch = new SceneObject($"Patch {key.Item1},{key.Item2}", solids) { Layer = SolidLayer };
                patch.Transform.Position = new Vector3((key.Item1 + 0.5f) * SolidPatch, 0, (key.Item2 + 0.5f) * SolidPatch);
                patch.AddComponent<Rigidbody>(r => r.Kind = BodyKind.Static);
                patches[key] = patch;
            }
            var o = new SceneObject("Solid", patch) { Layer = SolidLayer };
            o.Transform.Position = s.Center;
            o.Transform.Rotation = Heading(s.Yaw);
            // Rocks and trunks: a wheel climbing one grips as on rock.
            o.AddComponent<BoxCollider>(c => { c.Size = s.Size; c.Friction = b.Def.Look.FrictionOf("rock"); });
        }
    }

    /// <summary>The road's ribbon and the chevron boards at its bends.</summary>
    static void Road(SceneObject root, LevelBuild b)
    {
        var road = new SceneObject("Road", root);
        var surface = new Material("Road", Rgba.White, b.RoadTexture) { Glossiness = 0.04f };
        foreach (var m in b.Road)
            MeshRenderer.Create(m.Name, m, surface, road).CastShadows = false;
        // A little light of their own, so the boards read at dusk and against the fog.
        if (b.Markers is { } markers)
            MeshRenderer.Create(markers.Name, markers, new Material("Bend markers", Rgba.White) { Glossiness = 0.3f, Emission = new Rgba(0.12f, 0.12f, 0.12f) }, road);
    }

    /// <summary>Invisible walls around the terrain so nobody drives off the edge of the world.</summary>
    static void Walls(SceneObject root, LevelGround g)
    {
        var size = (g.Samples - 1) * g.Cell;
        var walls = new SceneObject("Edge", root);
        foreach (var (pos, s) in new[]
        {
            (new Vector3(0, 0, size / 2), new Vector3(size, 200, 2)), (new Vector3(0, 0, -size / 2), new Vector3(size, 200, 2)),
            (new Vector3(size / 2, 0, 0), new Vector3(2, 200, size)), (new Vector3(-size / 2, 0, 0), new Vector3(2, 200, size)),
        })
        {
            var w = new SceneObject("Wall", walls);
            w.Transform.Position = pos;
            w.AddComponent<BoxCollider>().Size = s;
        }
    }

    static Vector3 At(LevelGround g, Vector2 p, float lift = 0) => new(p.X, g.HeightAt(p) + lift, p.Y);

    static Quaternion Heading(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    static SceneObject Solid(SceneObject parent, string name, Vector3 size, Material mat, Mesh? mesh = null, float grip = 1f)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<BoxCollider>(c => { c.Size = size; c.Friction = grip; });
        o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh ?? MeshBuilder.Box(size); r.Material = mat; });
        return o;
    }

    /// <summary>The ripple image of the level's water (the same in every level).</summary>
    internal static Texture WaterImage() => LevelTextures.Water(water, 3);

    /// <summary>The bedrock image of a level's slabs, made for its first slab and worn by all of them.</summary>
    internal static Texture SlabImage(LevelLook look, PieceDef first) => LevelTextures.Slab(Rgba.Lerp(look.Rock, look.Earth, 0.25f), first.Width, 11);

    static void Piece(SceneObject parent, LevelGround g, PieceDef p, Func<string, Rgba, float, Rgba?, bool, Material> mat, LevelLook look, Texture? slabImage)
    {
        var a = new Vector3(p.From.X, g.RoadHeightAt(p.From) + p.LiftFrom, p.From.Y);
        var b = new Vector3(p.To.X, g.RoadHeightAt(p.To) + p.LiftTo, p.To.Y);
        var len = Vector3.Distance(a, b);
        var fwd = (b - a) / len;
        var rot = Transform.LookRotation(fwd, Vector3.UnitY);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var o = new SceneObject(char.ToUpperInvariant(p.Kind[0]) + p.Kind[1..], parent);
        // Wood grips as the level's planks, the stone slab as its rock.
        var grip = g.FrictionOf(p.Kind == "slab" ? "rock" : "planks");
        switch (p.Kind)
        {
            case "bridge":
            {
                const float thick = 0.5f;
                o.Transform.Position = (a + b) / 2 - up * (thick / 2);
                o.Transform.Rotation = rot;
                Solid(o, "Deck", new Vector3(p.Width, thick, len), mat("Planks", wood * 1.2f, 0.1f, null, false), grip: grip);
                foreach (var side in new[] { -1f, 1f })
                {
                    var rail = Solid(o, "Rail", new Vector3(0.2f, 0.25f, len), mat("Rail", darkWood, 0.1f, null, false));
                    rail.Transform.LocalPosition = new Vector3(side * (p.Width / 2 - 0.1f), 0.9f, 0);
                    for (var k = 0; k <= (int)(len / 3); k++)
                    {
                        var post = new SceneObject("Post", o);
                        post.Transform.LocalPosition = new Vector3(side * (p.Width / 2 - 0.1f), 0.55f, -len / 2 + k * len / MathF.Max(1, (int)(len / 3)));
                        post.AddComponent<MeshRenderer>(r => { r.Mesh = MeshBuilder.Box(new Vector3(0.22f, 0.8f, 0.22f)); r.Material = mat("Rail", darkWood, 0.1f, null, false); });
                    }
                }
                // Piers down to the river bed.
                for (var k = 1; k < 3; k++)
                {
                    var pier = new SceneObject("Pier", o);
                    pier.Transform.LocalPosition = new Vector3(0, -3f, -len / 2 + k * len / 3);
                    pier.AddComponent<MeshRenderer>(r => { r.Mesh = MeshBuilder.Box(new Vector3(p.Width * 0.8f, 5.5f, 0.6f)); r.Material = mat("Stone", stone, 0.1f, null, false); });
                }
                break;
            }
            case "ramp" or "slab":
            {
                const float thick = 0.8f;
                o.Transform.Position = (a + b) / 2 - up * (thick / 2);
                o.Transform.Rotation = rot;
                if (p.Kind == "ramp")
                    Solid(o, "Surface", new Vector3(p.Width, thick, len), mat(p.Kind, wood, 0.1f, null, false), grip: grip);
                else
                {
                    // A slab is the place's own bedrock showing through: its rock colour, weathered and cracked,
                    // and rounded over at its edges so it sits in the ground rather than on it.
                    var bedrock = mat("slab", Rgba.White, 0.06f, null, false);
                    bedrock.MainTexture ??= slabImage ?? SlabImage(look, p);
                    Solid(o, "Surface", new Vector3(p.Width, thick, len), bedrock, MeshBuilder.RoundedBox(new Vector3(p.Width, thick, len), 0.18f, 2), grip);
                }
                if (p.Kind == "ramp")
                    foreach (var side in new[] { -1f, 1f })
                    {
                        var stripe = new SceneObject("Stripe", o);
                        stripe.Transform.LocalPosition = new Vector3(side * (p.Width / 2 - 0.25f), thick / 2 + 0.01f, 0);
                        stripe.AddComponent<MeshRenderer>(r => { r.Mesh = MeshBuilder.Box(new Vector3(0.3f, 0.02f, len)); r.Material = mat("Stripe", orange, 0.2f, orange * 0.3f, false); });
                    }
                break;
            }
            default:
            {
                // Planks lie across the way with small gaps; logs are round and bumpier.
                var logs = p.Kind == "logs";
                var pitch = logs ? 0.55f : 0.45f;
                var count = Math.Max(2, (int)(len / pitch));
                o.Transform.Position = a;
                var size = new Vector3(p.Width, logs ? 0.4f : 0.25f, pitch * 0.88f);
                var shape = logs ? MeshBuilder.Cylinder(size.Y / 2, p.Width, 10, Vector3.UnitX) : MeshBuilder.Box(size);
                // Each board keeps its own collider (the bumps are the point), but their looks are merged per
                // shade: a walk of a hundred boards is three draws, not a hundred.
                var looks = new Dictionary<int, List<MeshBuilder.Part>>();
                for (var k = 0; k <= count; k++)
                {
                    var at = Vector3.Lerp(a, b, k / (float)count);
                    var board = new SceneObject(logs ? "Log" : "Plank", o);
                    board.Transform.Position = at - up * (size.Y / 2);
                    board.Transform.Rotation = rot;
                    board.AddComponent<BoxCollider>(c => { c.Size = size; c.Friction = grip; });
                    if (!looks.TryGetValue(k % 3, out var list)) looks[k % 3] = list = new List<MeshBuilder.Part>();
                    list.Add(new MeshBuilder.Part(shape, Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(at - up * (size.Y / 2) - a)));
                }
                foreach (var (shadeIndex, parts) in looks)
                {
                    var shade = (shadeIndex * 37 % 5) * 0.04f;
                    var name = logs ? "Log" + shadeIndex : "Plank" + shadeIndex;
                    MeshRenderer.Create(name + "s", MeshBuilder.Merge(parts, name + "s"),
                        mat(name, (logs ? darkWood : wood) * (0.9f + shade), 0.1f, null, false), o);
                }
                break;
            }
        }
        _ = right;
    }

    static void River(SceneObject parent, LevelGround g, RiverDef river, Func<string, Rgba, float, Rgba?, bool, Material> mat, Texture? ripples)
    {
        var level = g.RiverLevel(river);
        for (var i = 0; i < river.Path.Count - 1; i++)
        {
            var a = river.Path[i];
            var b = river.Path[i + 1];
            var len = Vector2.Distance(a, b) + river.Width;
            var mid = (a + b) / 2;
            var dir = Vector2.Normalize(b - a);
            var o = new SceneObject("River", parent) { Tag = HurdleTag };
            o.Transform.Position = new Vector3(mid.X, level - 1.5f, mid.Y);
            o.Transform.Rotation = Heading(MathF.Atan2(dir.X, dir.Y) * 180f / MathF.PI);
            var size = new Vector3(river.Width + 8, 3f, len);
            o.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = true; });
            var surface = new SceneObject("Water", o);
            surface.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
            surface.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = MeshBuilder.Plane(size.X, size.Z, 1, 8f);
                r.Material = FlowingWater(mat, ripples);
            });
            // Each length of the river flows its own way along the path: its plane's +z points downstream.
            surface.AddComponent<WaterFlow>(w => w.Speed = 0.9f);
        }
    }

    /// <summary>The river's material: its ripple image over the water colour, see-through at the banks.</summary>
    static Material FlowingWater(Func<string, Rgba, float, Rgba?, bool, Material> mat, Texture? ripples)
    {
        var m = mat("Water", Rgba.White.WithAlpha(0.8f), 0.9f, null, true);
        m.MainTexture ??= ripples ?? WaterImage();
        return m;
    }

    static void Hurdle(SceneObject parent, LevelGround g, HurdleDef h, Vector2 at, int index, Func<string, Rgba, float, Rgba?, bool, Material> mat, Texture? ripples)
    {
        var o = new SceneObject(char.ToUpperInvariant(h.Kind[0]) + h.Kind[1..], parent) { Tag = HurdleTag };
        var y = g.HeightAt(at);
        var s = h.Size;
        o.Transform.Position = new Vector3(at.X, y, at.Y);
        o.Transform.Rotation = Heading(h.Heading);
        var trigger = o.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = s;
        trigger.Center = new Vector3(0, s.Y / 2, 0);
        // A hurdle's parts are merged per material: a barrier of four boards and posts is one draw, not four.
        var parts = new Dictionary<Material, List<MeshBuilder.Part>>();
        void Show(Mesh mesh, Material m, Vector3? local = null, Quaternion? rot = null, Vector3? scale = null)
        {
            if (!parts.TryGetValue(m, out var list)) parts[m] = list = new List<MeshBuilder.Part>();
            list.Add(new MeshBuilder.Part(mesh, Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rot ?? Quaternion.Identity)
                                                * Matrix4x4.CreateTranslation(local ?? Vector3.Zero)));
        }
        // Everything that fails the level wears the hazard stripes, whatever its shape; nothing else in a level does.
        var hazard = mat("Hazard", Rgba.White, 0.35f, danger * 0.12f, false);
        hazard.MainTexture ??= LevelTextures.Hazard();
        var sign = mat("Hazard sign", danger, 0.3f, danger * 0.45f, false);
        switch (h.Kind)
        {
            case "barrier":
                Show(MeshBuilder.Box(new Vector3(s.X, MathF.Min(0.35f, s.Y * 0.4f), MathF.Min(0.15f, s.Z))), hazard, new Vector3(0, s.Y * 0.75f, 0));
                Show(MeshBuilder.Box(new Vector3(s.X * 0.9f, MathF.Min(0.25f, s.Y * 0.3f), MathF.Min(0.12f, s.Z))), hazard, new Vector3(0, s.Y * 0.35f, 0));
                foreach (var side in new[] { -1f, 1f })
                    Show(MeshBuilder.Box(new Vector3(0.15f, s.Y, 0.15f), new Vector3(0, s.Y / 2, 0)), hazard, new Vector3(side * (s.X / 2 - 0.1f), 0, 0));
                break;
            case "rock":
                // A jagged boulder (few facets, unlike the round scenery rocks) painted in stripes, a warning on top.
                Show(MeshBuilder.Sphere(0.5f, 6, 4), hazard, new Vector3(0, s.Y * 0.4f, 0), Quaternion.CreateFromYawPitchRoll(index * 1.3f, 0.2f, 0), s * 1.05f);
                Warning(s.Y * 0.95f + 0.2f);
                break;
            case "barrel":
                Show(MeshBuilder.Cylinder(MathF.Min(s.X, s.Z) / 2, s.Y, 14, center: new Vector3(0, s.Y / 2, 0)), hazard);
                Show(MeshBuilder.Cylinder(MathF.Min(s.X, s.Z) / 2 + 0.02f, 0.08f, 14, center: new Vector3(0, s.Y * 0.7f, 0)), sign);
                break;
            case "water":
                // A pond or swamp: the volume reaches 1 m below the surface, which lies 0.1 m over the ground at its centre.
                o.Transform.Position = new Vector3(at.X, y + 0.1f - s.Y, at.Y);
                // The surface moves on its own, so it stays an object of its own. A pond only stirs (a level with a
                // river as well lets the river's flow lead).
                var surface = MeshRenderer.Create("Model", MeshBuilder.Plane(s.X, s.Z, 1, 8f), FlowingWater(mat, ripples), o).Owner;
                surface.Transform.LocalPosition = new Vector3(0, s.Y, 0);
                surface.AddComponent<WaterFlow>(w => w.Speed = 0.12f);
                break;
            case "trunk":
                Show(MeshBuilder.Cylinder(MathF.Min(s.Y, s.Z) / 2, s.X, 12, Vector3.UnitX, new Vector3(0, s.Y / 2, 0)), hazard);
                Warning(s.Y + 0.3f);
                break;
            case "tree":
                // Striped trunk and striped cones: a tree no forest grows, so it cannot be taken for scenery.
                Show(MeshBuilder.Cylinder(MathF.Min(s.X, s.Z) / 2, s.Y, 10, center: new Vector3(0, s.Y / 2, 0)), hazard);
                Show(MeshBuilder.Cone(1.6f, 3.4f, 6, center: new Vector3(0, s.Y + 1.2f, 0)), hazard);
                Show(MeshBuilder.Cone(1.1f, 2.6f, 6, center: new Vector3(0, s.Y + 3f, 0)), sign);
                break;
        }

        foreach (var (m, list) in parts)
            MeshRenderer.Create("Model", list.Count == 1 && list[0].Transform.IsIdentity ? list[0].Mesh : MeshBuilder.Merge(list, o.Name + " " + m.Name), m, o);

        // A glowing red warning triangle standing on the hurdle, facing both ways.
        void Warning(float height)
        {
            var tri = MeshBuilder.Cylinder(0.45f, 0.06f, 3, Vector3.UnitZ, Vector3.Zero);
            Show(tri, sign, new Vector3(0, height + 0.4f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
        }
    }

    static void Parking(SceneObject root, LevelGround g, ParkingDef p, Func<string, Rgba, float, Rgba?, bool, Material> mat)
    {
        var o = new SceneObject("ParkingLot", root) { Tag = ParkingTag };
        var y = g.HeightAt(p.At);
        o.Transform.Position = new Vector3(p.At.X, y, p.At.Y);
        o.Transform.Rotation = Heading(p.Heading);
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(p.Size.X, 3, p.Size.Y);
        box.Center = new Vector3(0, 1.5f, 0);
        o.AddComponent<checktag>();
        var paint = mat("Paint", offWhite, 0.2f, offWhite * 0.25f, false);
        var glow = mat("Glow", orange, 0.3f, orange * 0.4f, false);
        var pad = mat("Pad", orange * 0.9f, 0.2f, orange * 0.2f, false);
        var pole = mat("Pole", offWhite, 0.4f, null, false);
        // The parts are merged per material: the whole goal costs four draws.
        var parts = new Dictionary<Material, List<MeshBuilder.Part>>();
        void Part(Vector3 size, Vector3 local, Material m, Mesh? mesh = null)
        {
            if (!parts.TryGetValue(m, out var list)) parts[m] = list = new List<MeshBuilder.Part>();
            list.Add(new MeshBuilder.Part(mesh ?? MeshBuilder.Box(size), Matrix4x4.CreateTranslation(local)));
        }
        float w = p.Size.X, d = p.Size.Y;
        // Painted outline and a centre bar, just above the pad so they never flicker into it.
        Part(new Vector3(w, 0.04f, 0.25f), new Vector3(0, 0.1f, d / 2), paint);
        Part(new Vector3(w, 0.04f, 0.25f), new Vector3(0, 0.1f, -d / 2), paint);
        Part(new Vector3(0.25f, 0.04f, d), new Vector3(w / 2, 0.1f, 0), paint);
        Part(new Vector3(0.25f, 0.04f, d), new Vector3(-w / 2, 0.1f, 0), paint);
        for (var k = -2; k <= 2; k++)
            Part(new Vector3(w * 0.5f, 0.04f, 0.4f), new Vector3(0, 0.1f, k * d / 6), pad);
        // The glowing frame: a low rim of light around the pad.
        Part(new Vector3(w + 0.6f, 0.15f, 0.15f), new Vector3(0, 0.12f, d / 2 + 0.4f), glow);
        Part(new Vector3(w + 0.6f, 0.15f, 0.15f), new Vector3(0, 0.12f, -d / 2 - 0.4f), glow);
        Part(new Vector3(0.15f, 0.15f, d + 0.6f), new Vector3(w / 2 + 0.4f, 0.12f, 0), glow);
        Part(new Vector3(0.15f, 0.15f, d + 0.6f), new Vector3(-w / 2 - 0.4f, 0.12f, 0), glow);
        // Flags on the two entry corners.
        foreach (var sx in new[] { -1f, 1f })
        {
            var corner = new Vector3(sx * (w / 2 + 0.4f), 0, -d / 2 - 0.4f);
            Part(Vector3.Zero, corner + new Vector3(0, 1.6f, 0), pole, MeshBuilder.Cylinder(0.06f, 3.2f, 8));
            Part(new Vector3(0.04f, 0.6f, 0.9f), corner + new Vector3(0, 2.85f, 0.45f), glow);
        }
        // Beacons at the far corners and a tall column of light behind the far end: they stand over the trees and
        // show the goal from the start of the final straight. Nothing spans the pad, so no crossbar hangs over the
        // camera (and the HUD) as the vehicle drives in.
        foreach (var sx in new[] { -1f, 1f })
        {
            var corner = new Vector3(sx * (w / 2 + 0.4f), 0, d / 2 + 0.4f);
            Part(new Vector3(0.3f, 7f, 0.3f), corner + new Vector3(0, 3.5f, 0), paint);
            Part(Vector3.Zero, corner + new Vector3(0, 7.4f, 0), glow, MeshBuilder.Sphere(0.55f, 10, 7));
        }
        Part(new Vector3(0.45f, 16f, 0.45f), new Vector3(0, 8f, d / 2 + 2.5f), glow);
        foreach (var (m, list) in parts)
            MeshRenderer.Create("Goal " + m.Name, MeshBuilder.Merge(list, "Goal " + m.Name), m, o);
        // The turning beacon hangs between the far beacons, facing the arriving driver.
        ParkingBeacon.Build(o, new Vector3(0, 6.4f, d / 2 + 0.4f), glow, paint);
    }
}
