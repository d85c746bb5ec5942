using System.Globalization;
using System.Numerics;
using Trailbreaker.Game.Levels;
using Trailbreaker.Game.Run;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Physics;
using Trailbreaker.Platform.Vehicles;

namespace Trailbreaker.Game.Records;

/// <summary>
/// A replay being watched: the record, and how the current pass through it goes. The driving scene loads in
/// replay mode while one is current: the vehicle gets the record's inputs step by step, and every kept pose
/// (20 Hz) and checkpoint is compared with where the simulation puts the body. While they agree within
/// <see cref="RunRecord.MatchMetres"/> the replay is the real simulation; from the first pose that does not, it
/// says so and shows the rest from the kept poses. A level file changed since the run shows all of it from the poses.
/// </summary>
public sealed class ReplaySession
{
    public static ReplaySession? Current { get; private set; }

    public RunRecord Record { get; }

    /// <summary>What the replay is of, for the viewer and the log: a file name, or "best run".</summary>
    public string Title { get; }

    /// <summary>Where the viewer's exit goes: the scene number to load.</summary>
    public int ExitScene { get; init; } = SceneNumbers.Garage;

    /// <summary>Steps done in this pass.</summary>
    public int Step { get; private set; }

    /// <summary>True while the vehicle is driven by the simulation; false once shown from the kept poses.</summary>
    public bool Simulating { get; private set; }

    /// <summary>Why the replay is shown from the poses (from the start, or from where it parted), or null.</summary>
    public string? Fallback { get; private set; }

    /// <summary>The step of the first kept pose the simulation missed by more than 1 cm, or null.</summary>
    public int? PartedAt { get; private set; }

    public float PartedBy { get; private set; }

    public int CheckpointsPassed { get; private set; }
    public int CheckpointsMatched { get; private set; }

    /// <summary>Checkpoints met to the last bit of the body's pose and motion.</summary>
    public int CheckpointsExact { get; private set; }

    /// <summary>The largest distance from a kept pose while simulating, metres.</summary>
    public float WorstPose { get; private set; }

    /// <summary>The run ahead to this step once the scene is up (the viewer seeking back); -1 for none.</summary>
    public int SeekTo { get; set; } = -1;

    /// <summary>True once the whole record has played.</summary>
    public bool Ended => Step >= Record.Steps;

    Rigidbody? body;
    int nextCheckpoint;

    ReplaySession(RunRecord record, string title)
    {
        Record = record;
        Title = title;
    }

    /// <summary>
    /// Checks a record for this game and makes it current; the caller loads the driving scene. Returns the
    /// reason it cannot be played (naming the field), or null.
    /// </summary>
    public static string? Start(RunRecord record, string title, int exitScene = SceneNumbers.Garage)
    {
        if (record.Problem() is { } problem) return problem;
        Current = new ReplaySession(record, title) { ExitScene = exitScene };
        Constants.currentlevel = record.Level;
        Constants.currentcar = record.Vehicle;
        Log.Info($"Replay {title}: level {record.Level}, vehicle {record.Vehicle}, {record.Steps} steps ({record.Steps * record.StepSeconds:0.00} s), recorded on build {record.Build}");
        return null;
    }

