/*
 * Checks the vehicle roster as data and the scene objects that VehicleRigBuilder makes from it.
 * The data tests alter copies of valid entries and look for the field name in the errors from
 * Validate and Register. The rig tests build a vehicle, usually through Fresh, and compare its
 * tree of objects, tags and components with the roster entry of the same index. The roster, the
 * materials and the log are static and outlive a single test, so a test that changes them has to
 * work on a copy, clear them or put them back.
 */
using System.Numerics;
using Trailbreaker.Game.Garage;
using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Physics;
using Trailbreaker.Platform.Rendering;
using Trailbreaker.Platform.Vehicles;

namespace Trailbreaker.Game.Tests.Vehicles;

public class VehicleRigTests
{
    /// <summary>
    /// One case for each roster slot, wrapped in an object array as MemberData requires; the
    /// driving tests use the same list.
    /// </summary>
    public static IEnumerable<object[]> Indices => Enumerable.Range(0, VehicleRoster.Count).Select(i => new object[] { i });

    /// <summary>
    /// Resets the engine before building. A test that needs several rigs side by side calls this
    /// once and then VehicleRigBuilder.Build directly, since a second reset would come between
    /// them.
    /// </summary>
    static SceneObject Fresh(int index)
    {
        Engine.Reset();
        Log.ToConsole = false;
        return VehicleRigBuilder.Build(index);
    }

    /// <summary>
    /// Insists on exactly one match, the root included. None or several throws with the count
    /// found, so callers can use the result without a null check.
    /// </summary>
    static SceneObject Tagged(SceneObject root, string tag) =>
        root.SelfAndDescendants().Where(o => o.Tag == tag).ToList() is { Count: 1 } one
            ? one[0]
            : throw new Xunit.Sdk.XunitException($"{root.Name}: expected one object tagged \"{tag}\", found {root.SelfAndDescendants().Count(o => o.Tag == tag)}");

    [Fact]
    public void The_roster_has_twelve_valid_distinct_vehicles()
    {
        Assert.Equal(12, VehicleRoster.All.Count);
        Assert.Empty(VehicleRoster.Problems);
        Assert.Equal(12, VehicleRoster.All.Select(v => v.Name).Distinct().Count());
        // Two vehicles may share a size, a wheel radius or a paint, but not all three together.
        Assert.Equal(12, VehicleRoster.All.Select(v => (v.BodySize, v.Wheels.Radius, v.Paint)).Distinct().Count());
        Assert.False(VehicleRoster.All[10].HasDriver);
        Assert.All(VehicleRoster.All.Where((_, i) => i != 10), v => Assert.True(v.HasDriver));
        Assert.Equal([4, 5, 10, 11], Enumerable.Range(0, 12).Where(CarSelection.IsGemPriced));
        Assert.Equal(0, VehicleRoster.All[0].Price);
    }

