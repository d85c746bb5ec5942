/*
 * Runs small level behaviours through real engine frames and checks what they leave in the scene.
 * Tests of a lone behaviour reset the engine and build their object by hand; the others load level
 * 1 through DrivingFixture and act on the running game. Either way nothing happens until frames
 * are run, so each check comes after Engine.Frame or DrivingFixture.Run. Keys, the log and the
 * loading cover's flag are static state that does not belong to the test object.
 */
using System.Numerics;
using Trailbreaker.Game.Levels;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.Physics;
using Trailbreaker.Platform.Rendering;
using Trailbreaker.Platform.Vehicles;

namespace Trailbreaker.Game.Tests.Driving;

/// <summary>The small scene behaviours of the levels, each where the game uses it.</summary>
public class PropTests : IDisposable
{
    const float Frame = DrivingFixture.Frame;

    /// <summary>
    /// Held keys are static and would outlast the test: if an assertion fails between a key press
    /// and its release, this is what lets the key go.
    /// </summary>
    public void Dispose()
    {
        InputState.Reset();
        GC.SuppressFinalize(this);
    }

    [Theory]
    [InlineData(5f, 1 / 60f)]
    [InlineData(5f, 1 / 30f)]
    [InlineData(0.5f, 1 / 60f)]
    public void destroyAfter_removes_its_object_in_the_first_frame_the_time_has_added_up(float seconds, float frame)
    {
        Engine.Reset();
        var o = new SceneObject("Piece");
        o.AddComponent<destroyAfter>(d => d.destroyTime = seconds);
        // The frame in which the summed frame times first reach the limit, counted the way the behaviour counts.
        var sum = 0f;
        var expected = 0;
        // Counted by adding, not by dividing: 0.5 s at 1/60 s is nominally 30 frames, but rounding
        // in the float sum can move the crossing by a frame.
        while (sum < seconds)
        {
            sum += frame;
            expected++;
        }
        // Starting at 1 runs one frame fewer than expected, which leaves the removing frame to the
        // call after the loop.
        for (var i = 1; i < expected; i++)
        {
            Engine.Frame(frame);
            Assert.False(o.IsDestroyed, $"gone after frame {i} of {expected}");
        }
        Engine.Frame(frame);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void rotatethis_shows_the_same_two_orientations_on_alternate_frames()
    {
        Engine.Reset();
        var o = new SceneObject("Marker");
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        o.AddComponent<rotatethis>();
        var seen = new List<Vector3>();
        for (var i = 0; i < 4; i++)
        {
            Engine.Frame(Frame);
            seen.Add(o.Transform.Forward);
        }
        // Two unit vectors 0.5 apart differ by about 29°, so the flip must be a large one; the
        // next two checks pair frames 0 with 2 and 1 with 3.
        Assert.True(Vector3.Distance(seen[0], seen[1]) > 0.5f);
        Assert.True(Vector3.Distance(seen[0], seen[2]) < 1e-4f);
        Assert.True(Vector3.Distance(seen[1], seen[3]) < 1e-4f);
    }

    [Theory]
    [InlineData(1 / 60f)]
    [InlineData(1 / 20f)]
    public void rotatecircle_turns_by_its_speed_each_frame_whatever_the_frame_time(float frame)
    {
        Engine.Reset();
        var o = new SceneObject("Ring");
        o.AddComponent<rotatecircle>(r => r.speed = 3);
        // Ten frames at speed 3 make 30°, though they last 0.17 s in one case and 0.5 s in the
        // other.
        for (var i = 0; i < 10; i++) Engine.Frame(frame);
        var right = o.Transform.Right;
        // Right starts along X, so after a turn about Z its X and Y are the cosine and sine of the
        // angle turned.
        Assert.Equal(30, MathF.Atan2(right.Y, right.X) * 180f / MathF.PI, 2);
    }

    [Fact]
    public void The_loading_cover_shows_on_the_first_start_until_it_has_stayed_three_seconds()
    {
        DrivingFixture.LoadLevel(1);
        Assert.NotNull(SceneObject.Find("LoadingCover"));
        // Left after a second: the next start shows the cover again.
        DrivingFixture.Run(1);
        // One second is short of the cover's stay, so the flag is still set and the next load
        // brings the cover back.
        Assert.True(destroyer.firsttime);
        Scenes.LoadNow(2);
        Engine.Frame(Frame);
        Assert.NotNull(SceneObject.Find("LoadingCover"));
        // This time it stays its three seconds and goes; later starts have no cover.
        DrivingFixture.Run(destroyer.CoverSeconds + 0.1f);
        Assert.Null(SceneObject.Find("LoadingCover"));
        // The flag is static and survives the scene load, which is why the load below comes up
        // without a cover.
        Assert.False(destroyer.firsttime);
        Scenes.LoadNow(2);
        Engine.Frame(Frame);
        Assert.Null(SceneObject.Find("LoadingCover"));
    }

    [Fact]
    public void The_level_shows_its_scenery_at_start()
    {
        var g = DrivingFixture.LoadLevel(1);
        var scenery = g.Level!.FindChild("Scenery")!;
        Assert.True(scenery.ActiveSelf);
        Assert.NotNull(g.Level.GetComponent<enviornmentenabler>());
    }

    [Theory]
    [InlineData("content", true)]
    [InlineData("Player", false)]
    public void checktag_notes_what_is_tagged_content_and_nothing_else(string tag, bool logged)
    {
        Engine.Reset();
        Log.ClearRecent();
        var volume = new SceneObject("Volume");
        volume.AddComponent<BoxCollider>(b => { b.Size = new Vector3(4, 4, 1); b.IsTrigger = true; });
        volume.AddComponent<checktag>();
        var mover = Engine.Build(() =>
        {
            var m = new SceneObject("Mover") { Tag = tag };
            m.Transform.Position = new Vector3(0, 0, -4);
            m.AddComponent<BoxCollider>().Size = Vector3.One;
            m.AddComponent<Rigidbody>(r => { r.UseGravity = false; r.CanSleep = false; });
            return m;
        });
        // The cube's leading face starts at z = -3.5 and the volume's near face is at -0.5, so at
        // 6 m/s they meet after half a second.
        mover.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 6);
        for (var i = 0; i < 90; i++) Engine.Frame(Frame);
        // The text must match the logged line letter for letter; the log was cleared above, so a
        // hit can only come from this run.
        Assert.Equal(logged, Log.Contains("contetnt"));
    }