    /// <summary>Reads a replay file and makes it current; the reason it cannot be played, or null.</summary>
    public static string? StartFile(string path, int exitScene = SceneNumbers.Garage)
    {
        RunRecord record;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return $"there is no file {path}";
            if (info.Length > RunRecord.MaxFileBytes) return $"{info.Length} bytes is larger than any replay ({RunRecord.MaxFileBytes} at most)";
            record = RunRecord.Decode(File.ReadAllBytes(path));
        }
        catch (RunRecord.BadRecord e)
        {
            return e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot be read ({e.Message})";
        }
        return Start(record, Path.GetFileName(path), exitScene);
    }

    public static void Stop() => Current = null;

    /// <summary>A new pass begins: the driving scene's vehicle is up, nothing has been stepped.</summary>
    internal void Begin(RunRecorder recorder)
    {
        body = recorder.GetComponent<Rigidbody>();
        Step = 0;
        nextCheckpoint = 0;
        CheckpointsPassed = CheckpointsMatched = CheckpointsExact = 0;
        WorstPose = 0;
        PartedAt = null;
        PartedBy = 0;
        Fallback = null;
        Simulating = true;
        var def = LevelInfo.Current?.Def;
        if (def != null && def.ContentHash != Record.LevelHash)
            PartFrom(0, 0, "the level's file has changed since this run was driven");
        else if (Record.Build != App.Version)
            Log.Warning($"Replay {Title} was recorded on build {Record.Build}, this is {App.Version}: it re-runs as long as it matches, then shows the recorded poses");
    }

    /// <summary>The recorded input of step <paramref name="step"/> (nothing after the record's end).</summary>
    internal void Feed(int step, VehicleInput input)
    {
        if (!Simulating) return;
        if (step < Record.Steps)
        {
            input.Horizontal = Record.Horizontal[step];
            input.Vertical = Record.Vertical[step];
            input.Handbrake = Record.Handbrake[step];
        }
        else
        {
            input.Horizontal = 0;
            input.Vertical = 0;
            input.Handbrake = false;
        }
    }

    /// <summary>After a physics step: compare with the record while simulating, or put the body on the kept poses.</summary>
    internal void Stepped(int steps, Rigidbody vehicle)
    {
        Step = steps;
        if (!Simulating)
        {
            var pose = Record.PoseAt(Math.Min(steps, Record.Steps));
            vehicle.Transform.Position = pose.Position;
            vehicle.Transform.Rotation = pose.Rotation;
            return;
        }
        var at = vehicle.Transform.Position;
        if (steps % RunRecord.StepsPerPose == 0 && steps / RunRecord.StepsPerPose < Record.Poses.Length && steps <= Record.Steps)
        {
            // The kept poses are whole millimetres: a replay that is exact lands within half of one.
            var off = Vector3.Distance(at, Record.Poses[steps / RunRecord.StepsPerPose].Position);
            WorstPose = MathF.Max(WorstPose, off);
            if (off > RunRecord.MatchMetres)
            {
                PartFrom(steps, off, null);
                return;
            }
        }
        while (nextCheckpoint < Record.Checkpoints.Length && Record.Checkpoints[nextCheckpoint].Step <= steps)
        {
            var c = Record.Checkpoints[nextCheckpoint++];
            if (c.Step != steps) continue;
            CheckpointsPassed++;
            var off = Vector3.Distance(at, c.Position);
            if (off <= RunRecord.MatchMetres) CheckpointsMatched++;
            if (RunRecorder.PoseHash(vehicle) == c.Hash) CheckpointsExact++;
            if (off > RunRecord.MatchMetres)
            {
                PartFrom(steps, off, null);
                return;
            }
        }
    }

    void PartFrom(int steps, float off, string? reason)
    {
        Simulating = false;
        PartedAt = steps;
        PartedBy = off;
        Fallback = reason ?? string.Create(CultureInfo.InvariantCulture,
            $"it stops matching at {steps * Record.StepSeconds:0.00} s (step {steps}): {off * 100:0.0} cm from the recorded pose");
        Log.Warning($"Replay {Title}: {Fallback}; the rest is shown from the recorded poses");
        if (body != null)
        {
            // No longer simulated: the body follows the kept poses and pushes nothing.
            body.IsKinematic = true;
        }
    }

    /// <summary>Whether the pass so far matched the record (every checkpoint reached within 1 cm, nothing parted).</summary>
    public bool Matched => PartedAt == null && CheckpointsMatched == CheckpointsPassed;

    /// <summary>One line for the log and the headless run: the end state and whether it matched.</summary>
    public string Summary(Vector3 position, Quaternion rotation)
    {
        var ci = CultureInfo.InvariantCulture;
        static string N(float v) => v.ToString("0.####", CultureInfo.InvariantCulture);
        var parted = PartedAt is { } p ? p.ToString(ci) : "null";
        var fallback = Fallback == null ? "null" : "\"" + Fallback.Replace("\"", "'") + "\"";
        return $"{{\"replay\":\"{Title.Replace("\"", "'")}\",\"level\":{Record.Level},\"vehicle\":{Record.Vehicle},\"steps\":{Step}," +
               $"\"seconds\":{(Record.Seconds is { } s ? s.ToString("0.00", ci) : "null")},\"cleared\":{(Record.EndStep >= 0 ? "true" : "false")}," +
               $"\"position\":[{N(position.X)},{N(position.Y)},{N(position.Z)}],\"rotation\":[{N(rotation.X)},{N(rotation.Y)},{N(rotation.Z)},{N(rotation.W)}]," +
               $"\"checkpoints\":{CheckpointsPassed},\"matched\":{CheckpointsMatched},\"exact\":{CheckpointsExact}," +
               $"\"worstPoseCm\":{(WorstPose * 100).ToString("0.000", ci)},\"partedAt\":{parted},\"fallback\":{fallback}," +
               $"\"result\":\"{(Matched && Ended ? "matched" : Matched ? "incomplete" : "parted")}\"}}";
    }
}
