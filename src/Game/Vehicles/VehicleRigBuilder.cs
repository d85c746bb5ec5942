using System.Numerics;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Physics;
using Trailbreaker.Platform.Rendering;
using Trailbreaker.Platform.Vehicles;
using static Trailbreaker.Game.Vehicles.MeshParts;

namespace Trailbreaker.Game.Vehicles;

/// <summary>
/// Builds a vehicle of the roster as a complete rig, the same for the garage and the driving scene:
/// <code>
/// root            Rigidbody (dynamic), hull BoxCollider, VehicleController
///   0 Body        paint (the vehicle's body material) + Trim and Glass children
///   1 CabView     the in-cab camera viewpoint, at the driver's eyes, looking ahead
///   TopCollider   box over the cab or cage, so a vehicle on its roof rests on its body
///   WheelColliders  "wheelcolliders": 0 rear right, 1 front right, 2 rear left, 3 front left
///   Wheels        "orignalcolliders": the visible wheels (tyre + rim), each with a "wheeltop" and its "rim" decal
///   Suspension    "suspension": axles and springs
///   FlagTop       "flagtop" on a mast: child 0 the "flag" cloth
///   Led           "led" under the body: child 0 the "carglow" emitter
///   Text          "text" on the rear bumper: child 0 the "3dtext" label, child 1 its plate
///   SteeringWheel turned by the controller
///   Hands, Driver "hands" (HandsAnimator) and "driver" — absent on a vehicle without a driver
/// </code>
/// The origin sits at the hub height of a wheel at rest; +x right, +y up, +z forward.
/// </summary>
public static class VehicleRigBuilder
{
    public const string WheelVisualsTag = "orignalcolliders";

    /// <summary>
    /// The controller's power setting as built, in per cent of the rated engine; the speed upgrades add to it
    /// (<see cref="VehicleDressing.Upgrades"/>).
    /// </summary>
    public const float BuiltPower = 100f;

    /// <summary>
    /// A fresh rig of vehicle <paramref name="index"/> (an index outside the roster logs an error and builds vehicle 0),
    /// under <paramref name="parent"/> when given. Creation handlers run once the whole tree stands.
    /// </summary>
    public static SceneObject Build(int index, SceneObject? parent = null)
    {
        var info = VehicleRoster.Get(index);
        if (index < 0 || index >= VehicleRoster.Count) index = 0;
        return Engine.Build(() => BuildTree(index, info, parent, shell: false));
    }

    /// <summary>
    /// The same rig to look at only (a ghost): no body, colliders, wheels' physics or controller, so it touches
    /// nothing and costs no physics; no waving flag or glow either.
    /// </summary>
    public static SceneObject BuildShell(int index, SceneObject? parent = null)
    {
        var info = VehicleRoster.Get(index);
        if (index < 0 || index >= VehicleRoster.Count) index = 0;
        return Engine.Build(() => BuildTree(index, info, parent, shell: true));
    }