    /// <summary>
    /// Each case spoils one aspect of vehicle 1 and names the field the error must blame. The with
    /// expressions make copies, so the shared roster entry stays as it is.
    /// </summary>
    public static IEnumerable<object[]> BrokenEntries()
    {
        var ok = VehicleRoster.All[1];
        yield return [ok with { Name = " " }, "Name"];
        yield return [ok with { Handling = ok.Handling with { Mass = -5 } }, "Handling.Mass"];
        // NaN makes every ordered comparison false, so a plain "below the minimum" test would let
        // it through; the validator has to catch it as well.
        yield return [ok with { Handling = ok.Handling with { EnginePower = float.NaN } }, "Handling.EnginePower"];
        yield return [ok with { Handling = ok.Handling with { PeakDriveForce = 0 } }, "Handling.PeakDriveForce"];
        // The front axle belongs at positive z, so -2 puts it behind the vehicle's origin.
        yield return [ok with { Wheels = ok.Wheels with { FrontZ = -2 } }, "Wheels.FrontZ"];
        yield return [ok with { Wheels = ok.Wheels with { Radius = 0 } }, "Wheels.Radius"];
        yield return [ok with { BodyBottom = -0.4f }, "BodyBottom"];
        yield return [ok with { BodySize = new Vector3(1, 0, 3) }, "BodySize"];
        yield return [ok with { Handling = ok.Handling with { CenterOfMass = new Vector3(5, 0, 0) } }, "Handling.CenterOfMass"];
        // MiddleZ is null on a vehicle with two axles; when it is set, its position has to pass a
        // check too.
        yield return [ok with { Wheels = ok.Wheels with { MiddleZ = 9 } }, "Wheels.MiddleZ"];
        yield return [ok with { Price = -1 }, "Price"];
        // A cast can give an enum a number that none of its names has, so the value needs checking
        // even though the type is right.
        yield return [ok with { Currency = (Currency)7 }, "Currency"];
        // The fault lies in a combination: the driver is gone while HandsInCabView is left as it
        // was, and the error names the second field.
        yield return [ok with { HasDriver = false }, "HandsInCabView"];
        // Air control strong enough to loop the vehicle, or none, or not a number.
        yield return [ok with { Handling = ok.Handling with { AirPitch = 400 } }, "Handling.AirPitch"];
        yield return [ok with { Handling = ok.Handling with { AirPitch = 0 } }, "Handling.AirPitch"];
        yield return [ok with { Handling = ok.Handling with { AirPitch = float.NaN } }, "Handling.AirPitch"];
        // A drag area no pick-up has: the flat front of a lorry, or none at all.
        yield return [ok with { Handling = ok.Handling with { DragArea = 6f } }, "Handling.DragArea"];
        yield return [ok with { Handling = ok.Handling with { DragArea = 0f } }, "Handling.DragArea"];
        // The rear axle's own damping: rebound under bump, or past critical.
        yield return [ok with { Wheels = ok.Wheels with { RearBumpDamping = 0.7f, RearReboundDamping = 0.5f } }, "Wheels.RearReboundDamping"];
        // Bump and rebound are equal here, so the order of the two is not at fault; the size alone
        // must be refused, under the bump field.
        yield return [ok with { Wheels = ok.Wheels with { RearBumpDamping = 2f, RearReboundDamping = 2f } }, "Wheels.RearBumpDamping"];
        // Carried too low for its class, and a track so wide it could never tip.
        yield return [ok with { Handling = ok.Handling with { CenterOfMass = ok.Handling.CenterOfMass with { Y = -0.2f } } }, "Handling.CenterOfMass"];
        yield return [ok with { Wheels = ok.Wheels with { Track = 1.3f } }, "Wheels.Track"];
        yield return [ok with { Wheels = ok.Wheels with { AntiRollFront = float.NaN } }, "Wheels.AntiRollFront"];
        yield return [ok with { Wheels = ok.Wheels with { AntiRollRear = -1 } }, "Wheels.AntiRollRear"];
    }

    [Theory]
    [MemberData(nameof(BrokenEntries))]
    public void A_broken_entry_is_refused_with_the_vehicle_and_field_named(VehicleInfo entry, string field)
    {
        // The index 7 only has to come back in the message prefix; the entry itself is not taken
        // from slot 7.
        var errors = entry.Validate(7);
        // One spoiled value may break several rules, so the expected field need only be among the
        // errors, while each error must carry the vehicle's number and name. The " = " after the
        // field keeps a longer field name from matching.
        Assert.Contains(errors, e => e.StartsWith($"Vehicle 7 \"{entry.Name}\": {field} = "));
        Assert.All(errors, e => Assert.StartsWith($"Vehicle 7 \"{entry.Name}\": ", e));
    }

