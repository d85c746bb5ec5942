using System.Numerics;
using Trailbreaker.Game.Levels;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Physics;
using Trailbreaker.Platform.Vehicles;

namespace Trailbreaker.Game.Records;

/// <summary>
/// Sits on each vehicle of the driving scene; on the one that drives it keeps the run: per physics step the
/// input its controller receives (as runs of equal values), the clock from the first pedal input to the parking
/// zone, the split points of the route as they are passed, the body's pose at 20 Hz and a checkpoint every
/// 10 s, at each split and at the finish. In a replay it feeds the recorded input back instead and checks the
/// poses against the record, falling back to them where they part. Its buffers are kept from run to run, so a
/// step costs no allocation.
/// </summary>
public class RunRecorder : Behaviour, IVehicleInputTap
{
    /// <summary>Steps between periodic checkpoints: 10 s.</summary>
    public const int CheckpointEvery = 1000;

    /// <summary>The recorder of the vehicle driving in the active scene, or null (a recorder left from another scene never counts).</summary>
    public static RunRecorder? Current
    {
        get => current is { IsDestroyed: false } r && r.Owner.Scene == Scenes.Active ? r : null;
        private set => current = value;
    }

    static RunRecorder? current;

    /// <summary>Steps kept in the buffers before they grow: 10 minutes.</summary>
    const int InitialSteps = 60_000;

    static float[] horizontal = [];
    static float[] vertical = [];
    static bool[] handbrake = [];
    static RunPose[] poses = [];
    static readonly List<RunCheckpoint> checkpoints = new(64);

    VehicleController? controller;
    Rigidbody? body;
    PhysicsWorld? world;
    Action<float>? onStepped;
    IReadOnlyList<Vector2> route = [];
    int segment;
    int[] splits = [];
    int steps;
    int startStep = -1;
    int endStep = -1;
    bool endPending;
    bool clean = true;
    bool full;

    /// <summary>The replay this vehicle plays, or null while a player (or the autopilot) drives.</summary>
    ReplaySession? replay;

    /// <summary>The run compared at the splits (the level's best), or null.</summary>
    public RunRecord? Compare { get; set; }

    /// <summary>The setup the level put on the vehicle this run (the driving scene sets it once it has read it).</summary>
    public static VehicleSetup SetupInUse { get; set; } = VehicleSetup.FirstRun;

    /// <summary>A new run of the game starts with no checkpoints and no setup from an earlier one.</summary>
    internal static void ResetRun()
    {
        checkpoints.Clear();
        horizontal = vertical = [];
        handbrake = [];
        poses = [];
        SetupInUse = VehicleSetup.FirstRun;
        current = null;
    }

    /// <summary>Physics steps since the level started.</summary>
    public int Steps => steps;

    public bool Started => startStep >= 0;
    public bool Finished => endStep >= 0;

    /// <summary>Seconds on the run clock: 0 before the first pedal input, stopped at the parking zone.</summary>
    public double Seconds => startStep < 0 ? 0 : ((endStep >= 0 ? endStep : steps) - startStep) * (double)Clock.FixedDelta;

    /// <summary>The split passed last: its index and the clock then, or -1.</summary>
    public int LastSplit { get; private set; } = -1;

    public double LastSplitSeconds { get; private set; }

    /// <summary>The last split against <see cref="Compare"/>'s (negative: ahead), or null without one to compare.</summary>
    public double? LastSplitDelta { get; private set; }

    /// <summary>Counts the splits passed so far; the HUD shows a new one when it changes.</summary>
    public int SplitsPassed { get; private set; }

    public int SplitCount => splits.Length;