    [Fact]
    public void The_flag_cloth_restarts_when_shown_and_stops_when_hidden()
    {
        var g = DrivingFixture.LoadLevel(1);
        var flag = g.CurrentCar!.SelfAndDescendants().First(o => o.Tag == "flag");
        var cloth = flag.GetComponent<Cloth>()!;
        // Put on only so that the last assertion can show it gone once the flag has been hidden
        // and shown.
        flag.AddComponent<MeshCollider>();
        DrivingFixture.Run(2);
        Assert.True(cloth.SimulatedTime > 1.5f);
        // It waves: the free edge is off the flat rest pose.
        var moved = 0f;
        // Keeps the largest distance of a cloth point from its rest place, so points that hardly
        // move do not hide the waving.
        for (var i = 0; i < cloth.Points.Length; i++) moved = MathF.Max(moved, Vector3.Distance(cloth.Points[i], cloth.RestPoints[i]));
        Assert.True(moved > 0.05f, $"the flag hangs still ({moved} m)");

        flag.SetActive(false);
        Engine.Frame(Frame);
        Assert.False(cloth.Enabled);
        flag.SetActive(true);
        Engine.Frame(Frame);
        Assert.True(cloth.Enabled);
        // Time had passed 1.5 s before hiding, so a value this small proves a restart and not a
        // resumed run.
        Assert.True(cloth.SimulatedTime < 0.1f, $"not restarted: {cloth.SimulatedTime} s");
        Assert.Null(flag.GetComponent<MeshCollider>());
    }

    [Fact]
    public void A_sliding_tyre_leaves_skid_marks_that_are_gone_five_seconds_later()
    {
        var g = DrivingFixture.LoadLevel(1);
        var v = DrivingFixture.Vehicle(g);
        var marks = g.CurrentCar!.GetComponent<SkidMarks>()!;
        InputState.SetKey(Key.Up, true);
        DrivingFixture.Run(3);
        // The baseline: plain acceleration lays nothing, so the pieces counted later come from the
        // handbrake.
        Assert.Equal(0, marks.PiecesLaid);
        InputState.SetKey(Key.Up, false);
        // The handbrake locks the rear wheels: they slide and mark the road.
        InputState.SetKey(Key.Space, true);
        DrivingFixture.Run(1);
        InputState.SetKey(Key.Space, false);
        // Released, a locked wheel takes a frame or two to spin back up to the road's speed on a road that grips
        // with 0.75 (it still slides, and marks, meanwhile); from then on it rolls and leaves none.
        DrivingFixture.Run(0.1f);
        var laid = marks.PiecesLaid;
        Assert.True(laid > 4, $"{laid} pieces");
        // PiecesLaid is a running total that stays up when marks vanish; the scene roots show the
        // marks still there.
        var pieces = Engine.ActiveScene.Roots.Count(o => o.Name == "SkidMark");
        Assert.True(pieces > 0);
        // The newest piece may have been laid just before the count, so the wait is the full five
        // seconds and a little more.
        DrivingFixture.Run(5.1f);
        Assert.Equal(laid, marks.PiecesLaid);
        Assert.DoesNotContain(Engine.ActiveScene.Roots, o => o.Name == "SkidMark");
        _ = v;
    }
}
