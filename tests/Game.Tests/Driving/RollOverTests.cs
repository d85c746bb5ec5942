using System.Numerics;
using Trailbreaker.Game.EndScreens;
using Trailbreaker.Game.Levels;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;
using Trailbreaker.Platform.Vehicles;
using Xunit.Abstractions;

namespace Trailbreaker.Game.Tests.Driving;

/// <summary>
/// A real roll-over in a level: set down across one of the pass's steep faces, the camper (its weight carried highest
/// of the roster) tips over downhill, the level fails as for any body touch, with the roll-over's own line, and
/// Continue stands it up again.
/// </summary>
public class RollOverTests(ITestOutputHelper output)
{
    const float Frame = DrivingFixture.Frame;

    static SceneObject? ShownCard => Engine.FindComponents<LevelFailMenu>().Select(m => m.Owner)
        .FirstOrDefault(o => o.FindChild("Panel") is { ActiveSelf: true });

    /// <summary>
    /// A point off the road of the running level where the ground falls at 28–36° over a few metres all round (a face,
    /// not a ridge or a ditch), with no obstacle within 6 m; the way downhill there, and how steep it is.
    /// </summary>
    static (Vector3 At, Vector3 Downhill, float Degrees)? SteepFace()
    {
        var level = LevelInfo.Current!;
        var ground = level.Ground;
        var hurdles = SceneObject.FindAllWithTag("hurdle").Select(h => h.Transform.Position).ToList();
        Vector2 Gradient(Vector2 p) => new(
            (ground.HeightAt(p + new Vector2(1, 0)) - ground.HeightAt(p - new Vector2(1, 0))) / 2,
            (ground.HeightAt(p + new Vector2(0, 1)) - ground.HeightAt(p - new Vector2(0, 1))) / 2);
        static float Degrees(Vector2 g) => MathF.Atan(g.Length()) * 180f / MathF.PI;
        foreach (var w in level.Waypoints)
            for (var dx = -40f; dx <= 40f; dx += 2f)
                for (var dz = -40f; dz <= 40f; dz += 2f)
                {
                    var p = new Vector2(w.X + dx, w.Z + dz);
                    var g = Gradient(p);
                    if (Degrees(g) is < 28 or > 36 || ground.RoadDistance(p) < 6) continue;
                    var around = new[] { new Vector2(3, 0), new Vector2(-3, 0), new Vector2(0, 3), new Vector2(0, -3) };
                    if (around.Any(o => MathF.Abs(Degrees(Gradient(p + o)) - Degrees(g)) > 8 || Vector2.Dot(Vector2.Normalize(Gradient(p + o)), Vector2.Normalize(g)) < 0.8f))
                        continue;
                    var at = new Vector3(p.X, ground.HeightAt(p), p.Y);
                    if (hurdles.Any(h => Vector3.Distance(h, at) < 6)) continue;
                    var down = -Vector2.Normalize(g);
                    return (at, new Vector3(down.X, 0, down.Y), Degrees(g));
                }
        return null;
    }

    [Fact]
    public void Set_down_across_a_steep_face_the_camper_rolls_over_the_level_fails_and_Continue_stands_it_up()
    {
        var g = DrivingFixture.LoadLevel(13, 11);
        var car = g.CurrentCar!;
        var vc = car.GetComponent<VehicleController>()!;
        DrivingFixture.Run(0.5f);
        var face = SteepFace();
        Assert.True(face != null, "level 13 has no steep face off the road");
        var (at, down, degrees) = face.Value;
        // Facing along the face, its right side downhill, tilted as the ground is, dropped from a metre and a half.
        var forward = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, down)) * -1;
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(forward.X, forward.Z));
        var tilt = Quaternion.CreateFromAxisAngle(forward, -degrees * MathF.PI / 180f);
        var pose = Quaternion.Concatenate(heading, tilt);
        var up = Vector3.Transform(Vector3.UnitY, pose);
        vc.ResetTo(at + Vector3.UnitY * 1.5f + up * vc.Wheels[0].RollingRadius, pose);
        output.WriteLine($"set down at {at} on {degrees:0.0}°, downhill {down}, right {car.Transform.Right}");

        var failed = false;
        var lowest = 1f;
        for (var t = 0f; t < 6f && !failed; t += Frame)
        {
            Engine.Frame(Frame);
            lowest = MathF.Min(lowest, car.Transform.Up.Y);
            failed = ShownCard != null;
        }
        // The card fills in its line on its first frame.
        Engine.Frame(Frame);
        output.WriteLine($"after: up {car.Transform.Up}, lowest {lowest:0.00}, failed {failed}: {ShownCard?.FindChild("Panel/Card/Reason")?.GetComponent<Text>()?.Value}");
        Assert.True(failed, $"the camper did not roll over: up {car.Transform.Up}");
        Assert.True(lowest < 0.5f, $"it touched the ground without rolling over: at most {MathF.Acos(lowest) * 180 / MathF.PI:0}° from upright");
        Assert.Contains(ShownCard!.FindChild("Panel/Card/Reason")!.GetComponent<Text>()!.Value,
            new[] { "The vehicle rolled over: its body touched the ground.", "The vehicle landed on its roof." });
        Assert.True(UiControls.Click("Respawn").Ok);
        DrivingFixture.Run(2f);
        Assert.True(car.Transform.Up.Y > 0.9f, $"not stood up again: up {car.Transform.Up}");
        Assert.Null(ShownCard);
    }
}