    protected override void OnFirstRun()
    {
        controller = GetComponent<VehicleController>();
        body = GetComponent<Rigidbody>();
        if (controller == null || body == null) return;
        Current = this;
        replay = ReplaySession.Current;
        // The ghost may have found the level's best before this vehicle started; it races the same run.
        Compare ??= RunGhost.Instance?.Record;
        controller.InputTap = this;
        world = PhysicsWorld.Of(Owner.Scene);
        onStepped ??= Stepped;
        world.Stepped += onStepped;
        if (LevelInfo.Current is { } level)
            route = level.Def.Route;
        splits = new int[Math.Max(0, route.Count - 2)];
        Array.Fill(splits, -1);
        EnsureRoom(InitialSteps);
        checkpoints.Clear();
        poses[0] = Pose();
        replay?.Begin(this);
    }

    protected override void OnDestroyed()
    {
        if (world != null && onStepped != null) world.Stepped -= onStepped;
        if (controller?.InputTap == this) controller.InputTap = null;
        if (current == this) current = null;
    }

    static void EnsureRoom(int stepCount)
    {
        if (horizontal.Length >= stepCount) return;
        var n = Math.Min(RunRecord.MaxSteps, Math.Max(stepCount, horizontal.Length * 2));
        Array.Resize(ref horizontal, n);
        Array.Resize(ref vertical, n);
        Array.Resize(ref handbrake, n);
        Array.Resize(ref poses, n / RunRecord.StepsPerPose + 1);
    }

    /// <summary>Bench only: while on, the time and the bytes the recorder's work takes are added up per step.</summary>
    public static bool Measure { get; set; }

    /// <summary>Stopwatch ticks of the recorder's work in each measured step (the bench reads the first <see cref="MeasuredSteps"/>).</summary>
    public static readonly long[] MeasuredTicks = new long[RunRecord.MaxSteps];

    public static int MeasuredSteps { get; set; }

    /// <summary>Bytes the recorder allocated while measured.</summary>
    public static long MeasuredBytes { get; set; }

    long measureStart, measureBytes;

