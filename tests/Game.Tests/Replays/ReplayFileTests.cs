/*
 * Exercises replay files from bytes on disk to a finished playback, all starting from one recorded
 * keyboard run. The refusal cases damage that run's encoded form, write it to a temporary folder
 * and expect ReplaySession.StartFile to return a reason. The others check that encoding keeps the
 * inputs exact, that the recording replays to its checkpoints, and that altered steering makes
 * playback fall back to the recorded poses. Playback goes through static state (ReplaySession,
 * Scenes, Engine, Store), so a test resets the driving fixture before it starts a session, and
 * Dispose stops any session left running.
 */
using System.Buffers.Binary;
using Trailbreaker.Game.Driving;
using Trailbreaker.Game.Records;
using Trailbreaker.Game.Tests.Driving;
using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Storage;

namespace Trailbreaker.Game.Tests.Replays;

/// <summary>Replay files: a good one plays; a bad one is refused with its reason, nothing is played and the store is left as it was.</summary>
public class ReplayFileTests : IDisposable
{
    static readonly string WindowFile = Path.Combine(AppContext.BaseDirectory, "Replays", "data", "keyboard-window.tbr");
    /// <summary>
    /// A new name for each test instance, so cases never share or delete one another's files.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "trailbreaker-replays-" + Guid.NewGuid().ToString("N"));

