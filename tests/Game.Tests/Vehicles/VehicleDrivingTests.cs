/*
 * Builds roster vehicles on flat ground, steps the engine for a few seconds and checks where the
 * body ended up. FlatGround resets the engine and returns a counter of contacts on the ground box,
 * so it has to run before the rig is built. Run then advances the simulation under whatever
 * throttle was set on the controller's Input. Grounded wheels leave the counter at zero, so a
 * count means that the body itself touched.
 */
using System.Numerics;
using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Physics;
using Trailbreaker.Platform.Vehicles;

namespace Trailbreaker.Game.Tests.Vehicles;

/// <summary>Every vehicle of the roster on flat ground, through the real physics and vehicle package.</summary>
public class VehicleDrivingTests
{
    /// <summary>
    /// Forwards the list because MemberData looks for the named member on this class.
    /// </summary>
    public static IEnumerable<object[]> Indices => VehicleRigTests.Indices;

    /// <summary>Counts the contacts the ground hears from anything.</summary>
    sealed class ContactCounter : Behaviour
    {
        public int Stays;
        protected override void OnContactStay(SceneObject other) => Stays++;
    }

    static ContactCounter FlatGround()
    {
        Engine.Reset();
        Log.ToConsole = false;
        var g = new SceneObject("Ground") { Tag = "Ground" };
        // The box is 1 m high and centred half a metre down, so its top lies at y = 0, the level
        // heights are measured from.
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        return g.AddComponent<ContactCounter>();
    }

    static void Run(float seconds)
    {
        // Rounds before the cast, so a product just under a whole number does not lose a frame;
        // Run(3) gives 180 frames.
        for (var i = 0; i < (int)MathF.Round(seconds * 60); i++)
            Engine.Frame(1 / 60f);
    }

    /// <summary>
    /// Degrees between the vehicle's up axis and the world's: 0 upright, 180 on its roof, whatever
    /// the heading. Rounding can push the dot product just past 1, where Acos would give NaN and
    /// fail the limit checks, hence the clamp.
    /// </summary>
    static float Tilt(Transform t) => MathF.Acos(Math.Clamp(Vector3.Dot(t.Up, Vector3.UnitY), -1, 1)) * 180f / MathF.PI;

    [Theory]
    [MemberData(nameof(Indices))]
    public void Settles_on_four_wheels_upright_and_drives_forward(int index)
    {
        var ground = FlatGround();
        var info = VehicleRoster.All[index];
        var root = VehicleRigBuilder.Build(index);
        root.Transform.Position = new Vector3(0, info.Wheels.Radius + 0.3f, 0);
        var vc = root.GetComponent<VehicleController>()!;
        Run(3);
        Assert.All(vc.Wheels, w => Assert.True(w.IsGrounded, $"{info.Name}: a wheel is in the air"));
        Assert.True(Tilt(root.Transform) < 2f, $"{info.Name} leans {Tilt(root.Transform)} degrees at rest");
        Assert.True(vc.Body!.Velocity.Length() < 0.05f, $"{info.Name} still moves at {vc.Body.Velocity.Length()} m/s");
        Assert.Equal(0, ground.Stays);

        vc.Input.Vertical = 1;
        Run(3);
        Assert.True(vc.Speed > 4f, $"{info.Name}: only {vc.Speed} m/s after 3 s of full throttle");
        Assert.True(root.Transform.Position.Z > 5f, $"{info.Name} got to z = {root.Transform.Position.Z}");
        Assert.InRange(root.Transform.Position.X, -0.5f, 0.5f);
        Assert.True(Tilt(root.Transform) < 8f, $"{info.Name} leans {Tilt(root.Transform)} degrees under power");
        Assert.Equal(0, ground.Stays);
    }

    /// <summary>
    /// The workshop's springs at opposite ends of their range: each pair keeps the travel it was given, but the body
    /// still stands near level on flat ground (the quad on 0.8 m in front and 0.3 m behind stood 19° nose-up), and
    /// it drives off on all four wheels. The monster truck's long-travel springs take the settings in proportion to its
    /// own 0.75 m: 8 gives it 1.2 m.
    /// </summary>
    [Theory]
    [InlineData(9, 8f, 3f)]
    [InlineData(9, 3f, 8f)]
    [InlineData(0, 8f, 3f)]
    [InlineData(1, 3f, 8f)]
    [InlineData(4, 8f, 8f)]
    [InlineData(4, 3f, 8f)]
    public void Uneven_springs_keep_their_travel_and_the_body_near_level(int index, float front, float rear)
    {
        var ground = FlatGround();
        var info = VehicleRoster.All[index];
        var root = VehicleRigBuilder.Build(index);
        var dressing = new VehicleDressing(root, index, DressingPlace.Road);
        dressing.BindWheels();
        dressing.SetSprings(rear: true, rear / 10);
        dressing.SetSprings(rear: false, front / 10);
        var vc = root.GetComponent<VehicleController>()!;
        vc.SetDownOnWheels(Vector3.Zero, 0, Quaternion.Identity);
        Run(3);
        // Wheels 0 and 2 are the rear pair: with 8 in front and 3 behind they must match
        // TravelFor(3), and wheels 1 and 3 TravelFor(8).
        for (var i = 0; i < vc.Wheels.Count; i++)
            Assert.Equal(info.Wheels.TravelFor(i is 0 or 2 ? rear : front), vc.Wheels[i].SpringLength, 3);
        // Forward is a unit vector, so its Y is the sine of the nose angle, positive with the nose
        // up.
        var pitch = MathF.Asin(Math.Clamp(root.Transform.Forward.Y, -1, 1)) * 180f / MathF.PI;
        Assert.True(MathF.Abs(pitch) <= VehicleDressing.MostSetupPitch + 1f, $"{info.Name} on {front}/{rear} stands {pitch:0.0}° off level");
        Assert.All(vc.Wheels, w => Assert.True(w.IsGrounded, $"{info.Name}: a wheel is in the air"));
        Assert.Equal(0, ground.Stays);

        vc.Input.Vertical = 1;
        Run(3);
        Assert.True(vc.Speed > 4f, $"{info.Name}: only {vc.Speed} m/s after 3 s of full throttle");
        Assert.Equal(0, ground.Stays);
    }

    [Theory]
    [MemberData(nameof(Indices))]
    public void Upside_down_it_lands_on_its_body(int index)
    {
        var ground = FlatGround();
        var root = VehicleRigBuilder.Build(index);
        root.Transform.Position = new Vector3(0, 4f, 0);
        // Half a turn about z, the forward axis, puts the vehicle on its roof while it still faces
        // +z.
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        Run(3);
        // The count must rise here, which also shows that the zero counts in the other tests do
        // not come from a deaf counter.
        Assert.True(ground.Stays > 0, $"{root.Name} on its roof never touched the ground with its body");
        Assert.True(root.Transform.Position.Y > 0, $"{root.Name} sank through the ground");
    }
}