    [Fact]
    public void Registering_a_roster_refuses_the_broken_entry_and_keeps_its_slot_with_a_stand_in()
    {
        Log.ToConsole = false;
        // Clears earlier messages, so the errors found at the end come from this call to Register.
        Log.ClearRecent();
        // ToArray copies the list, so replacing slot 5 does not alter the roster that other tests
        // read.
        var entries = VehicleRoster.All.ToArray();
        var broken = entries[5] with { Handling = entries[5].Handling with { Mass = 0 } };
        entries[5] = broken;

        var (vehicles, problems) = VehicleRoster.Register(entries);

        Assert.Equal(12, vehicles.Length);
        Assert.Same(entries[0], vehicles[5]);
        Assert.Equal(entries.Where((_, i) => i != 5), vehicles.Where((_, i) => i != 5));
        Assert.Contains(problems, p => p.StartsWith($"Vehicle 5 \"{broken.Name}\": Handling.Mass = 0"));
        // Problems are reported twice: each returned text must also have been logged as an error.
        Assert.All(problems, p => Assert.Contains(p, Log.Recent.Where(r => r.Level == LogLevel.Error).Select(r => r.Text)));
    }

    [Theory]
    [MemberData(nameof(Indices))]
    public void Every_rig_carries_every_tagged_part_at_its_child_index(int index)
    {
        var root = Fresh(index);
        var info = VehicleRoster.All[index];
        Assert.Equal(info.Name, root.Name);

        var rb = root.GetComponent<Rigidbody>()!;
        Assert.Equal(BodyKind.Dynamic, rb.Kind);
        Assert.Equal(info.Handling.Mass, rb.Mass);
        Assert.NotEmpty(root.GetComponents<BoxCollider>());
        var vc = root.GetComponent<VehicleController>()!;
        // The roster's engine power goes to RatedPower, while EngineMaxPower is 100 on every
        // vehicle.
        Assert.Equal((info.Handling.EnginePower, 100f), (vc.RatedPower, vc.EngineMaxPower));
        Assert.Equal(info.Handling.BrakeTorque, vc.BrakeMaxTorque);
        Assert.Equal((info.Wheels.AntiRollFront, info.Wheels.AntiRollRear), (vc.AntiRollFront, vc.AntiRollRear));
        Assert.NotNull(vc.SteeringWheel);
        Assert.Equal(4, vc.Wheels.Count);

        // Body and CabView are checked by position, because GetChild(0) is also how the body is
        // reached elsewhere; a child inserted before them would break such lookups.
        Assert.Equal("Body", root.GetChild(0).Name);
        Assert.Same(VehicleMaterials.Body(index), root.GetChild(0).GetComponent<MeshRenderer>()!.Material);
        Assert.Equal("CabView", root.GetChild(1).Name);
        Assert.Empty(root.GetChild(1).Components);

        // Wheels: 0 rear right, 1 front right, 2 rear left, 3 front left (+x right, +z forward).
        var holder = Tagged(root, "wheelcolliders");
        Assert.Equal(4, holder.ChildCount);
        // Signs of x and z for each wheel index: wheel 0 is (1, -1), right and rear. Spring and
        // steering code that goes by index depends on this order.
        var expected = new[] { (1, -1), (1, 1), (-1, -1), (-1, 1) };
        for (var i = 0; i < 4; i++)
        {
            var p = holder.GetChild(i).Transform.LocalPosition;
            Assert.Equal(expected[i], (MathF.Sign(p.X), MathF.Sign(p.Z)));
            var wc = holder.GetChild(i).GetComponent<WheelCollider>()!;
            Assert.Equal(info.Wheels.Radius, wc.Radius);
            Assert.Equal(info.Wheels.SpringLength, wc.SpringLength);
            Assert.Equal(0.4f, wc.WheelWidth);
            Assert.NotNull(wc.VisualWheel);
            // The drawn wheel does not hang under its collider: its parent is the separate holder
            // for wheel visuals.
            Assert.Equal(Tagged(root, VehicleRigBuilder.WheelVisualsTag), wc.VisualWheel!.Owner.Parent);
        }

        var visuals = Tagged(root, VehicleRigBuilder.WheelVisualsTag);
        // A middle axle adds two drawn wheels but no colliders: such a vehicle has 6 visuals and
        // still the 4 wheels checked above.
        Assert.Equal(info.Wheels.MiddleZ == null ? 4 : 6, visuals.ChildCount);
        Assert.All(visuals.Children, v => Assert.Same(VehicleMaterials.Tyre, v.GetComponent<MeshRenderer>()!.Material));
        var tops = root.SelfAndDescendants().Where(o => o.Tag == "wheeltop").ToList();
        Assert.Equal(visuals.ChildCount, tops.Count);
        Assert.All(tops, t =>
        {
            Assert.Equal("rim", t.GetChild(0).Tag);
            Assert.NotNull(t.GetChild(0).GetComponent<SpriteDisplay>()!.Sprite);
        });

        Assert.Equal(1f, Tagged(root, "suspension").Transform.LocalScale.X);
        // Flag, glow and number plate each hang as the first child of a tagged mount, so the mount
        // is found by tag and the part by index.
        var flag = Tagged(root, "flagtop").GetChild(0);
        Assert.Equal("flag", flag.Tag);
        Assert.NotNull(flag.GetComponent<Cloth>());
        Assert.Same(VehicleMaterials.Flag(index), flag.GetComponent<MeshRenderer>()!.Materials[0]);
        var glow = Tagged(root, "led").GetChild(0);
        Assert.Equal("carglow", glow.Tag);
        Assert.Equal(0.2f, glow.GetComponent<ParticleEmitter>()!.StartColor.A);
        var plate = Tagged(root, "text").GetChild(0);
        Assert.Equal("3dtext", plate.Tag);
        Assert.NotNull(plate.GetComponent<TextLabel3D>());
        Assert.Same(VehicleMaterials.Text(index), plate.GetComponent<MeshRenderer>()!.Materials[0]);

        var hands = root.SelfAndDescendants().Where(o => o.Tag == "hands").ToList();
        var driver = root.SelfAndDescendants().Where(o => o.Tag == "driver").ToList();
        // Vehicle 10 is the one without a driver, so neither hands nor driver may exist. For the
        // others Assert.Single both demands exactly one and returns it.
        if (index == 10)
        {
            Assert.Empty(hands);
            Assert.Empty(driver);
        }
        else
        {
            Assert.NotNull(Assert.Single(hands).GetComponent<HandsAnimator>());
            Assert.NotNull(Assert.Single(driver).GetComponent<MeshRenderer>()!.Mesh);
        }
    }

