/*
 * Builds the garage's 3D scene in code and returns its "Showroom" root. Build sets sky, light,
 * camera and ground first, then has helpers add the floor, wall and props, and last the turntable
 * with the vehicles on it. The vehicles hang under the turntable's moving top, so turning that one
 * object carries them along. The static helpers gather small shapes into merged meshes, one per
 * material, and share the floor's top at 0.08 m as the level things stand on. After Build, the
 * camera and turntable components and each vehicle's GarageStand do the moving.
 */
using System.Numerics;
using Trailbreaker.Game.Driving;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Ui;
using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Rendering;

namespace Trailbreaker.Game.Garage;

/// <summary>
/// The garage scene's world: an open-air showroom at the edge of the yard, a turntable in the middle with the
/// twelve vehicles on it (only the chosen one shown), a curved timber wall with warm lamps behind, and the main
/// camera circling the vehicle. The music is the scene's one menu music player, not the camera's.
/// </summary>
public static class GarageShowroom
{
    /// <summary>Height of the turntable's top above the ground, metres.</summary>
    public const float TurntableTop = 0.32f;

    public static readonly SkyMaterial[] Skies = [SkyMaterial.Day(), SkyMaterial.Sunset()];

    /// <summary>
    /// Camera, sun and ground are made before the room exists, so they are not children of the
    /// returned object; a caller holding only the result does not hold them.
    /// </summary>
    public static SceneObject Build()
    {
        var sky = Skies[0];
        RenderSettings.Apply(sky, 40, 240);

        var camera = SceneParts.MainCamera(new Vector3(-1.0f, 2.0f, -6.2f), new Vector3(0.9f, 0.9f, 0), 60);
        SceneParts.Sun(sky, new Vector3(42, 35, 0), 1.05f);
        // Set after the sky and sun calls, so this warm value stands whatever ambient light they
        // chose.
        RenderSettings.Ambient = new Rgba(0.56f, 0.52f, 0.47f);
        SceneParts.Ground("Yard", 400, new Rgba(0.45f, 0.36f, 0.27f));

        var room = new SceneObject("Showroom");
        Floor(room);
        Wall(room);
        Props(room);

        var turntable = Turntable(room);
        // Parented to the turntable and raised to its top, so a vehicle's local height is measured
        // from the deck and not from the ground.
        var cars = new SceneObject("Cars", turntable) { Tag = "cars" };
        cars.Transform.LocalPosition = new Vector3(0, TurntableTop, 0);
        var list = new List<SceneObject>();
        // The list must keep roster order: the loop that shows the chosen vehicle compares list
        // positions with Constants.ChosenVehicle.
        for (var i = 0; i < VehicleRoster.Count; i++)
        {
            var v = VehicleRigBuilder.Build(i, cars);
            // The origin starts one wheel radius above the deck. A radius of 0.4 would put it 0.72
            // above the ground.
            var stand = VehicleRoster.All[i].Wheels.Radius;
            v.Transform.LocalPosition = new Vector3(0, stand, 0);
            // A three-quarter view to start with, the nose toward the camera and a little to the left.
            v.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -2.4f);
            // The stand falls back on StandHeight when it cannot work out a rest pose from the
            // wheels. It also keeps the local rotation it finds on its first late frame and adds
            // pitch to it, so the heading must be set before then. Here -2.4 rad points the +z
            // nose to about (-0.68, 0, -0.74).
            v.AddComponent<GarageStand>(s => s.StandHeight = stand);
            list.Add(v);
        }
        // Only the chosen vehicle stands on the turntable until the garage takes over.
        for (var i = 0; i < list.Count; i++)
            list[i].SetActive(i == Math.Clamp(Constants.ChosenVehicle, 0, list.Count - 1));

