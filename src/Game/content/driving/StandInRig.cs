/*
 * Assembles a complete drivable vehicle in code from boxes, cylinders and plain colours, with no
 * model files. One static call creates the root with its physics body, hangs the visible and
 * colliding parts under it, then adds the controller and returns the root. The parts are tied
 * together by tags, by direct references and by their order under the root, so renaming a tag or
 * reordering children can break a binding. No state is kept between calls except the read-only
 * colour table.
 */
using System.Numerics;
using Trailbreaker.Platform;
using Trailbreaker.Platform.Physics;
using Trailbreaker.Platform.Rendering;
using Trailbreaker.Platform.Vehicles;

namespace Trailbreaker.Game.Content.Driving;

/// <summary>
/// A plain pick-up that carries every tagged part the driving scene binds (wheels under "wheelcolliders", visible
/// wheels, suspension, rims, flag, text plate, glow, driver and hands). The driving scene uses it for any vehicle the
/// garage's rig builder has not provided (see <see cref="DrivingScene.RigFactory"/>), and the tests drive it.
/// </summary>
public static class StandInRig
{
    /// <summary>
    /// Indexed by vehicle number modulo the table's length, so a thirteenth vehicle (index 12) gets
    /// the first colour again.
    /// </summary>
    static readonly Rgba[] Paint =
    {
        Rgba.FromHex("#E8833A"), Rgba.FromHex("#C8453A"), Rgba.FromHex("#2F5D3A"), Rgba.FromHex("#7FB3D5"),
        Rgba.FromHex("#D8C49A"), Rgba.FromHex("#35C8E0"), Rgba.FromHex("#5B4636"), Rgba.FromHex("#F2C230"),
        Rgba.FromHex("#8A8176"), Rgba.FromHex("#3A5A8A"), Rgba.FromHex("#F4F1EA"), Rgba.FromHex("#6A3A5A"),
    };

    /// <summary>
    /// The index, which must not be negative, only picks the object name and body colour; shape,
    /// mass and wheels are the same for each vehicle. The root's origin is the middle of the body
    /// box, and the visible wheels reach 0.9 below it (0.5 down plus the 0.4 radius), which matters
    /// when placing the vehicle on the ground.
    /// </summary>
    public static SceneObject Build(int index)
    {
        var root = new SceneObject("Vehicle" + index) { Tag = "Player" };
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 1500;
        rb.CanSleep = false;
        // Below the middle of the 0.6 high body box, close to its underside at -0.3, because a low
        // centre of mass resists rolling over on slopes and in turns.
        rb.CenterOfMass = new Vector3(0, -0.25f, 0);
        root.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.6f, 4f);
        var paint = new Material("Body" + index, Paint[index % Paint.Length]) { Glossiness = 0.5f };
        var dark = new Material("Trim", Rgba.FromHex("#2A2623")) { Glossiness = 0.3f };
        var glass = new Material("Windows", Rgba.FromHex("#24303A").WithAlpha(0.85f)) { Glossiness = 0.9f };