    [Fact]
    public void Shared_materials_are_shared_and_body_materials_are_one_per_vehicle()
    {
        var a = Fresh(2);
        var b = VehicleRigBuilder.Build(5);
        var again = VehicleRigBuilder.Build(2);
        // Gives null when the body has no Glass child. Two nulls would pass as the same object, so
        // the comparison with VehicleMaterials.Glass below is what proves that the pane exists.
        Material? Glass(SceneObject r) => r.GetChild(0).FindChild("Glass")?.GetComponent<MeshRenderer>()!.Material;
        Assert.Same(Glass(a), Glass(b));
        Assert.Same(VehicleMaterials.Glass, Glass(a));
        Assert.NotSame(VehicleMaterials.Body(2), VehicleMaterials.Body(5));
        // Two rigs of vehicle 2 must hold the same material object, which is why the recolouring
        // below shows on both.
        Assert.Same(a.GetChild(0).GetComponent<MeshRenderer>()!.Material, again.GetChild(0).GetComponent<MeshRenderer>()!.Material);
        // Recolouring in place shows on every rig of that vehicle.
        var before = VehicleMaterials.Body(2).MainColor;
        VehicleMaterials.Body(2).MainColor = Rgba.Red;
        Assert.Equal(Rgba.Red, again.GetChild(0).GetComponent<MeshRenderer>()!.Material!.MainColor);
        // The materials are static, so without this the red paint would carry over into later
        // tests.
        VehicleMaterials.Restore();
        Assert.Equal(before, VehicleMaterials.Body(2).MainColor);
    }