    public ReplayFileTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        ReplaySession.Stop();
        Directory.Delete(dir, true);
        GC.SuppressFinalize(this);
    }

    /// <summary>A small, valid record of level 1 (from the window file, re-encoded with changes).</summary>
    static RunRecord Sample() => RunRecord.Decode(File.ReadAllBytes(WindowFile));

    /// <summary>
    /// Changes the record before encoding, so the checksum fits the changed content and the refusal
    /// has to come from the field check itself.
    /// </summary>
    static byte[] With(Func<RunRecord, RunRecord> change) => change(Sample()).Encode();

    /// <summary>
    /// Changes bytes after encoding, so the stored checksum no longer fits unless an earlier check
    /// refuses the file first.
    /// </summary>
    static byte[] Edited(Action<byte[]> edit)
    {
        var bytes = Sample().Encode();
        edit(bytes);
        return bytes;
    }

    /// <summary>
    /// Each row holds a name (also used for the file name), the file's bytes and a part of the
    /// expected reason. The rows also fix the order of the checks: a file with format byte 9 must
    /// be reported as a newer version although its checksum is stale too, and a 9-byte file as
    /// truncated.
    /// </summary>
    public static TheoryData<string, byte[], string> Bad()
    {
        var good = Sample().Encode();
        return new TheoryData<string, byte[], string>
        {
            { "empty", [], "not a replay file" },
            { "foreign", "PK\x03\x04 a zip file, not ours"u8.ToArray(), "not a replay file" },
            { "truncated header", good[..9], "truncated" },
            { "truncated body", good[..(good.Length / 2)], "checksum does not match" },
            { "newer version", Edited(b => b[5] = 9), "newer version of the game (replay format 9" },
            { "hand-edited byte", Edited(b => b[^3] ^= 0x40), "checksum does not match" },
            { "no such level", With(r => Copy(r, level: 99)), "field \"level\": there is no level 99" },
            { "no such vehicle", With(r => Copy(r, vehicle: 40)), "field \"vehicle\": there is no vehicle 40" },
            { "spring out of range", With(r => Copy(r, setup: r.Setup with { SpringFront = 12 })), "field \"setup.springFront\": 12 is outside 3 to 8" },
            { "upgrade out of range", With(r => Copy(r, setup: r.Setup with { BrakeUpgrade = 3 })), "field \"setup.brakeUpgrade\": 3 is outside" },
            { "another step length", With(r => Copy(r, stepSeconds: 0.02f)), "field \"stepSeconds\"" },
            { "input out of range", With(r => Copy(r, vertical: r.Vertical.Select(v => v * 3).ToArray())), "field \"inputs.pedal\"" },
            { "clock after its end", With(r => Copy(r, end: r.StartStep)), "field \"endStep\"" },
            { "poses missing", With(r => Copy(r, poses: r.Poses[..10])), "field \"poses\"" },
        };
    }

    /// <summary>
    /// Null keeps the value of r. Arrays that are not replaced are shared with r, so a caller must
    /// pass a new array rather than edit one in place. Steps cannot be changed here, which is why
    /// ten poses no longer fit the record.
    /// </summary>
    static RunRecord Copy(RunRecord r, int? level = null, int? vehicle = null, VehicleSetup? setup = null, float? stepSeconds = null,
        float[]? vertical = null, int? end = null, RunPose[]? poses = null) => new()
    {
        Build = r.Build, Level = level ?? r.Level, LevelHash = r.LevelHash, Vehicle = vehicle ?? r.Vehicle, Setup = setup ?? r.Setup,
        StepSeconds = stepSeconds ?? r.StepSeconds, Steps = r.Steps, StartStep = r.StartStep, EndStep = end ?? r.EndStep, Clean = r.Clean,
        Horizontal = r.Horizontal, Vertical = vertical ?? r.Vertical, Handbrake = r.Handbrake, Splits = r.Splits, Checkpoints = r.Checkpoints,
        Poses = poses ?? r.Poses,
    };

    [Theory]
    [MemberData(nameof(Bad))]
    public void A_bad_replay_file_is_refused_with_its_reason_and_nothing_is_played_or_lost(string what, byte[] file, string reason)
    {
        // Reset first, then set a score, then take the snapshot: the comparison at the end covers
        // the whole store and has a known value in it to lose.
        DrivingFixture.Fresh();
        Store.SetInt("score", 1234);
        var before = Store.ToJson();
        var path = Path.Combine(dir, what.Replace(' ', '-') + ".tbr");
        File.WriteAllBytes(path, file);
        var problem = ReplaySession.StartFile(path);
        Assert.NotNull(problem);
        Assert.Contains(reason, problem);
        Assert.Null(ReplaySession.Current);
        Assert.Equal(before, Store.ToJson());
    }

    /// <summary>
    /// Inputs, splits and checkpoints must come back equal, because a replay simulates from them
    /// and a small rounding could change the run. Poses may differ by less than 0.001.
    /// </summary>
    [Fact]
    public void A_record_survives_its_file_form_to_the_bit()
    {
        var r = Sample();
        var again = RunRecord.Decode(r.Encode());
        Assert.Equal(r.Horizontal, again.Horizontal);
        Assert.Equal(r.Vertical, again.Vertical);
        Assert.Equal(r.Handbrake, again.Handbrake);
        Assert.Equal(r.Checkpoints, again.Checkpoints);
        Assert.Equal(r.Splits, again.Splits);
        Assert.Equal((r.Level, r.Vehicle, r.Setup, r.StartStep, r.EndStep, r.Steps), (again.Level, again.Vehicle, again.Setup, again.StartStep, again.EndStep, again.Steps));
        // Poses are kept to the millimetre.
        for (var i = 0; i < r.Poses.Length; i++)
            Assert.True(System.Numerics.Vector3.Distance(r.Poses[i].Position, again.Poses[i].Position) < 0.001f, $"pose {i}");
    }

    [Fact]
    public void A_run_recorded_by_keyboard_in_the_window_replays_headless_to_the_last_bit()
    {
        // Recorded under xvfb: level 1, the arrow keys and the handbrake, frames as the window gave them.
        DrivingFixture.Fresh();
        // Null means the file was accepted; a refusal returns its reason as text.
        Assert.Null(ReplaySession.StartFile(WindowFile));
        var record = ReplaySession.Current!.Record;
        // The session starts before the driving scene is loaded, and the frames below then run the
        // replay in that scene.
        Scenes.LoadNow(2);
        var session = ReplaySession.Current!;
        // The frame limit turns a replay that never ends into a failed assertion instead of a
        // hang.
        for (var i = 0; !session.Ended && i < 10_000; i++) Engine.Frame(DrivingFixture.Frame);
        Assert.True(session.Ended);
        Assert.Null(session.Fallback);
        Assert.Equal(record.Checkpoints.Length, session.CheckpointsExact);
        // These last two checks are about the recording: without handbrake use and gradual
        // steering, an exact replay would prove less.
        Assert.Contains(record.Handbrake, h => h);
        Assert.True(record.Horizontal.Distinct().Count() > 10, "keyboard steering ramps in and out");
    }

    [Fact]
    public void A_replay_that_stops_matching_says_where_and_goes_on_from_the_recorded_poses()
    {
        // The same run with its steering changed from 3 s on: the simulation leaves the recorded poses there.
        var r = Sample();
        // A copy, so r keeps the original steering while the changed record is built around it.
        var steering = r.Horizontal.ToArray();
        for (var i = 300; i < steering.Length; i++) steering[i] = 1;
        // Checkpoints and poses stay those of the original run, so the simulation is compared with
        // a path that the new steering does not follow.
        var changed = new RunRecord
        {
            Build = r.Build, Level = r.Level, LevelHash = r.LevelHash, Vehicle = r.Vehicle, Setup = r.Setup, StepSeconds = r.StepSeconds,
            Steps = r.Steps, StartStep = r.StartStep, EndStep = r.EndStep, Clean = r.Clean, Horizontal = steering, Vertical = r.Vertical,
            Handbrake = r.Handbrake, Splits = r.Splits, Checkpoints = r.Checkpoints, Poses = r.Poses,
        };
        var session = ReplayTests.Play(changed, [DrivingFixture.Frame]);
        Assert.NotNull(session.PartedAt);
        // The inputs are identical before index 300, so parting any earlier would mean the
        // simulation itself does not repeat; the upper bound requires the difference to be noticed
        // soon after.
        Assert.InRange(session.PartedAt!.Value, 300, 600);
        Assert.Contains("stops matching at", session.Fallback);
        Assert.False(session.Matched);
        // From there the vehicle follows the recorded poses to the end.
        var car = GameManager.Instance!.CurrentCar!.Transform.Position;
        // Full steering to the end would take a simulated car elsewhere, so being within 0.05 of
        // the last recorded pose shows that the poses took over.
        Assert.True(System.Numerics.Vector3.Distance(car, r.Poses[^1].Position) < 0.05f, $"{car} against {r.Poses[^1].Position}");
    }
}