        camera.Owner.AddComponent<CameraBehaviour>(c =>
        {
            c.cameraRotateSpeed = 5;
            c.cars = list;
            c.Turntable = turntable;
        });
        // This component sits on the turntable, not on the camera, and is given the turntable as
        // its car. The steel base belongs to the room, so it stays still when the top turns.
        turntable.AddComponent<camerarotation>(r => r.car = turntable);
        return room;
    }

    static Material Mat(string name, Rgba color, Texture? texture = null, float gloss = 0.2f) =>
        new(name, color, texture) { Glossiness = gloss };

    static void Floor(SceneObject room)
    {
        var concrete = Mat("Showroom floor", Rgba.White, Texture.Noise(new Rgba(0.55f, 0.52f, 0.47f), new Rgba(0.66f, 0.63f, 0.58f), seed: 11), 0.3f);
        concrete.TextureScale = 4;
        var floor = MeshRenderer.Create("Floor", MeshBuilder.Cylinder(12f, 0.08f, 64), concrete, room).Owner;
        // Half the 0.08 thickness lifts the slab's underside to ground level and its top to 0.08.
        floor.Transform.LocalPosition = new Vector3(0, 0.04f, 0);
        // An orange ring painted round the turntable.
        var paint = Mat("Floor paint", Rgba.FromHex("#E8833A"), null, 0.2f);
        var ring = MeshRenderer.Create("Ring", MeshBuilder.Tube(4.6f, 4.4f, 0.01f, 64, 0, Vector3.UnitY), paint, room).Owner;
        // The ring is 0.01 thick, so it spans 0.08 to 0.09: its underside meets the floor and its
        // top clears it.
        ring.Transform.LocalPosition = new Vector3(0, 0.085f, 0);
    }

    /// <summary>
    /// Makes two separate things: a base fixed to the room, and a top whose deck, lamps and rim
    /// turn together. Only the top is returned, for the vehicles to hang on.
    /// </summary>
    static SceneObject Turntable(SceneObject room)
    {
        var steel = Mat("Turntable base", new Rgba(0.2f, 0.2f, 0.21f), null, 0.5f);
        var b = MeshRenderer.Create("TurntableBase", MeshBuilder.Cylinder(4.1f, 0.16f, 64), steel, room).Owner;
        // The base spans 0.08 to 0.24, from the floor's top to the underside of the deck.
        b.Transform.LocalPosition = new Vector3(0, 0.16f, 0);

        var top = new SceneObject("Turntable", room);
        var deck = Mat("Turntable deck", Rgba.White, Texture.Stripes([new Rgba(0.62f, 0.6f, 0.57f), new Rgba(0.54f, 0.52f, 0.5f)], vertical: true, size: 64), 0.35f);
        var parts = new MeshParts();
        // The deck spans 0.24 to 0.32, so its upper face is exactly TurntableTop. Change its
        // thickness and the 0.04 offset together.
        parts.Add(MeshBuilder.Cylinder(3.9f, 0.08f, 64), new Vector3(0, TurntableTop - 0.04f, 0));
        // Lamp dots round the edge show the turn.
        var lamps = new MeshParts();
        for (var i = 0; i < 24; i++)
        {
            // Steps of 15 degrees: lamp 0 lies on +x and lamp 6 on +z. The centres are 0.01 above
            // the deck, so a little more than half of each sphere shows.
            var a = i * MathF.PI * 2 / 24;
            lamps.Add(MeshBuilder.Sphere(0.06f, 10, 6), new Vector3(MathF.Cos(a) * 3.75f, TurntableTop + 0.01f, MathF.Sin(a) * 3.75f));
        }
        MeshRenderer.Create("Deck", parts.Merge("Turntable deck"), deck, top);
        var glow = new Material("Turntable lamps", Rgba.FromHex("#F2C230")) { Emission = new Rgba(0.9f, 0.65f, 0.25f) };
        MeshRenderer.Create("Lamps", lamps.Merge("Turntable lamps"), glow, top);
        var rim = Mat("Turntable rim", Rgba.FromHex("#E8833A"), null, 0.5f);
        // The rim's inner radius of 3.88 overlaps the deck's 3.9 edge, and its height of 0.23 to
        // 0.33 covers the joint with the base.
        MeshRenderer.Create("Rim", MeshBuilder.Tube(4.0f, 3.88f, 0.1f, 64, 0.02f, Vector3.UnitY), rim, top).Owner.Transform.LocalPosition =
            new Vector3(0, TurntableTop - 0.04f, 0);
        return top;
    }

    static void Wall(SceneObject room)
    {
        // A curved timber wall behind the turntable, open toward the camera, with warm lamps along its top.
        var planks = new MeshParts();
        var beams = new MeshParts();
        var lamps = new MeshParts();
        const float radius = 11f;
        const int panels = 15;
        for (var i = 0; i < panels; i++)
        {
            // Angles run from -70 to 70 degrees in steps of 10, measured from +z, so panel 7
            // stands straight behind the turntable. Using the same angle as the yaw makes each
            // panel square to the centre.
            var a = (-70 + 140f * i / (panels - 1)) * MathF.PI / 180f;
            var at = new Vector3(MathF.Sin(a) * radius, 0, MathF.Cos(a) * radius);
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a);
            // The remainder cycles 0, 1, 2, giving tones of 0.85, 0.925 and 1 so that neighbouring
            // panels differ.
            var tone = 0.85f + 0.15f * ((i * 7) % 3) / 2f;
            planks.Add(MeshBuilder.Box(new Vector3(4.7f, 5.5f, 0.25f)), at + new Vector3(0, 2.75f, 0), new Rgba(tone, tone, tone), turn);
            // The offset is turned with the panel: x runs along it and negative z points into the
            // room. The lamps below use the same frame.
            beams.Add(MeshBuilder.Box(new Vector3(0.35f, 6.2f, 0.45f)), at + Vector3.Transform(new Vector3(2.35f, 3.1f, -0.1f), turn), null, turn);
            lamps.Add(MeshBuilder.Sphere(0.22f, 12, 8), at + Vector3.Transform(new Vector3(0, 5.0f, -0.45f), turn), null);
        }
        var wood = Mat("Timber", Rgba.FromHex("#8A6A4C"), Texture.Stripes([new Rgba(0.85f, 0.8f, 0.74f), new Rgba(0.75f, 0.7f, 0.64f), new Rgba(0.9f, 0.85f, 0.78f)], vertical: true, size: 64), 0.15f);
        wood.TextureScale = 3;
        MeshRenderer.Create("Wall", planks.Merge("Showroom wall"), wood, room);
        MeshRenderer.Create("Beams", beams.Merge("Showroom beams"), Mat("Beams", Rgba.FromHex("#3E2F25"), null, 0.2f), room);
        var warm = new Material("Wall lamps", Rgba.FromHex("#FFD9A0")) { Emission = new Rgba(1f, 0.78f, 0.45f) };
        MeshRenderer.Create("WallLamps", lamps.Merge("Wall lamps"), warm, room);
        // A sign over the middle of the wall.
        var sign = MeshRenderer.Create("Sign", MeshBuilder.RoundedBox(new Vector3(7.6f, 1.1f, 0.15f), 0.1f), Mat("Sign", Rgba.FromHex("#2F5D3A"), null, 0.3f), room).Owner;
        sign.Transform.LocalPosition = new Vector3(0, 4.5f, radius - 0.35f);
        var label = new SceneObject("SignText", sign);
        // Half the sign is 0.075 thick, so -0.09 sets the text just clear of its face. The half
        // turn points the label's own +z toward the camera's side.
        label.Transform.LocalPosition = new Vector3(0, 0, -0.09f);
        label.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        label.AddComponent<TextLabel3D>(t =>
        {
            t.Text = "TRAILBREAKER GARAGE";
            t.CharacterSize = 0.5f;
            t.Color = Rgba.FromHex("#D8C49A");
        });
    }

    static void Props(SceneObject room)
    {
        // Tyre stacks, oil drums and a workbench along the wall: a working garage, not a void.
        var rubber = new MeshParts();
        var drums = new MeshParts();
        var bench = new MeshParts();
        // Each tuple is x, z and the number of tyres. The lowest centre is at 0.23, so a 0.3 high
        // tyre rests on the floor at 0.08 and the next starts at 0.38.
        foreach (var (x, z, n) in new[] { (-7.2f, 6.8f, 4), (-6.1f, 7.8f, 3), (7.4f, 6.4f, 5) })
            for (var k = 0; k < n; k++)
                rubber.Add(MeshBuilder.Tube(0.45f, 0.26f, 0.3f, 24, 0.06f, Vector3.UnitY), new Vector3(x, 0.23f + k * 0.3f, z));
        var drumColors = new[] { Rgba.FromHex("#C8453A"), Rgba.FromHex("#2F5D3A"), Rgba.FromHex("#1F5FAF"), Rgba.FromHex("#C8453A") };
        var drumPlaces = new[] { new Vector3(5.6f, 0, 8.4f), new Vector3(6.3f, 0, 8.9f), new Vector3(5.2f, 0, 9.3f), new Vector3(-8.4f, 0, 4.9f) };
        // Colours are paired with places by index, so a new place needs its own colour or the
        // lookup runs past the array.
        for (var i = 0; i < drumPlaces.Length; i++)
        {
            drums.Add(MeshBuilder.Cylinder(0.3f, 0.9f, 20), drumPlaces[i] + new Vector3(0, 0.53f, 0), drumColors[i]);
            drums.Add(MeshBuilder.Torus(0.3f, 0.025f, 20, 6), drumPlaces[i] + new Vector3(0, 0.75f, 0), drumColors[i] * 0.7f);
        }
        var benchAt = new Vector3(-2.8f, 0, 9.3f);
        // The parts are placed from benchAt. The top spans 0.90 to 1.00; the legs reach 0.95, into
        // it, and the box centred at 1.15 rests on it.
        bench.Add(MeshBuilder.Box(new Vector3(3f, 0.1f, 0.9f)), benchAt + new Vector3(0, 0.95f, 0), new Rgba(0.55f, 0.42f, 0.3f));
        foreach (var sx in new[] { -1.4f, 1.4f })
            bench.Add(MeshBuilder.Box(new Vector3(0.1f, 0.9f, 0.8f)), benchAt + new Vector3(sx, 0.5f, 0), new Rgba(0.25f, 0.25f, 0.26f));
        bench.Add(MeshBuilder.Box(new Vector3(0.5f, 0.3f, 0.35f)), benchAt + new Vector3(-0.8f, 1.15f, 0), Rgba.FromHex("#C8453A"));
        bench.Add(MeshBuilder.Box(new Vector3(2.6f, 1.2f, 0.04f)), benchAt + new Vector3(0, 1.9f, 0.4f), new Rgba(0.35f, 0.3f, 0.26f));
        MeshRenderer.Create("Tyres", rubber.Merge("Tyre stacks"), Mat("Stacked tyres", new Rgba(0.16f, 0.15f, 0.14f), null, 0.05f), room);
        MeshRenderer.Create("Drums", drums.Merge("Oil drums"), Mat("Drums", Rgba.White, null, 0.4f), room);
        MeshRenderer.Create("Bench", bench.Merge("Workbench"), Mat("Bench", Rgba.White, null, 0.2f), room);
    }
}
