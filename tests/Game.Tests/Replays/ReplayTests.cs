using Trailbreaker.Game.Driving;
using Trailbreaker.Game.Records;
using Trailbreaker.Game.Tests.Driving;
using Trailbreaker.Platform.Core;
using Xunit.Abstractions;

namespace Trailbreaker.Game.Tests.Replays;

/// <summary>
/// A run recorded headless re-runs from its inputs to the same checkpoints, whatever the frames it is cut into
/// (the window's frames come at any length; the physics steps do not).
/// </summary>
public class ReplayTests(ITestOutputHelper output) : IDisposable
{
    public void Dispose()
    {
        ReplaySession.Stop();
        Autopilot.Disable();
        GC.SuppressFinalize(this);
    }

    /// <summary>Drives a level by autopilot until the vehicle parks (or the limit) and returns its record.</summary>
    internal static RunRecord Drive(int level, int car = 0, float limit = 90)
    {
        DrivingFixture.LoadLevel(level, car);
        Autopilot.Enable();
        var recorder = RunRecorder.Current!;
        for (var t = 0f; t < limit && !recorder.Finished; t += DrivingFixture.Frame)
            Engine.Frame(DrivingFixture.Frame);
        Autopilot.Disable();
        return recorder.TakeRecord()!;
    }

    /// <summary>Plays a record in a fresh driving scene, frames of the given lengths in turn, to its end.</summary>
    internal static ReplaySession Play(RunRecord record, float[] frames, bool drawn = false)
    {
        DrivingFixture.Fresh();
        Assert.Null(ReplaySession.Start(record, "test"));
        Scenes.LoadNow(2);
        var session = ReplaySession.Current!;
        for (var i = 0; !session.Ended && i < 100_000; i++)
            Engine.Frame(frames[i % frames.Length], drawn ? NoDrawing : null);
        return session;
    }

    static readonly Action NoDrawing = () => { };

    public static TheoryData<int, string> Cuts() => new()
    {
        { 3, "60" }, { 3, "144,30,17,90" }, { 9, "20,60,200" },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void A_recorded_run_replays_to_its_checkpoints_exactly_in_any_frames(int level, string fps)
    {
        var record = Drive(level);
        Assert.True(record.EndStep > 0, "the autopilot parked");
        var frames = fps.Split(',').Select(f => 1f / float.Parse(f, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        var session = Play(record, frames, drawn: fps.Contains(','));
        var car = GameManager.Instance!.CurrentCar!.Transform;
        output.WriteLine(session.Summary(car.Position, car.Rotation));
        Assert.True(record.Checkpoints.Length >= 3, $"{record.Checkpoints.Length} checkpoints");
        Assert.Null(session.Fallback);
        Assert.Equal(record.Checkpoints.Length, session.CheckpointsPassed);
        Assert.Equal(record.Checkpoints.Length, session.CheckpointsExact);
        Assert.Equal(record.EndStep, record.Checkpoints[^1].Step);
        Assert.True(session.Matched);
    }
}