    static SceneObject BuildTree(int index, VehicleInfo s, SceneObject? parent, bool shell)
    {
        var root = new SceneObject(s.Name, parent);
        var h = s.Handling;
        var w = s.Wheels;
        if (!shell)
        {
            root.AddComponent<Rigidbody>(r =>
            {
                r.Mass = h.Mass;
                r.CenterOfMass = h.CenterOfMass;
                r.CanSleep = false;
                r.AngularDrag = 0.1f;
            });
        }
        var hullLength = s.BodySize.Z;
        if (!shell)
        {
            var hull = root.AddComponent<BoxCollider>();
            hull.Size = new Vector3(s.BodySize.X, s.BodySize.Y, hullLength + s.FrontBumper + s.RearBumper);
            hull.Center = new Vector3(0, s.BodyBottom + s.BodySize.Y / 2, (s.FrontBumper - s.RearBumper) / 2);
        }

        var cockpit = CockpitOf(s);
        var seat = cockpit.Seat;
        var wheelPos = cockpit.Hub;

        // 0: the body model.
        var body = MeshRenderer.Create("Body", VehicleMeshes.Body(index, s), VehicleMaterials.Body(index), root).Owner;
        MeshRenderer.Create("Trim", VehicleMeshes.Trim(index, s), VehicleMaterials.Trim, body);
        if (VehicleMeshes.Glass(index, s) is { } glass)
            MeshRenderer.Create("Glass", glass, VehicleMaterials.Glass, body);

        // 1: the in-cab viewpoint, at the driver's eyes, tipped so the top of the wheel and the hands sit low in the view.
        var view = new SceneObject("CabView", root);
        view.Transform.LocalPosition = cockpit.Eye;
        view.Transform.LocalRotation = AboutX(cockpit.Pitch);

        if (!shell && TopBox(s) is { } top)
        {
            var t = new SceneObject("TopCollider", root);
            t.Transform.LocalPosition = top.Center;
            t.AddComponent<BoxCollider>().Size = top.Size;
        }
        if (!shell && RearBox(s) is { } rear)
        {
            var t = new SceneObject("RearCollider", root);
            t.Transform.LocalPosition = rear.Center;
            t.AddComponent<BoxCollider>().Size = rear.Size;
        }

        // Wheels: physics on the four real wheels in the package's order, visuals for every shown wheel.
        var holder = new SceneObject("WheelColliders", root) { Tag = VehicleController.WheelsTag };
        var visuals = new SceneObject("Wheels", root) { Tag = WheelVisualsTag };
        var tyre = VehicleMeshes.Tyre(index, s);
        var rim = VehicleMeshes.Rim(index, s);
        foreach (var (name, x, z) in WheelPlaces(s))
        {
            var vis = WheelVisual(visuals, name, new Vector3(x, 0, z), tyre, rim, w);
            if (name.StartsWith('M') || shell) continue; // the shown middle pair of a six-wheel look
            var front = z > 0;
            var wo = new SceneObject(name, holder);
            wo.Transform.LocalPosition = new Vector3(x, s.WheelAnchorY(front), z);
            wo.AddComponent<WheelCollider>(c =>
            {
                c.Radius = w.Radius;
                c.SpringLength = w.SpringLength;
                c.RideTravel = w.SpringLength;
                c.WheelWidth = 0.4f;
                c.Grip = w.Grip;
                c.WheelMass = w.WheelMass;
                c.RideFrequency = front ? w.RideHzFront : w.RideHzRear;
                c.DamperRatio = w.Bump(front);
                c.ReboundDamperRatio = w.Rebound(front);
                c.RollingResistance = w.RollingResistance;
                c.VisualWheel = vis.Transform;
            });
        }

        MeshRenderer.Create("Suspension", VehicleMeshes.Suspension(index, s), VehicleMaterials.Trim, root).Owner.Tag = "suspension";

        // Flag on a mast at the rear left corner.
        var mastTop = MastTop(s);
        var flagTop = new SceneObject("FlagTop", root) { Tag = "flagtop" };
        flagTop.Transform.LocalPosition = mastTop;
        // The cloth runs along its local +x from the pole: turned to stream backward (-z).
        flagTop.Transform.LocalRotation = AboutY(90);
        if (!shell)
        {
            var flag = new SceneObject("Flag", flagTop) { Tag = "flag" };
            flag.AddComponent<MeshRenderer>().Material = VehicleMaterials.Flag(index);
            flag.AddComponent<Cloth>(c =>
            {
                c.Width = 0.62f;
                c.Height = 0.4f;
                c.Columns = 12;
                c.Rows = 8;
                c.Wind = new Vector3(5f, 0, 1.2f);
            });
            flag.AddComponent<enablecloth>();
        }

        // Glow under the body.
        var led = new SceneObject("Led", root) { Tag = "led" };
        led.Transform.LocalPosition = new Vector3(0, s.BodyBottom - 0.02f, 0);
        var glow = new SceneObject("Glow", led) { Tag = "carglow" };
        if (!shell)
        glow.AddComponent<ParticleEmitter>(p =>
        {
            p.StartColor = new Rgba(0.2f, 0.8f, 1f, 0.2f);
            p.Additive = true;
            p.Rate = 40;
            p.Lifetime = 0.7f;
            p.StartSize = s.BodySize.X * 0.55f;
            p.EndSize = s.BodySize.X * 0.9f;
            p.Speed = 0.25f;
            p.Spread = 90;
            p.Drag = 0.8f;
            p.MaxParticles = 80;
        });

        // Text plate on the rear bumper, readable from behind.
        var text = new SceneObject("Text", root) { Tag = "text" };
        text.Transform.LocalPosition = new Vector3(0, s.BodyBottom + 0.16f, -(hullLength / 2 + s.RearBumper + 0.035f));
        text.Transform.LocalRotation = AboutY(180);
        var label = new SceneObject("PlateText", text) { Tag = "3dtext" };
        label.Transform.LocalPosition = new Vector3(0, 0, 0.006f);
        label.AddComponent<MeshRenderer>().Material = VehicleMaterials.Text(index);
        label.AddComponent<TextLabel3D>(t =>
        {
            t.CharacterSize = 0.1f;
            // A vehicle with a plate of its own (the starter) comes with it, the one the first garage start
            // stores for it; the others get theirs from the player.
            t.Text = VehicleRoster.StartPlate(index);
        });
        MeshRenderer.Create("Plate", MeshBuilder.Box(new Vector3(0.5f, 0.14f, 0.01f)), VehicleMaterials.Plate, text);

        // Steering wheel (handlebars on a quad), turned by the controller.
        var bars = s.Extras.HasFlag(Extras.Handlebars);
        var steering = MeshRenderer.Create("SteeringWheel", VehicleMeshes.Steering(index, s), VehicleMaterials.Trim, root).Owner;
        steering.Transform.LocalPosition = wheelPos;
        steering.Transform.LocalRotation = bars ? AboutX(-20) : AboutX(28);

        if (s.HasDriver)
        {
            var hands = new SceneObject("Hands", root) { Tag = "hands" };
            hands.Transform.LocalPosition = wheelPos;
            hands.Transform.LocalRotation = steering.Transform.LocalRotation;
            var grip = bars ? new Vector3(0.3f, 0, 0) : new Vector3(0.15f, 0.07f, -0.02f);
            var right = MeshRenderer.Create("RightHand", VehicleMeshes.Hand(true), VehicleMaterials.Figure, hands).Owner;
            right.Transform.LocalPosition = grip;
            var left = MeshRenderer.Create("LeftHand", VehicleMeshes.Hand(false), VehicleMaterials.Figure, hands).Owner;
            left.Transform.LocalPosition = grip with { X = -grip.X };
            var rightArm = MeshRenderer.Create("RightArm", VehicleMeshes.Forearm(), VehicleMaterials.Figure, hands).Owner;
            var leftArm = MeshRenderer.Create("LeftArm", VehicleMeshes.Forearm(), VehicleMaterials.Figure, hands).Owner;
            hands.AddComponent<HandsAnimator>(a =>
            {
                a.RightHand = right;
                a.LeftHand = left;
                a.RightArm = rightArm;
                a.LeftArm = leftArm;
                a.RightElbow = cockpit.Elbow;
                a.LeftElbow = cockpit.Elbow with { X = 2 * cockpit.Eye.X - cockpit.Elbow.X };
                a.Axis = bars ? -Vector3.UnitY : Vector3.UnitZ;
            });
            var driver = MeshRenderer.Create("Driver", VehicleMeshes.Driver(index, s, seat, wheelPos), VehicleMaterials.Figure, root).Owner;
            driver.Tag = "driver";
        }

        if (shell) return root;
        root.AddComponent<VehicleController>(c =>
        {
            c.RatedPower = h.EnginePower;
            c.EngineMaxPower = BuiltPower;
            c.PeakDriveForce = h.PeakDriveForce;
            c.AirPitchRate = h.AirPitchFor(s.Class);
            c.DragArea = h.DragAreaFor(s.Class);
            c.BrakeMaxTorque = h.BrakeTorque;
            c.MaxSteerAngle = h.MaxSteer;
            c.SteerRate = h.SteerRate;
            c.TopSpeed = h.TopSpeed;
            c.ReverseSpeed = MathF.Min(9, h.TopSpeed * 0.35f);
            c.Drive = h.Drive;
            c.AntiRollFront = w.AntiRollFront;
            c.AntiRollRear = w.AntiRollRear;
            c.SteeringWheel = steering.Transform;
            c.SteeringWheelAxis = bars ? -Vector3.UnitY : Vector3.UnitZ;
            c.SteeringWheelTurnRatio = bars ? 1f : 3f;
        });
        return root;
    }

