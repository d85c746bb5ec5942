using System.Runtime.CompilerServices;

namespace Trailbreaker.Platform.Audio;

/// <summary>Waveforms the synthesiser's voices are drawn from.</summary>
public enum Wave
{
    /// <summary>A pure tone: bass, soft bells.</summary>
    Sine,
    /// <summary>A tone with a little second and third harmonic: pads and the menu melody.</summary>
    Warm,
    /// <summary>Odd harmonics falling fast: plucked bass and arpeggios.</summary>
    Triangle,
    /// <summary>A rounded square (odd harmonics 1, 3, 5, 7): the lead of the level music.</summary>
    Reed,
}

/// <summary>
/// How a note sounds: waveform, envelope in seconds, vibrato and a second voice detuned in cents for width.
/// The envelope rises over <see cref="Attack"/>, falls with time constant <see cref="Decay"/> towards
/// <see cref="Sustain"/>, and dies out over <see cref="Release"/> after the note ends.
/// </summary>
public readonly record struct Voice(
    Wave Wave,
    float Attack,
    float Decay,
    float Sustain,
    float Release,
    float VibratoDepth = 0,
    float VibratoRate = 5,
    float DetuneCents = 0);

/// <summary>
/// A buffer notes are written into. A looping tape wraps whatever runs past its end round to its start, so
/// a loop made on it has no seam: the release of the last chord is already under the first one.
/// A one-shot tape drops what runs past its end.
/// </summary>
public sealed class Tape
{
    const int TableSize = 4096;
    static readonly float[] sine = BuildTable(Wave.Sine);
    static readonly float[][] tables = [sine, BuildTable(Wave.Warm), BuildTable(Wave.Triangle), BuildTable(Wave.Reed)];

    public readonly float[] Data;
    readonly bool loops;

    public Tape(float seconds, bool loops) : this((int)Math.Round(seconds * AudioClip.SampleRate), loops)
    {
    }

    public Tape(int samples, bool loops)
    {
        Data = new float[samples];
        this.loops = loops;
    }

    public int Length => Data.Length;

    /// <summary>One cycle of a waveform, one guard sample at the end for the interpolation.</summary>
    static float[] BuildTable(Wave wave)
    {
        var t = new float[TableSize + 1];
        for (var i = 0; i <= TableSize; i++)
        {
            var x = 2 * Math.PI * i / TableSize;
            var p = i / (double)TableSize;
            t[i] = (float)(wave switch
            {
                Wave.Sine => Math.Sin(x),
                Wave.Warm => Math.Sin(x) + 0.22 * Math.Sin(2 * x) + 0.07 * Math.Sin(3 * x),
                Wave.Triangle => p < 0.5 ? 4 * p - 1 : 3 - 4 * p,
                _ => Math.Sin(x) + 0.30 * Math.Sin(3 * x) + 0.12 * Math.Sin(5 * x) + 0.05 * Math.Sin(7 * x),
            });
        }
        return t;
    }

    /// <summary>Sine of a phase given in cycles (any value), by table look-up with linear interpolation.</summary>
    public static float Sin(double cycles) => Lookup(sine, cycles - Math.Floor(cycles));

    /// <summary>A table read at a phase in [0, 1).</summary>
    static float Lookup(float[] table, double phase)
    {
        var x = phase * TableSize;
        var i = (int)x;
        var f = (float)(x - i);
        return table[i] + (table[i + 1] - table[i]) * f;
    }