    void StartMeasure()
    {
        measureBytes = GC.GetAllocatedBytesForCurrentThread();
        measureStart = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    void EndMeasure(bool stepDone)
    {
        var ticks = System.Diagnostics.Stopwatch.GetTimestamp() - measureStart;
        MeasuredBytes += GC.GetAllocatedBytesForCurrentThread() - measureBytes;
        if (MeasuredSteps < MeasuredTicks.Length)
        {
            MeasuredTicks[MeasuredSteps] += ticks;
            if (stepDone) MeasuredSteps++;
        }
    }

    /// <summary>Before the controller reads its input: a replay's input goes in, then whatever is there is kept.</summary>
    public void BeforeStep(VehicleInput input)
    {
        if (!Measure)
        {
            Keep(input);
            return;
        }
        StartMeasure();
        Keep(input);
        EndMeasure(false);
    }

    void Keep(VehicleInput input)
    {
        if (replay != null)
        {
            replay.Feed(steps, input);
            return;
        }
        if (endStep >= 0 || full) return;
        if (steps >= horizontal.Length)
        {
            if (steps >= RunRecord.MaxSteps)
            {
                full = true;
                Log.Warning($"This run has passed {RunRecord.MaxSteps / 6000} minutes; it is not kept");
                return;
            }
            EnsureRoom(steps + 1);
        }
        horizontal[steps] = input.Horizontal;
        vertical[steps] = input.Vertical;
        handbrake[steps] = input.Handbrake;
        if (startStep < 0 && input.Vertical != 0 && float.IsFinite(input.Vertical))
            startStep = steps;
    }

    void Stepped(float dt)
    {
        if (!Measure)
        {
            AfterStep();
            return;
        }
        StartMeasure();
        AfterStep();
        EndMeasure(true);
    }

    void AfterStep()
    {
        if (!Owner.ActiveInHierarchy || body == null) return;
        if (replay == null && (endStep >= 0 || full)) return;
        steps++;
        if (replay != null)
        {
            replay.Stepped(steps, body);
            return;
        }
        if (steps % RunRecord.StepsPerPose == 0) poses[steps / RunRecord.StepsPerPose] = Pose();
        PassSplits();
        if (endPending)
        {
            endStep = steps;
            endPending = false;
            Checkpoint();
        }
        else if (steps % CheckpointEvery == 0)
            Checkpoint();
    }

    void PassSplits()
    {
        if (route.Count < 3 || startStep < 0) return;
        var p = Owner.Transform.Position;
        var at = new Vector2(p.X, p.Z);
        while (segment < route.Count - 2)
        {
            var a = route[segment];
            var ab = route[segment + 1] - a;
            if (Vector2.Dot(at - a, ab) / ab.LengthSquared() < 1) break;
            splits[segment] = steps;
            LastSplit = segment;
            LastSplitSeconds = Seconds;
            LastSplitDelta = Compare?.SplitSeconds(segment) is { } theirs ? LastSplitSeconds - theirs : null;
            SplitsPassed++;
            segment++;
            Checkpoint();
        }
    }

    void Checkpoint()
    {
        if (checkpoints.Count > 0 && checkpoints[^1].Step == steps) return;
        checkpoints.Add(new RunCheckpoint(steps, Owner.Transform.Position, PoseHash(body!)));
    }

    RunPose Pose() => new(Owner.Transform.Position, Owner.Transform.Rotation);

    /// <summary>FNV-1a over the exact bits of the body's position, rotation, velocity and spin.</summary>
    public static ulong PoseHash(Rigidbody body)
    {
        var t = body.Transform;
        var h = 14695981039346656037UL;
        h = Mix(h, t.Position.X); h = Mix(h, t.Position.Y); h = Mix(h, t.Position.Z);
        h = Mix(h, t.Rotation.X); h = Mix(h, t.Rotation.Y); h = Mix(h, t.Rotation.Z); h = Mix(h, t.Rotation.W);
        var v = body.Velocity;
        h = Mix(h, v.X); h = Mix(h, v.Y); h = Mix(h, v.Z);
        var w = body.AngularVelocity;
        h = Mix(h, w.X); h = Mix(h, w.Y); h = Mix(h, w.Z);
        return h;
    }

    static ulong Mix(ulong h, float f)
    {
        var bits = (uint)BitConverter.SingleToInt32Bits(f);
        for (var i = 0; i < 4; i++)
        {
            h ^= (bits >> (8 * i)) & 0xFF;
            h *= 1099511628211UL;
        }
        return h;
    }

    protected override void OnTriggerEntry(SceneObject other)
    {
        if (replay != null) return;
        if (other.Tag == "parkinglot" && endStep < 0 && !endPending) endPending = true;
        if (other.Tag == "hurdle") clean = false;
    }

    protected override void OnContactStay(SceneObject other)
    {
        if (replay == null && other.Tag == "Ground") clean = false;
    }

    /// <summary>The run so far (or whole, once parked) as a record; null while nothing was driven or the run was too long.</summary>
    public RunRecord? TakeRecord()
    {
        if (replay != null) return replay.Record;
        if (full || steps == 0) return null;
        var def = LevelInfo.Current?.Def;
        var n = endStep >= 0 ? endStep : steps;
        return new RunRecord
        {
            Build = App.Version,
            Level = Constants.currentlevel,
            LevelHash = def?.ContentHash ?? 0,
            Vehicle = Constants.currentcar,
            Setup = SetupInUse,
            StepSeconds = Clock.FixedDelta,
            Steps = n,
            StartStep = startStep < n ? startStep : -1,
            EndStep = endStep,
            Clean = clean,
            Horizontal = horizontal.AsSpan(0, n).ToArray(),
            Vertical = vertical.AsSpan(0, n).ToArray(),
            Handbrake = handbrake.AsSpan(0, n).ToArray(),
            Splits = splits.Select(s => s > n ? -1 : s).ToArray(),
            Checkpoints = checkpoints.Where(c => c.Step <= n).ToArray(),
            Poses = poses.AsSpan(0, n / RunRecord.StepsPerPose + 1).ToArray(),
        };
    }
}
