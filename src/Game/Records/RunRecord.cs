using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Trailbreaker.Game.Levels;
using Trailbreaker.Game.Vehicles;

namespace Trailbreaker.Game.Records;

/// <summary>A pose of the vehicle's body: where its object stands and how it is turned.</summary>
public readonly record struct RunPose(Vector3 Position, Quaternion Rotation);

/// <summary>
/// A point of the run kept to check a replay by: the steps done, where the body stood (metres) and a hash of the
/// exact bits of its pose and motion. A replay that lands within <see cref="RunRecord.MatchMetres"/> of
/// <see cref="Position"/> matches; one with the same <see cref="Hash"/> matches to the last bit.
/// </summary>
public readonly record struct RunCheckpoint(int Step, Vector3 Position, ulong Hash);

/// <summary>
/// One drive of a level, enough to run it again: the level and its file's hash, the vehicle and its setup, the
/// game's build, and per physics step the input the vehicle's controller received (steering, pedal, handbrake).
/// It also keeps the body's pose every <see cref="StepsPerPose"/> steps (20 Hz), to show the run without the
/// simulation (the ghost, and a replay that no longer matches), the steps at which each split point was passed,
/// and a few checkpoints. <see cref="Encode"/> and <see cref="Decode"/> write and read the file form, which a
/// player can save and send.
/// </summary>
/// <remarks>
/// File form: "TBRUN", a format byte, the body's length before compression (int32), an FNV-1a hash of the
/// compressed body (uint64), then the body, deflated (zlib). The body, little-endian: build (text), level,
/// level hash, vehicle, the six setup values, the step length, steps, start step, end step, clean flag; the
/// inputs as runs of equal values (steering and pedal: the values' bytes in planes, then the run lengths;
/// handbrake: first value then run lengths);
/// splits; checkpoints; the poses as second differences of millimetres and quaternion units (zig-zag varints).
/// </remarks>
public sealed class RunRecord
{
    public const int Format = 1;

    /// <summary>Physics steps between kept poses: 20 poses a second at 100 steps a second.</summary>
    public const int StepsPerPose = 5;

    /// <summary>How near a replay must come to a checkpoint (and a kept pose) to match it: 1 cm.</summary>
    public const float MatchMetres = 0.01f;

    /// <summary>The most steps a record keeps: 20 minutes at 100 Hz. A longer drive is not kept.</summary>
    public const int MaxSteps = 120_000;

    /// <summary>A replay file larger than this is refused before it is read.</summary>
    public const int MaxFileBytes = 4 << 20;

    static ReadOnlySpan<byte> Magic => "TBRUN"u8;

    const int HeaderBytes = 5 + 1 + 4 + 8;

    /// <summary>Millimetres, and quaternion components in 1/32767.</summary>
    const float PositionScale = 1000f, RotationScale = 32767f;

    public string Build { get; init; } = "";
    public int Level { get; init; }

    /// <summary>Hash of the level file's text when the run was driven: a changed file replays on the poses.</summary>
    public ulong LevelHash { get; init; }

    public int Vehicle { get; init; }
    public VehicleSetup Setup { get; init; }

    /// <summary>Seconds of one physics step.</summary>
    public float StepSeconds { get; init; } = 0.01f;

    /// <summary>Steps recorded, from the level's first.</summary>
    public int Steps { get; init; }

    /// <summary>The step of the first pedal input, where the clock starts; -1 when the pedals were never touched.</summary>
    public int StartStep { get; init; } = -1;

    /// <summary>Steps done when the vehicle entered the parking zone, where the clock stops; -1 when it did not.</summary>
    public int EndStep { get; init; } = -1;

    /// <summary>False when the run went on past a fail (Continue): it cleared, but its time is no record.</summary>
    public bool Clean { get; init; } = true;

    public float[] Horizontal { get; init; } = [];
    public float[] Vertical { get; init; } = [];
    public bool[] Handbrake { get; init; } = [];