    /// <summary>The four real wheels in the package's order, then the shown middle pair if any.</summary>
    internal static IEnumerable<(string Name, float X, float Z)> WheelPlaces(VehicleInfo s)
    {
        var w = s.Wheels;
        yield return ("RearRight", w.Track, w.RearZ);
        yield return ("FrontRight", w.Track, w.FrontZ);
        yield return ("RearLeft", -w.Track, w.RearZ);
        yield return ("FrontLeft", -w.Track, w.FrontZ);
        if (w.MiddleZ is { } m)
        {
            yield return ("MiddleRight", w.Track, m);
            yield return ("MiddleLeft", -w.Track, m);
        }
    }

    static SceneObject WheelVisual(SceneObject visuals, string name, Vector3 at, Mesh tyre, Mesh rim, WheelInfo w)
    {
        var vis = MeshRenderer.Create(name + "Model", tyre, VehicleMaterials.Tyre, visuals).Owner;
        vis.Transform.LocalPosition = at;
        MeshRenderer.Create("RimModel", rim, VehicleMaterials.Rim, vis);
        var outward = at.X < 0 ? -1f : 1f;
        var top = new SceneObject("WheelTop", vis) { Tag = "wheeltop" };
        top.Transform.LocalPosition = new Vector3(outward * (w.TyreWidth / 2 + 0.012f), 0, 0);
        // The decal's face (+z) turned to look out of the wheel.
        top.Transform.LocalRotation = AboutY(outward * 90);
        var decal = new SceneObject("RimDecal", top) { Tag = "rim" };
        decal.AddComponent<SpriteDisplay>(d =>
        {
            d.Sprite = VehicleMaterials.RimDecal;
            d.Size = new Vector2(w.Radius * 1.2f, w.Radius * 1.2f);
        });
        return vis;
    }