    /// <summary>Frequency in hertz of a note number (69 is the A at 440 Hz, 60 the middle C).</summary>
    public static double Hz(int note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>Adds a note that starts at <paramref name="start"/> and is held for <paramref name="length"/> seconds (the release follows).</summary>
    public void Note(double start, double length, int note, float amplitude, in Voice v) =>
        Tone(start, length, Hz(note), amplitude, v);


    /// <summary>Adds a tone at <paramref name="hz"/>; with a detune, as two voices a little apart that beat slowly.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Tone(double start, double length, double hz, float amplitude, in Voice v)
    {
        const int rate = AudioClip.SampleRate;
        var data = Data;
        var n = data.Length;
        if (n == 0) return;
        var first = (int)Math.Round(start * rate);
        var gate = Math.Max(1, (int)Math.Round(length * rate));
        var total = gate + Math.Max(1, (int)Math.Round(v.Release * rate));
        var env = new Envelope(v, gate);
        var table = tables[(int)v.Wave];
        var spread = Math.Pow(2, v.DetuneCents / 1200.0);
        var pair = v.DetuneCents != 0;
        if (pair) amplitude *= 0.5f;
        var step1 = hz * spread / rate;
        var step2 = hz / spread / rate;
        var vibDepth = v.VibratoDepth;
        var vibStep = v.VibratoRate / (double)rate * ControlBlock;
        var vibPhase = 0.0;
        // Phases are 32-bit fixed point cycles: the top 12 bits index the table, the low 20 interpolate.
        var ph1 = 0u;
        var ph2 = 0x5EB851EBu; // the second voice starts 0.37 cycles on, so the pair does not begin in unison
        var index = loops ? first % n : first;
        var e0 = env.At(0);
        for (var i = 0; i < total; i += ControlBlock)
        {
            var count = Math.Min(ControlBlock, total - i);
            var e1 = env.At(i + count);
            var e = amplitude * e0;
            var de = amplitude * (e1 - e0) / count;
            e0 = e1;
            var bend = 1.0;
            if (vibDepth > 0)
            {
                // Vibrato fades in over the first half second, as a player leans into a held note.
                bend += vibDepth * Math.Min(1.0, i / (0.5 * rate)) * Lookup(sine, vibPhase);
                vibPhase += vibStep;
                vibPhase -= Math.Floor(vibPhase);
            }
            var inc1 = (uint)(step1 * bend * PhaseOne);
            var inc2 = pair ? (uint)(step2 * bend * PhaseOne) : 0u;
            while (count > 0)
            {
                if (index >= n)
                {
                    if (!loops) return;
                    index = 0;
                }
                var run = Math.Min(count, n - index);
                var dst = data.AsSpan(index, run);
                if (pair)
                    Oscillate2(dst, table, ref ph1, inc1, ref ph2, inc2, ref e, de);
                else
                    Oscillate(dst, table, ref ph1, inc1, ref e, de);
                index += run;
                count -= run;
            }
        }
    }

    /// <summary>Samples per envelope step: the envelope and vibrato are worked out this often and interpolated between.</summary>
    const int ControlBlock = 32;

    const double PhaseOne = 4294967296.0;
    const float FractionScale = 1f / (1 << 20);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Read(float[] table, uint phase)
    {
        var k = (int)(phase >> 20);
        var a = table[k];
        return a + (table[k + 1] - a) * ((phase & 0xFFFFF) * FractionScale);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Oscillate(Span<float> dst, float[] table, ref uint phase, uint inc, ref float level, float slope)
    {
        var ph = phase;
        var e = level;
        for (var j = 0; j < dst.Length; j++)
        {
            dst[j] += e * Read(table, ph);
            e += slope;
            ph += inc;
        }
        phase = ph;
        level = e;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Oscillate2(Span<float> dst, float[] table, ref uint phase1, uint inc1, ref uint phase2, uint inc2, ref float level, float slope)
    {
        var p1 = phase1;
        var p2 = phase2;
        var e = level;
        for (var j = 0; j < dst.Length; j++)
        {
            dst[j] += e * (Read(table, p1) + Read(table, p2));
            e += slope;
            p1 += inc1;
            p2 += inc2;
        }
        phase1 = p1;
        phase2 = p2;
        level = e;
    }

    /// <summary>The level of a note's envelope at a sample from its start: rise, fall to the sustain, release after the gate.</summary>
    readonly struct Envelope(in Voice v, int gate)
    {
        readonly float attack = Math.Max(1f, v.Attack * AudioClip.SampleRate);
        readonly float decay = v.Decay > 0 ? v.Decay * AudioClip.SampleRate : float.PositiveInfinity;
        readonly float release = Math.Max(1f, v.Release * AudioClip.SampleRate);
        readonly float sustain = v.Sustain;

        public float At(int i)
        {
            float e;
            if (i < attack)
            {
                // A smooth S-shaped rise so no note starts with a click.
                var a = i / attack;
                e = a * a * (3 - 2 * a);
            }
            else
                e = sustain + (1 - sustain) * MathF.Exp(-(i - attack) / decay);
            if (i >= gate)
            {
                var r = Math.Max(0f, 1 - (i - gate) / release);
                e *= r * r;
            }
            return e;
        }
    }

    /// <summary>Adds another tape of the same length, scaled.</summary>
    public void Add(Tape other, float gain = 1)
    {
        var src = other.Data;
        for (var i = 0; i < Data.Length; i++)
            Data[i] += src[i] * gain;
    }

    /// <summary>
    /// One-pole low-pass at <paramref name="hz"/>. On a looping tape the filter first runs over the end of the loop,
    /// so it enters the start in the state it leaves the end with, which keeps the loop seamless.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void LowPass(double hz)
    {
        var d = Data;
        var a = (float)(1 - Math.Exp(-2 * Math.PI * hz / AudioClip.SampleRate));
        var y = 0f;
        if (loops)
        {
            // Twenty time constants: what came before is forgotten to far below one part in a million.
            var warm = (int)Math.Min(d.Length, Math.Ceiling(20 / a));
            for (var i = d.Length - warm; i < d.Length; i++)
                y += a * (d[i] - y);
        }
        for (var i = 0; i < d.Length; i++)
        {
            y += a * (d[i] - y);
            d[i] = y;
        }
    }

    /// <summary>
    /// A feedback echo: <paramref name="seconds"/> apart, each repeat <paramref name="feedback"/> of the one before,
    /// mixed in at <paramref name="wet"/>. On a looping tape the repeats of the end carry on over the start: the
    /// echo is first run over the end of the loop, as many repeats back as are still audible.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Echo(double seconds, float feedback, float wet)
    {
        var dry = Data;
        var delay = (int)Math.Round(seconds * AudioClip.SampleRate);
        var n = dry.Length;
        if (delay <= 0 || 2 * delay >= n || feedback <= 0 || feedback >= 1) return;
        var y = new float[n];
        if (loops)
        {
            // Repeats until they fall below 1/10000 of the first.
            var repeats = (int)Math.Ceiling(Math.Log(1e-4) / Math.Log(feedback));
            var from = Math.Max(delay, n - repeats * delay);
            for (var i = from; i < n; i++)
                y[i] = dry[i] + feedback * y[i - delay];
        }
        for (var i = 0; i < n; i++)
        {
            var back = i - delay;
            var fed = back >= 0 ? y[back] : loops ? y[back + n] : 0f;
            y[i] = dry[i] + feedback * fed;
        }
        for (var i = 0; i < n; i++)
            dry[i] += wet * (y[i] - dry[i]);
    }

    /// <summary>Scales the tape so its largest sample has magnitude <paramref name="peak"/>.</summary>
    public void Normalize(float peak)
    {
        var max = 0f;
        foreach (var s in Data)
            max = Math.Max(max, Math.Abs(s));
        if (max <= 0) return;
        var g = peak / max;
        for (var i = 0; i < Data.Length; i++)
            Data[i] *= g;
    }

    /// <summary>Fades the last <paramref name="seconds"/> to exact silence, so a one-shot never ends on a pop.</summary>
    public void FadeOut(double seconds)
    {
        var m = Math.Min(Data.Length, (int)Math.Round(seconds * AudioClip.SampleRate));
        for (var i = 0; i < m; i++)
        {
            var k = Data.Length - m + i;
            var g = 0.5f + 0.5f * (float)Math.Cos(Math.PI * (i + 1) / m);
            Data[k] *= g;
        }
    }

    public AudioClip ToClip(string name) => new(Data, name);
}

/// <summary>A small deterministic noise source (xorshift), so every run synthesises the same samples.</summary>
public struct Noise(uint seed)
{
    uint state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>A uniform sample in [-1, 1).</summary>
    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / (1 << 24)) - 1f;
    }
}