    /// <summary>Steps done when each split point of the route was passed, -1 for one not reached.</summary>
    public int[] Splits { get; init; } = [];

    public RunCheckpoint[] Checkpoints { get; init; } = [];

    /// <summary>Pose k is the body after k × <see cref="StepsPerPose"/> steps.</summary>
    public RunPose[] Poses { get; init; } = [];

    /// <summary>The run's time from the first pedal input to the parking zone, or null when it has none.</summary>
    public double? Seconds => EndStep >= 0 && StartStep >= 0 && EndStep > StartStep ? Math.Round((EndStep - StartStep) * (double)StepSeconds, 2) : null;

    /// <summary>Seconds on the run's clock at a step count (0 before the start).</summary>
    public double ClockAt(int steps) => StartStep < 0 || steps <= StartStep ? 0 : (steps - StartStep) * (double)StepSeconds;

    /// <summary>The split time of split <paramref name="i"/> on the run's clock, or null.</summary>
    public double? SplitSeconds(int i) => i >= 0 && i < Splits.Length && Splits[i] >= 0 ? ClockAt(Splits[i]) : null;

    /// <summary>
    /// The body's pose after <paramref name="steps"/> steps (may be fractional), from the kept poses: a Catmull-Rom
    /// curve through the positions and a slerp between the rotations, so 20 samples a second move smoothly.
    /// </summary>
    public RunPose PoseAt(double steps)
    {
        if (Poses.Length == 0) return new RunPose(Vector3.Zero, Quaternion.Identity);
        var f = Math.Clamp(steps / StepsPerPose, 0, Poses.Length - 1);
        var i = (int)Math.Floor(f);
        if (i >= Poses.Length - 1) return Poses[^1];
        var t = (float)(f - i);
        var p0 = Poses[Math.Max(0, i - 1)].Position;
        var p1 = Poses[i].Position;
        var p2 = Poses[i + 1].Position;
        var p3 = Poses[Math.Min(Poses.Length - 1, i + 2)].Position;
        var t2 = t * t;
        var t3 = t2 * t;
        var pos = 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
        return new RunPose(pos, Quaternion.Slerp(Poses[i].Rotation, Poses[i + 1].Rotation, t));
    }

    /// <summary>
    /// Why this game cannot replay the record, naming the field: a level or vehicle it does not have, a setup
    /// value out of range, another step length. Null when it can.
    /// </summary>
    public string? Problem()
    {
        if (!Levels.LevelCatalog.Levels.ContainsKey(Level))
            return $"field \"level\": there is no level {Level}";
        if (Vehicle < 0 || Vehicle >= VehicleRoster.Count)
            return $"field \"vehicle\": there is no vehicle {Vehicle} (the vehicles are 0 to {VehicleRoster.Count - 1})";
        if (Setup.Problem() is { } setup)
            return setup;
        if (MathF.Abs(StepSeconds - Platform.Core.Clock.FixedDelta) > 1e-6f)
            return $"field \"stepSeconds\": {StepSeconds} s, where this game steps {Platform.Core.Clock.FixedDelta} s";
        return null;
    }

    // ---- the file form ----