    /// <summary>The driver's hip point (seat), in the vehicle's frame.</summary>
    internal static Vector3 SeatOf(VehicleInfo s) => CockpitOf(s).Seat;

    /// <summary>
    /// Where the driver sits and looks, in the vehicle's frame (metres): the seat (hip point), the eyes (the in-cab
    /// viewpoint, just in front of the helmet's visor), the hub of the steering wheel or the middle of the handlebars,
    /// the right elbow the forearm reaches back to, the viewpoint's downward pitch in degrees, and the highest the
    /// dashboard may stand so it stays under the line of sight.
    /// </summary>
    internal readonly record struct Cockpit(Vector3 Seat, Vector3 Eye, Vector3 Hub, Vector3 Elbow, float Pitch, float DashTop);

    /// <summary>Seat height to the eyes of a seated driver (and of a rider astride), metres.</summary>
    const float EyeAboveSeat = 0.78f;

    /// <summary>How far in front of the eyes the wheel's hub sits, metres: far enough that the wheel fills a third of the width, not half.</summary>
    const float HubAhead = 0.65f;

    /// <summary>Degrees below the middle of the view where the top of the wheel (or the bars) should sit: the lower quarter.</summary>
    const float WheelTopBelowCentre = 15f;

    internal static Cockpit CockpitOf(VehicleInfo s)
    {
        var c = s.Cabin;
        var top = s.BodyTop;
        if (c.Kind == CabinKind.None)
        {
            // Astride a quad: head up over the bars.
            var saddle = new Vector3(0, top + 0.12f, c.Z);
            var eyes = saddle + new Vector3(0, EyeAboveSeat, 0.12f);
            var bars = eyes + new Vector3(0, -0.33f, 0.42f);
            return new Cockpit(saddle, eyes, bars, eyes + new Vector3(0.32f, -0.45f, 0.12f), PitchFor(eyes, bars + new Vector3(0, 0.03f, 0)), top);
        }
        var x = -c.Size.X * 0.22f;
        var z = c.Z - c.Size.Z * 0.12f;
        var eyeY = top + 0.04f + EyeAboveSeat;
        if (c.Kind == CabinKind.Closed)
        {
            // Well under the roof, so its edge stays at the top of the view (the helmet's top stands 0.14 m over
            // the eyes), yet over the scuttle under the windscreen: in a low cab the driver sits down inside the
            // hull, as in a real car, instead of looking out over the roof.
            var roofUnderside = top + c.Size.Y - 0.08f;
            var belt = c.Size.Y * 0.36f;
            eyeY = MathF.Min(eyeY, MathF.Max(roofUnderside - 0.2f, top + belt + 0.08f));
        }
        else if (FullCage(s))
        {
            // The cage's top rails stand at the cab's height: the eyes keep under them, the rider down in the tub.
            eyeY = MathF.Min(eyeY, top + c.Size.Y - 0.22f);
        }
        var eye = new Vector3(x, eyeY, z + 0.01f);
        var seat = eye - new Vector3(0, EyeAboveSeat, 0.01f);
        // The wheel a comfortable reach ahead and below. In a low cab its lower half sinks under the floor (the
        // hull's top) like a wheel under a dashboard, but the hands on it (0.07 m over the hub) stay above.
        var drop = Math.Clamp(eyeY - top + 0.02f, 0.2f, 0.34f);
        var hub = eye + new Vector3(0, -drop, HubAhead);
        // The top of a wheel tipped back 28 degrees: 0.15 m up its face and 0.08 m forward of the hub.
        var pitch = PitchFor(eye, hub + new Vector3(0, 0.15f, 0.08f));
        var elbow = eye + new Vector3(0.26f, -0.47f, 0.07f);
        return new Cockpit(seat, eye, hub, elbow, pitch, MathF.Min(top + 0.36f, eyeY - 0.25f));
    }