        // Body must stay the first child and the cab view the second; add further parts after
        // them, or the view moves off index 1.
        var body = new SceneObject("Body", root);
        body.AddComponent<MeshRenderer>(r => { r.Mesh = MeshBuilder.RoundedBox(new Vector3(1.8f, 0.6f, 4f), 0.12f); r.Material = paint; });
        // Child 1: the in-cab viewpoint, behind the windscreen at the driver's eyes.
        var cabView = new SceneObject("CabView", root);
        cabView.Transform.LocalPosition = new Vector3(-0.4f, 1.05f, 0.1f);
        var cab = new SceneObject("Cab", root);
        // Half the cab's height is 0.25, so its floor lies at 0.55 - 0.25 = 0.3, exactly on top of
        // the body.
        cab.Transform.LocalPosition = new Vector3(0, 0.55f, -0.3f);
        cab.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 0.5f, 1.6f);
        cab.AddComponent<MeshRenderer>(r => { r.Mesh = MeshBuilder.RoundedBox(new Vector3(1.6f, 0.5f, 1.6f), 0.1f); r.Material = paint; });
        var windows = new SceneObject("Windows", cab);
        // Wider than the cab by 0.01 on each side, so the glass shows outside the paint instead of
        // flickering in the same plane.
        windows.AddComponent<MeshRenderer>(r => { r.Mesh = MeshBuilder.Box(new Vector3(1.62f, 0.32f, 1.3f)); r.Material = glass; });

        // The physics wheels and the visible ones live in separate groups, filled in the same
        // order by the loop below and paired through VisualWheel.
        var holder = new SceneObject("WheelColliders", root) { Tag = VehicleController.WheelsTag };
        var visuals = new SceneObject("Wheels", root) { Tag = "orignalcolliders" };
        var suspension = new SceneObject("Suspension", root) { Tag = "suspension" };
        suspension.AddComponent<MeshRenderer>(r => { r.Mesh = MeshBuilder.Box(new Vector3(1.5f, 0.12f, 0.12f)); r.Material = dark; });
        var tyre = new Material("Tyres", Rgba.FromHex("#1E1E1E")) { Glossiness = 0.1f };
        var rimMat = new Material("Rim", Rgba.FromHex("#C8C8C8")) { Glossiness = 0.7f };
        // Rear right, front right, rear left, front left.
        foreach (var (name, x, z) in new[] { ("RR", 0.8f, -1.3f), ("FR", 0.8f, 1.3f), ("RL", -0.8f, -1.3f), ("FL", -0.8f, 1.3f) })
        {
            var w = new SceneObject(name, holder);
            w.Transform.LocalPosition = new Vector3(x, -0.1f, z);
            var wc = w.AddComponent<WheelCollider>();
            var vis = new SceneObject(name + "Model", visuals);
            vis.Transform.LocalPosition = new Vector3(x, -0.5f, z);
            vis.AddComponent<MeshRenderer>(r => { r.Mesh = MeshBuilder.Cylinder(0.4f, 0.32f, 16, Vector3.UnitX); r.Material = tyre; });
            var top = new SceneObject("WheelTop", vis) { Tag = "wheeltop" };
            var rim = new SceneObject("Rim", top) { Tag = "rim" };
            // The tyre is 0.32 wide, so 0.17 puts the rim 0.01 beyond its outer face, on the side
            // away from the vehicle.
            rim.Transform.LocalPosition = new Vector3(x > 0 ? 0.17f : -0.17f, 0, 0);
            // A quarter turn about y swings the flat sprite's z axis onto x, the axle's direction.
            rim.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
            rim.AddComponent<SpriteDisplay>(s => { s.Sprite = Texture.SoftDot(); s.Color = Rgba.FromHex("#C8C8C8"); s.Size = new Vector2(0.5f, 0.5f); });
            _ = rimMat;
            wc.VisualWheel = vis.Transform;
        }
        var steering = new SceneObject("SteeringWheel", root);
        steering.Transform.LocalPosition = new Vector3(-0.4f, 0.8f, 0.3f);

        var flagTop = new SceneObject("FlagTop", root) { Tag = "flagtop" };
        flagTop.Transform.LocalPosition = new Vector3(0.7f, 1.3f, -1.8f);
        var flag = new SceneObject("Flag", flagTop) { Tag = "flag" };
        // Shifted back by half the flag's 0.6 length, so its front edge meets the mount and the
        // cloth trails behind.
        flag.Transform.LocalPosition = new Vector3(0, 0.3f, -0.3f);
        flag.AddComponent<MeshRenderer>(r => { r.Mesh = MeshBuilder.Box(new Vector3(0.02f, 0.4f, 0.6f)); r.Material = new Material("Flag", Rgba.FromHex("#F2C230")); });
        var textTop = new SceneObject("TextTop", root) { Tag = "text" };
        // The body ends at z = -2, so the 0.02 thick plate sits just clear of it.
        textTop.Transform.LocalPosition = new Vector3(0, 0.1f, -2.02f);
        var plate = new SceneObject("Plate", textTop) { Tag = "3dtext" };
        plate.AddComponent<TextLabel3D>(t => { t.CharacterSize = 0.2f; });
        plate.AddComponent<MeshRenderer>(r => { r.Mesh = MeshBuilder.Box(new Vector3(0.8f, 0.22f, 0.02f)); r.Material = new Material("Plate", Rgba.FromHex("#F4F1EA")); });
        var led = new SceneObject("Led", root) { Tag = "led" };
        led.Transform.LocalPosition = new Vector3(0, -0.35f, 0);
        var glow = new SceneObject("Glow", led) { Tag = "carglow" };
        glow.AddComponent<ParticleEmitter>(p => { p.StartColor = Rgba.FromHex("#35C8E0").WithAlpha(0.2f); p.Rate = 10; p.Speed = 0.2f; p.Additive = true; });
        var driver = new SceneObject("Driver", root) { Tag = "driver" };
        driver.Transform.LocalPosition = new Vector3(-0.4f, 0.58f, -0.2f);
        driver.AddComponent<MeshRenderer>(r => { r.Mesh = MeshBuilder.Sphere(0.16f, 10, 8); r.Material = new Material("Skin", Rgba.FromHex("#C89878")); });
        var hands = new SceneObject("Hands", root) { Tag = "hands" };
        hands.Transform.LocalPosition = new Vector3(-0.4f, 0.85f, 0.35f);

        // Comes after the wheels and tagged parts, so they already exist when the controller is
        // added. The steering wheel carries no tag and is handed over directly.
        var vc = root.AddComponent<VehicleController>();
        vc.SteeringWheel = steering.Transform;
        return root;
    }
}
