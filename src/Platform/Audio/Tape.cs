namespace Trailbreaker.Platform.Audio;

/// <summary>Waveforms the synthesiser's voices are drawn from.</summary>
internal enum Wave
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
internal readonly record struct Voice(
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
internal sealed class Tape
{
    const int TableSize = 4096;
    static readonly float[] sine = BuildSine();

    public readonly float[] Data;
    readonly bool loops;

    public Tape(float seconds, bool loops)
    {
        Data = new float[(int)Math.Round(seconds * AudioClip.SampleRate)];
        this.loops = loops;
    }

    public Tape(int samples, bool loops)
    {
        Data = new float[samples];
        this.loops = loops;
    }

    public int Length => Data.Length;

    static float[] BuildSine()
    {
        var t = new float[TableSize + 1];
        for (var i = 0; i <= TableSize; i++)
            t[i] = (float)Math.Sin(2 * Math.PI * i / TableSize);
        return t;
    }

    /// <summary>Sine of a phase given in cycles (any value), by table look-up with linear interpolation.</summary>
    public static float Sin(double cycles)
    {
        var p = cycles - Math.Floor(cycles);
        var x = p * TableSize;
        var i = (int)x;
        var f = (float)(x - i);
        return sine[i] + (sine[i + 1] - sine[i]) * f;
    }

    static float Shape(Wave wave, double p) => wave switch
    {
        Wave.Sine => Sin(p),
        Wave.Warm => Sin(p) + 0.22f * Sin(2 * p) + 0.07f * Sin(3 * p),
        Wave.Triangle => p < 0.5 ? (float)(4 * p - 1) : (float)(3 - 4 * p),
        _ => Sin(p) + 0.30f * Sin(3 * p) + 0.12f * Sin(5 * p) + 0.05f * Sin(7 * p),
    };

    /// <summary>Frequency in hertz of a note number (69 is the A at 440 Hz, 60 the middle C).</summary>
    public static double Hz(int note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>Adds a note that starts at <paramref name="start"/> and is held for <paramref name="length"/> seconds (the release follows).</summary>
    public void Note(double start, double length, int note, float amplitude, in Voice v) =>
        Tone(start, length, Hz(note), amplitude, v);

    public void Tone(double start, double length, double hz, float amplitude, in Voice v)
    {
        if (v.DetuneCents == 0)
        {
            Render(start, length, hz, amplitude, v, 0);
            return;
        }
        var spread = Math.Pow(2, v.DetuneCents / 1200.0);
        Render(start, length, hz * spread, amplitude * 0.5f, v, 0.0);
        Render(start, length, hz / spread, amplitude * 0.5f, v, 0.37);
    }

    void Render(double start, double length, double hz, float amplitude, in Voice v, double phase)
    {
        const int rate = AudioClip.SampleRate;
        var first = (int)Math.Round(start * rate);
        var gate = Math.Max(1, (int)Math.Round(length * rate));
        var release = Math.Max(1, (int)Math.Round(v.Release * rate));
        var attack = Math.Max(1, (int)Math.Round(v.Attack * rate));
        var decayStep = v.Decay > 0 ? (float)Math.Exp(-1.0 / (v.Decay * rate)) : 1f;
        var step = hz / rate;
        var vibStep = v.VibratoRate / (double)rate;
        var vibPhase = 0.0;
        var fall = 1f;
        var total = gate + release;
        var n = Data.Length;
        for (var i = 0; i < total; i++)
        {
            var index = first + i;
            if (loops) index %= n;
            else if (index >= n) break;

            float e;
            if (i < attack)
            {
                // A smooth rise (sine-shaped) so no note starts with a click.
                var a = i / (float)attack;
                e = a * a * (3 - 2 * a);
            }
            else
            {
                e = v.Sustain + (1 - v.Sustain) * fall;
                fall *= decayStep;
            }
            if (i >= gate)
            {
                var r = 1 - (i - gate) / (float)release;
                e *= r * r;
            }

            Data[index] += amplitude * e * Shape(v.Wave, phase);
            var f = step;
            if (v.VibratoDepth > 0)
            {
                // Vibrato fades in over the first half second, as a player would lean into a held note.
                var depth = v.VibratoDepth * Math.Min(1.0, i / (0.5 * rate));
                f *= 1 + depth * Sin(vibPhase);
                vibPhase += vibStep;
            }
            phase += f;
            if (phase >= 1) phase -= 1;
        }
    }

    /// <summary>Adds another tape of the same length, scaled.</summary>
    public void Add(Tape other, float gain = 1)
    {
        for (var i = 0; i < Data.Length; i++)
            Data[i] += other.Data[i] * gain;
    }

    /// <summary>
    /// One-pole low-pass at <paramref name="hz"/>. On a looping tape it runs round twice so the filter's state at
    /// the start is the state it has at the end, which keeps the loop seamless.
    /// </summary>
    public void LowPass(double hz)
    {
        var a = (float)(1 - Math.Exp(-2 * Math.PI * hz / AudioClip.SampleRate));
        var y = 0f;
        var passes = loops ? 2 : 1;
        // The first turn of a loop only warms the filter up; the last one writes.
        for (var pass = 0; pass < passes; pass++)
        {
            var write = pass == passes - 1;
            for (var i = 0; i < Data.Length; i++)
            {
                y += a * (Data[i] - y);
                if (write) Data[i] = y;
            }
        }
    }

    /// <summary>
    /// A feedback echo: <paramref name="seconds"/> apart, each repeat <paramref name="feedback"/> of the one before,
    /// mixed in at <paramref name="wet"/>. On a looping tape the repeats wrap round, solved over two turns so the
    /// echo of the end is heard at the start.
    /// </summary>
    public void Echo(double seconds, float feedback, float wet)
    {
        var d = (int)Math.Round(seconds * AudioClip.SampleRate);
        var n = Data.Length;
        if (d <= 0 || d >= n) return;
        var dry = (float[])Data.Clone();
        var y = new float[n];
        var passes = loops ? 2 : 1;
        for (var pass = 0; pass < passes; pass++)
        {
            for (var i = 0; i < n; i++)
            {
                var back = i - d;
                var fed = back >= 0 ? y[back] : loops ? y[back + n] : 0f;
                y[i] = dry[i] + feedback * fed;
            }
        }
        for (var i = 0; i < n; i++)
            Data[i] = dry[i] + wet * (y[i] - dry[i]);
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
internal struct Noise(uint seed)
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