    /// <summary>An open cab whose roll cage is tall enough for top rails and front legs, not just a hoop behind the seats.</summary>
    internal static bool FullCage(VehicleInfo s) =>
        s.Cabin.Kind == CabinKind.Open && s.Extras.HasFlag(Extras.RollCage) && s.Cabin.Size.Y > 0.7f;

    static float PitchFor(Vector3 eye, Vector3 wheelTop)
    {
        var d = wheelTop - eye;
        var below = MathF.Atan2(-d.Y, d.Z) * 180f / MathF.PI;
        // Never tipped up: in a low car that would put the wheel in the middle of the view and the sky above it.
        return Math.Clamp(below - WheelTopBelowCentre, 0f, 12f);
    }

    internal readonly record struct Block(Vector3 Center, Vector3 Size);

    /// <summary>The collision box over the cab, cage or rider, so an upturned vehicle lands on its body.</summary>
    internal static Block? TopBox(VehicleInfo s)
    {
        var c = s.Cabin;
        var y0 = s.BodyTop;
        return c.Kind switch
        {
            CabinKind.None => new Block(new Vector3(0, y0 + 0.35f, c.Z), new Vector3(0.55f, 0.7f, 0.8f)),
            CabinKind.Open when !s.Extras.HasFlag(Extras.RollCage) =>
                new Block(new Vector3(0, y0 + 0.45f, c.Z - c.Size.Z * 0.3f), new Vector3(c.Size.X, 0.9f, 0.3f)),
            _ => new Block(new Vector3(0, y0 + c.Size.Y / 2, c.Z), c.Size),
        };
    }

    /// <summary>The collision box of a cargo box or canvas cover behind the cab.</summary>
    internal static Block? RearBox(VehicleInfo s)
    {
        if (s.Rear is not (RearKind.CargoBox or RearKind.CanvasCover)) return null;
        var (z0, z1, height) = RearSpan(s);
        return new Block(new Vector3(0, s.BodyTop + height / 2, (z0 + z1) / 2), new Vector3(s.BodySize.X, height, z1 - z0));
    }

    /// <summary>From the hull's back to just behind the cab, and the height of what stands there.</summary>
    internal static (float Z0, float Z1, float Height) RearSpan(VehicleInfo s)
    {
        var c = s.Cabin;
        var z0 = -s.BodySize.Z / 2;
        var z1 = c.Kind == CabinKind.None ? 0 : c.Z - c.Size.Z / 2 - 0.08f;
        var height = s.Rear switch
        {
            RearKind.CargoBox => c.Size.Y * 1.15f,
            RearKind.CanvasCover => c.Size.Y * 1.05f,
            RearKind.Bed => 0.36f,
            _ => 0,
        };
        return (z0, z1, height);
    }

    /// <summary>The top of the flag mast, at the rear left corner.</summary>
    internal static Vector3 MastTop(VehicleInfo s)
    {
        var (_, _, rearHeight) = RearSpan(s);
        var baseY = s.BodyTop + (s.Rear is RearKind.CargoBox or RearKind.CanvasCover ? rearHeight : 0);
        var mast = s.Rear is RearKind.CargoBox or RearKind.CanvasCover ? 0.7f : 1.2f;
        return new Vector3(-(s.BodySize.X / 2 - 0.1f), baseY + mast, -s.BodySize.Z / 2 + 0.15f);
    }

    internal static Vector3 MastBase(VehicleInfo s)
    {
        var (_, _, rearHeight) = RearSpan(s);
        var top = MastTop(s);
        return top with { Y = s.BodyTop + (s.Rear is RearKind.CargoBox or RearKind.CanvasCover ? rearHeight : 0) };
    }
}