    [Fact]
    public void An_index_outside_the_roster_logs_an_error_and_builds_vehicle_zero()
    {
        Engine.Reset();
        Log.ToConsole = false;
        // Valid indices run from 0 to 11, so 12 is the first one past the end.
        var root = VehicleRigBuilder.Build(12);
        Assert.Equal(VehicleRoster.All[0].Name, root.Name);
        Assert.Contains(Log.Recent, l => l.Level == LogLevel.Error && l.Text.StartsWith("No vehicle 12"));
    }

    // On the road each part is drawn from a coarse copy past a few metres: the same shape from the chase camera
    // (the same box, give or take a couple of centimetres of rounding) for far fewer triangles; the garage's rig
    // never switches. In a closed cab the driver's legs, hidden below the doors, are left out of the copy.
    [Theory]
    [MemberData(nameof(Indices))]
    public void On_the_road_each_part_has_a_coarse_copy_of_the_same_shape_and_the_garage_keeps_the_full_one(int index)
    {
        var garage = Fresh(index);
        // A distance of 0 means that the renderer keeps its full mesh at any range.
        Assert.All(garage.SelfAndDescendants().SelectMany(o => o.Components).OfType<MeshRenderer>(), r => Assert.Equal(0, r.LodDistance));

        var road = VehicleRigBuilder.Build(index);
        RoadDetail.Apply(road);
        var parts = road.SelfAndDescendants().SelectMany(o => o.Components).OfType<MeshRenderer>().Where(r => r.LodMesh != null).ToList();
        var names = parts.Select(r => r.Owner.Name).ToHashSet();
        // Superset takes the required names first; the rig may have further parts with a coarse
        // copy.
        Assert.Superset(new HashSet<string> { "Body", "Trim", "RimModel", "Suspension", "SteeringWheel" }, names);
        Assert.Contains(parts, r => r.Owner.Name.EndsWith("Model") && r.Mesh == VehicleMeshes.Tyre(index, VehicleRoster.All[index]));
        if (VehicleRoster.All[index].HasDriver) Assert.Superset(new HashSet<string> { "Driver", "RightHand", "LeftArm" }, names);
        int full = 0, coarse = 0;
        foreach (var r in parts)
        {
            var (a, b) = (r.Mesh!, r.LodMesh!);
            Assert.True(r.LodDistance > 0, $"{r.Owner.Name} never switches");
            Assert.True(b.TriangleCount <= a.TriangleCount, $"{r.Owner.Name}: {b.TriangleCount} coarse triangles against {a.TriangleCount}");
            // Only a driver in a closed cab loses the legs, so only there may the lower corner of
            // the box move.
            var legless = r.Owner.Name == "Driver" && VehicleRoster.All[index].Cabin.Kind == CabinKind.Closed;
            var (fa, fb) = (a.Bounds, b.Bounds);
            // Takes the larger shift of the two corners on each axis, then the length of that
            // vector. Shifts of (0.01, 0.02, 0) and (0.02, 0, 0) combine to (0.02, 0.02, 0), about
            // 0.028, which passes. Without legs the lower corner counts as zero.
            Assert.True(Vector3.Max(Vector3.Abs(fb.Max - fa.Max), legless ? Vector3.Zero : Vector3.Abs(fb.Min - fa.Min)).Length() < 0.03f,
                $"{r.Owner.Name}: the coarse copy spans {fb.Min}..{fb.Max}, the full mesh {fa.Min}..{fa.Max}");
            // Without legs the copy may end higher than the full mesh, but at most 1 cm lower.
            if (legless) Assert.True(fb.Min.Y >= fa.Min.Y - 0.01f);
            full += a.TriangleCount;
            coarse += b.TriangleCount;
        }
        // A single part may keep its full count, but the sum must fall below half: 4,000 against
        // 9,000 passes, 4,500 does not.
        Assert.True(coarse * 2 < full, $"the coarse vehicle has {coarse} triangles against {full}");
    }
}