    public byte[] Encode()
    {
        using var raw = new MemoryStream();
        using (var w = new BinaryWriter(raw, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Build);
            w.Write(Level);
            w.Write(LevelHash);
            w.Write(Vehicle);
            w.Write(Setup.SpringFront);
            w.Write(Setup.SpringRear);
            w.Write(Setup.Gap);
            w.Write(Setup.Radius);
            w.Write(Setup.SpeedUpgrade);
            w.Write(Setup.BrakeUpgrade);
            w.Write(StepSeconds);
            w.Write(Steps);
            w.Write(StartStep);
            w.Write(EndStep);
            w.Write(Clean);
            WriteRuns(w, Horizontal, Steps);
            WriteRuns(w, Vertical, Steps);
            WriteToggles(w, Handbrake, Steps);
            w.Write(Splits.Length);
            foreach (var s in Splits) w.Write(s);
            w.Write(Checkpoints.Length);
            foreach (var c in Checkpoints)
            {
                w.Write(c.Step);
                w.Write(c.Position.X);
                w.Write(c.Position.Y);
                w.Write(c.Position.Z);
                w.Write(c.Hash);
            }
            WritePoses(w, Poses);
        }
        var body = raw.ToArray();
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            z.Write(body);
        var compressed = packed.ToArray();
        var file = new byte[HeaderBytes + compressed.Length];
        Magic.CopyTo(file);
        file[5] = Format;
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(6), body.Length);
        BinaryPrimitives.WriteUInt64LittleEndian(file.AsSpan(10), Fnv(compressed));
        compressed.CopyTo(file, HeaderBytes);
        return file;
    }

    /// <summary>Thrown for a file or record that cannot be used; the message says why, naming the field where there is one.</summary>
    public sealed class BadRecord(string message) : Exception(message);

    /// <summary>
    /// Reads a record; throws <see cref="BadRecord"/> for one that is truncated, not ours, from a newer game,
    /// damaged or edited, or whose fields do not hold together. Whether its level and vehicle exist is for
    /// <see cref="ReplayCheck"/> to say.
    /// </summary>
    public static RunRecord Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < Magic.Length || !file[..Magic.Length].SequenceEqual(Magic))
            throw new BadRecord("not a replay file (it does not start with \"TBRUN\")");
        if (file.Length < HeaderBytes)
            throw new BadRecord($"truncated: {file.Length} bytes, shorter than a replay's header");
        var format = file[5];
        if (format > Format)
            throw new BadRecord($"made by a newer version of the game (replay format {format}; this game reads up to {Format})");
        if (format < 1)
            throw new BadRecord($"field \"format\": {format} is not a replay format");
        var length = BinaryPrimitives.ReadInt32LittleEndian(file[6..]);
        if (length is <= 0 or > 64 << 20)
            throw new BadRecord($"field \"length\": {length} bytes is not a body length");
        var compressed = file[HeaderBytes..];
        if (Fnv(compressed) != BinaryPrimitives.ReadUInt64LittleEndian(file[10..]))
            throw new BadRecord("truncated, damaged or edited: its checksum does not match its contents");
        byte[] body;
        try
        {
            using var z = new ZLibStream(new MemoryStream(compressed.ToArray()), CompressionMode.Decompress);
            body = new byte[length];
            z.ReadExactly(body);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException)
        {
            throw new BadRecord($"damaged: its body cannot be unpacked ({e.Message})");
        }
        try
        {
            return ReadBody(body);
        }
        catch (EndOfStreamException)
        {
            throw new BadRecord("damaged: its body ends before its last field");
        }
    }

    static RunRecord ReadBody(byte[] body)
    {
        using var r = new BinaryReader(new MemoryStream(body), Encoding.UTF8);
        var build = r.ReadString();
        var level = r.ReadInt32();
        var levelHash = r.ReadUInt64();
        var vehicle = r.ReadInt32();
        var setup = new VehicleSetup(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        var stepSeconds = r.ReadSingle();
        var steps = r.ReadInt32();
        var start = r.ReadInt32();
        var end = r.ReadInt32();
        var clean = r.ReadBoolean();
        if (steps is <= 0 or > MaxSteps) throw new BadRecord($"field \"steps\": {steps} is not 1 to {MaxSteps}");
        if (!(stepSeconds > 0.001f && stepSeconds < 0.1f)) throw new BadRecord($"field \"stepSeconds\": {stepSeconds} is not a step length");
        if (start < -1 || start >= steps) throw new BadRecord($"field \"startStep\": {start} is not -1 or a step of the run (0 to {steps - 1})");
        if (end != -1 && (end <= start || end > steps)) throw new BadRecord($"field \"endStep\": {end} is not -1 or a step after the start ({start}) up to {steps}");
        var h = ReadRuns(r, steps, "inputs.steering");
        var v = ReadRuns(r, steps, "inputs.pedal");
        var hb = ReadToggles(r, steps, "inputs.handbrake");
        var splitCount = r.ReadInt32();
        if (splitCount is < 0 or > 64) throw new BadRecord($"field \"splits\": {splitCount} splits");
        var splits = new int[splitCount];
        for (var i = 0; i < splitCount; i++)
        {
            splits[i] = r.ReadInt32();
            if (splits[i] < -1 || splits[i] > steps) throw new BadRecord($"field \"splits[{i}]\": step {splits[i]} is outside the run");
        }
        var checkCount = r.ReadInt32();
        if (checkCount is < 0 or > 10_000) throw new BadRecord($"field \"checkpoints\": {checkCount} checkpoints");
        var checks = new RunCheckpoint[checkCount];
        for (var i = 0; i < checkCount; i++)
        {
            var step = r.ReadInt32();
            var p = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            if (step < 0 || step > steps) throw new BadRecord($"field \"checkpoints[{i}].step\": {step} is outside the run");
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) throw new BadRecord($"field \"checkpoints[{i}].position\" is not finite");
            checks[i] = new RunCheckpoint(step, p, r.ReadUInt64());
        }
        var poses = ReadPoses(r, steps / StepsPerPose + 1);
        if (r.BaseStream.Position != r.BaseStream.Length) throw new BadRecord($"damaged: {r.BaseStream.Length - r.BaseStream.Position} bytes after its last field");
        return new RunRecord
        {
            Build = build, Level = level, LevelHash = levelHash, Vehicle = vehicle, Setup = setup, StepSeconds = stepSeconds,
            Steps = steps, StartStep = start, EndStep = end, Clean = clean, Horizontal = h, Vertical = v, Handbrake = hb,
            Splits = splits, Checkpoints = checks, Poses = poses,
        };
    }

    /// <summary>
    /// Runs of equal values: the count of runs, then each value's four bytes in planes (every first byte, then
    /// every second...), then the run lengths. Neighbouring inputs share their high bytes, which the planes line
    /// up for the compression.
    /// </summary>
    static void WriteRuns(BinaryWriter w, float[] values, int steps)
    {
        var starts = new List<int>();
        for (var i = 0; i < steps; i++)
            if (i == 0 || !Same(values[i], values[i - 1])) starts.Add(i);
        w.Write(starts.Count);
        for (var plane = 0; plane < 4; plane++)
            foreach (var i in starts)
                w.Write((byte)(BitConverter.SingleToInt32Bits(values[i]) >> (8 * plane)));
        for (var k = 0; k < starts.Count; k++)
            Write7(w, (uint)((k + 1 < starts.Count ? starts[k + 1] : steps) - starts[k]));
    }

    static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    static float[] ReadRuns(BinaryReader r, int steps, string field)
    {
        var count = r.ReadInt32();
        if (count < 0 || count > steps) throw new BadRecord($"field \"{field}\": {count} runs for {steps} steps");
        var bits = new int[count];
        for (var plane = 0; plane < 4; plane++)
            for (var k = 0; k < count; k++)
                bits[k] |= r.ReadByte() << (8 * plane);
        var values = new float[steps];
        var at = 0;
        for (var k = 0; k < count; k++)
        {
            var value = BitConverter.Int32BitsToSingle(bits[k]);
            var n = Read7(r);
            if (!float.IsFinite(value) || value < -1 || value > 1) throw new BadRecord($"field \"{field}\": {value} at step {at} is outside -1 to 1");
            if (n == 0 || n > (uint)(steps - at)) throw new BadRecord($"field \"{field}\": its runs do not add up to the {steps} steps");
            values.AsSpan(at, (int)n).Fill(value);
            at += (int)n;
        }
        if (at != steps) throw new BadRecord($"field \"{field}\": its runs cover {at} of the {steps} steps");
        return values;
    }

    static void WriteToggles(BinaryWriter w, bool[] values, int steps)
    {
        w.Write(steps > 0 && values[0]);
        var lengths = new List<uint>();
        for (var i = 0; i < steps;)
        {
            var j = i + 1;
            while (j < steps && values[j] == values[i]) j++;
            lengths.Add((uint)(j - i));
            i = j;
        }
        w.Write(lengths.Count);
        foreach (var n in lengths) Write7(w, n);
    }

    static bool[] ReadToggles(BinaryReader r, int steps, string field)
    {
        var value = r.ReadBoolean();
        var count = r.ReadInt32();
        if (count < 0 || count > steps) throw new BadRecord($"field \"{field}\": {count} runs for {steps} steps");
        var values = new bool[steps];
        var at = 0;
        for (var k = 0; k < count; k++)
        {
            var n = Read7(r);
            if (n == 0 || n > (uint)(steps - at)) throw new BadRecord($"field \"{field}\": its runs do not add up to the {steps} steps");
            values.AsSpan(at, (int)n).Fill(value);
            at += (int)n;
            value = !value;
        }
        if (at != steps) throw new BadRecord($"field \"{field}\": its runs cover {at} of the {steps} steps");
        return values;
    }

    static void WritePoses(BinaryWriter w, RunPose[] poses)
    {
        w.Write(poses.Length);
        // Each value as the change of its change since the last pose: a vehicle moving and turning steadily
        // costs about a byte a value.
        Span<int> last = stackalloc int[7];
        Span<int> step = stackalloc int[7];
        last.Clear();
        step.Clear();
        var prev = Quaternion.Identity;
        foreach (var p in poses)
        {
            // q and -q are the same turn: keep the one nearer the last, so the deltas stay small.
            var q = Quaternion.Normalize(p.Rotation);
            if (Quaternion.Dot(q, prev) < 0) q = -q;
            prev = q;
            Span<int> now = [Q(p.Position.X, PositionScale), Q(p.Position.Y, PositionScale), Q(p.Position.Z, PositionScale),
                Q(q.X, RotationScale), Q(q.Y, RotationScale), Q(q.Z, RotationScale), Q(q.W, RotationScale)];
            for (var i = 0; i < 7; i++)
            {
                var d = now[i] - last[i];
                var dd = d - step[i];
                Write7(w, (uint)((dd << 1) ^ (dd >> 31)));
                step[i] = d;
                last[i] = now[i];
            }
        }
    }

    static int Q(float v, float scale) => (int)Math.Clamp(MathF.Round(v * scale), -2e9f, 2e9f);

    static RunPose[] ReadPoses(BinaryReader r, int expected)
    {
        var count = r.ReadInt32();
        if (count != expected) throw new BadRecord($"field \"poses\": {count} poses, where the steps make {expected}");
        var poses = new RunPose[count];
        Span<int> at = stackalloc int[7];
        Span<int> step = stackalloc int[7];
        at.Clear();
        step.Clear();
        for (var k = 0; k < count; k++)
        {
            for (var i = 0; i < 7; i++)
            {
                var z = Read7(r);
                step[i] += (int)(z >> 1) ^ -(int)(z & 1);
                at[i] += step[i];
            }
            var q = new Quaternion(at[3] / RotationScale, at[4] / RotationScale, at[5] / RotationScale, at[6] / RotationScale);
            if (q.LengthSquared() is < 0.9f or > 1.1f) throw new BadRecord($"field \"poses[{k}].rotation\" is not a rotation");
            poses[k] = new RunPose(new Vector3(at[0], at[1], at[2]) / PositionScale, Quaternion.Normalize(q));
        }
        return poses;
    }

    static void Write7(BinaryWriter w, uint v)
    {
        while (v >= 0x80)
        {
            w.Write((byte)(v | 0x80));
            v >>= 7;
        }
        w.Write((byte)v);
    }

    static uint Read7(BinaryReader r)
    {
        uint v = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            var b = r.ReadByte();
            v |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return v;
        }
        throw new BadRecord("damaged: a number in its body runs on");
    }
    public static ulong Fnv(ReadOnlySpan<byte> bytes, ulong hash = Fnv1a.Basis) => Fnv1a.Hash(bytes, hash);
}
