using Trailbreaker.Platform.Audio;

namespace Trailbreaker.Game.Audio;

/// <summary>
/// The game's sounds, synthesised in code so the game ships no audio files. Every generator is deterministic
/// and made once: later calls return the same clip. Peaks are kept well below full scale (the first-run
/// volumes are 0.5 on top of that) so the game is quiet by default.
/// </summary>
public static partial class Synth
{
    static readonly Lazy<AudioClip> click = new(MakeClick);
    static readonly Lazy<AudioClip> coin = new(MakeCoin);
    static readonly Lazy<AudioClip> success = new(MakeSuccess);
    static readonly Lazy<AudioClip> fail = new(MakeFail);
    static readonly Lazy<AudioClip> engine = new(MakeEngineLoop);
    static readonly Lazy<AudioClip> menu = new(MakeMenuMusic);
    static readonly Lazy<AudioClip> level = new(MakeLevelMusic);

    /// <summary>A short soft click for buttons (40 ms).</summary>
    public static AudioClip Click() => click.Value;

    /// <summary>A bright tick for counting a reward up, short enough to repeat ten times a second (90 ms).</summary>
    public static AudioClip Coin() => coin.Value;

    /// <summary>A rising jingle for a cleared level (1.6 s).</summary>
    public static AudioClip Success() => success.Value;

    /// <summary>A falling tone for a failed level (0.9 s).</summary>
    public static AudioClip Fail() => fail.Value;

    /// <summary>A seamless half-second loop of an engine note at 60 Hz; play it looped and raise the pitch with speed.</summary>
    public static AudioClip EngineLoop() => engine.Value;

    /// <summary>The garage's gentle loop: four chords with soft pads and a simple melody (12 s, seamless).</summary>
    public static AudioClip MenuMusic() => menu.Value;

    /// <summary>The driving loop: a minor progression with bass, arpeggios, drums and a lead (16 s, seamless).</summary>
    public static AudioClip LevelMusic() => level.Value;

    /// <summary>Every clip, for warming the cache up on a worker thread while a loading screen shows.</summary>
    public static IReadOnlyList<AudioClip> All() =>
        [Click(), Coin(), Success(), Fail(), EngineLoop(), MenuMusic(), LevelMusic(), TyreRoll(), GravelCrunch(), MudSquelch(), SkidSqueal(), Wind(), Thump()];

    /// <summary>Makes every clip on the thread pool, so the first scene never waits for synthesis.</summary>
    public static Task WarmUp() => Task.Run(() => Parallel.Invoke(
        () => MenuMusic(), () => LevelMusic(),
        () => { Click(); Coin(); Success(); Fail(); EngineLoop(); },
        () => { TyreRoll(); GravelCrunch(); MudSquelch(); SkidSqueal(); Wind(); Thump(); }));

    // ---- one-shots ----

    static AudioClip MakeClick()
    {
        // A damped wooden tock: two short partials and a breath of filtered noise for the edge.
        var t = new Tape(0.040f, loops: false);
        var d = t.Data;
        var noise = new Noise(0xC11C);
        var lp = 0f;
        const float rate = AudioClip.SampleRate;
        for (var i = 0; i < d.Length; i++)
        {
            var s = i / rate;
            var rise = Math.Min(1f, i / (0.0006f * rate));
            lp += 0.35f * (noise.Next() - lp);
            d[i] = rise * (
                0.8f * MathF.Exp(-s / 0.007f) * Tape.Sin(1250 * s)
                + 0.3f * MathF.Exp(-s / 0.003f) * Tape.Sin(2900 * s)
                + 0.5f * MathF.Exp(-s / 0.0015f) * lp);
        }
        t.FadeOut(0.008);
        t.Normalize(0.45f);
        return t.ToClip("Click");
    }

    static AudioClip MakeCoin()
    {
        var t = new Tape(0.090f, loops: false);
        var ting = new Voice(Wave.Sine, 0.001f, 0.02f, 0f, 0.02f);
        t.Note(0.000, 0.025, 83, 0.6f, ting);              // B5
        t.Note(0.022, 0.050, 88, 0.8f, ting with { Decay = 0.03f }); // E6
        t.Note(0.022, 0.050, 100, 0.15f, ting with { Decay = 0.015f }); // a glint two octaves up
        t.FadeOut(0.01);
        t.Normalize(0.4f);
        return t.ToClip("Coin");
    }

    static AudioClip MakeSuccess()
    {
        var t = new Tape(1.6f, loops: false);
        var bell = new Voice(Wave.Warm, 0.004f, 0.35f, 0.15f, 0.35f);
        int[] rise = [72, 76, 79, 84];                      // C5 E5 G5 C6
        for (var i = 0; i < rise.Length; i++)
        {
            var last = i == rise.Length - 1;
            t.Note(i * 0.11, last ? 0.8 : 0.12, rise[i], last ? 0.55f : 0.45f, bell);
            t.Note(i * 0.11, last ? 0.8 : 0.12, rise[i] + 12, 0.08f, bell with { Decay = 0.12f });
        }
        var pad = new Voice(Wave.Warm, 0.08f, 0.6f, 0.5f, 0.45f, DetuneCents: 7);
        foreach (var n in new[] { 60, 64, 67 })
            t.Note(0.33, 0.75, n, 0.16f, pad);
        t.Echo(0.15, 0.3f, 0.25f);
        t.FadeOut(0.05);
        t.Normalize(0.5f);
        return t.ToClip("Success");
    }

    static AudioClip MakeFail()
    {
        // A soft triangle gliding down an octave (G4 to G3), sagging at the end like a sigh.
        var t = new Tape(0.9f, loops: false);
        var d = t.Data;
        const float rate = AudioClip.SampleRate;
        var phase = 0.0;
        for (var i = 0; i < d.Length; i++)
        {
            var s = i / rate;
            var hz = 392 * Math.Pow(0.5, Math.Min(1, s / 0.7));
            phase += hz / rate;
            var p = phase - Math.Floor(phase);
            var tri = p < 0.5 ? (float)(4 * p - 1) : (float)(3 - 4 * p);
            var env = Math.Min(1f, s / 0.02f) * MathF.Exp(-s / 0.45f);
            d[i] = env * (tri + 0.3f * Tape.Sin(phase * 0.5));
        }
        t.LowPass(1400);
        t.FadeOut(0.12);
        t.Normalize(0.45f);
        return t.ToClip("Fail");
    }

    // ---- loops ----

    static AudioClip MakeEngineLoop()
    {
        // Half a second holds 30 cycles of the 60 Hz firing note and 15 of the 30 Hz half-rate rumble that makes
        // it sound like a four-stroke, so every partial ends where it began and the loop has no seam at any pitch.
        const int length = AudioClip.SampleRate / 2;
        const double fundamental = 60;
        var t = new Tape(length, loops: true);
        var d = t.Data;
        var noise = new Noise(0xE461);
        var grit = new float[length];
        for (var i = 0; i < length; i++)
            grit[i] = noise.Next();
        var gritTape = new Tape(length, loops: true);
        grit.CopyTo(gritTape.Data, 0);
        gritTape.LowPass(500);

        // Fixed phases per harmonic (seeded), so the wave is gritty rather than a buzzy saw.
        var phases = new double[14];
        var pn = new Noise(0xBEEF);
        for (var k = 0; k < phases.Length; k++)
            phases[k] = 0.5 + 0.5 * pn.Next();

        for (var i = 0; i < length; i++)
        {
            var cycles = fundamental * i / AudioClip.SampleRate;
            var s = 0f;
            for (var k = 1; k <= phases.Length; k++)
                s += Tape.Sin(k * cycles + phases[k - 1]) / MathF.Pow(k, 1.3f);
            // The half-rate rumble: odd multiples of 30 Hz.
            s += 0.35f * Tape.Sin(0.5 * cycles + 0.2) + 0.2f * Tape.Sin(1.5 * cycles + 0.7) + 0.12f * Tape.Sin(2.5 * cycles);
            // Each firing stroke opens a burst of noise: the raw edge of an exhaust.
            var stroke = 0.5f + 0.5f * Tape.Sin(cycles);
            s += 1.6f * stroke * stroke * stroke * gritTape.Data[i];
            d[i] = s;
        }
        t.LowPass(1800);
        t.Normalize(0.5f);
        return t.ToClip("EngineLoop");
    }

    static AudioClip MakeMenuMusic()
    {
        // 80 beats a minute, four bars of four: 12 s. Cmaj7, Am7, Fmaj7, Gadd9, voiced close and low so the
        // pads stay warm; the melody keeps to the pentatonic scale so nothing clashes with the pads.
        const double beat = 0.75;
        const double bar = 4 * beat;
        var len = (float)(4 * bar);
        var pads = new Tape(len, loops: true);
        var bass = new Tape(len, loops: true);
        var tune = new Tape(len, loops: true);

        int[][] chords = [[60, 64, 67, 71], [57, 60, 64, 67], [53, 57, 60, 64], [55, 59, 62, 69]];
        int[] roots = [48, 45, 41, 43];
        var pad = new Voice(Wave.Warm, 0.9f, 1.5f, 0.7f, 1.4f, VibratoDepth: 0.002f, VibratoRate: 4.3f, DetuneCents: 9);
        var low = new Voice(Wave.Sine, 0.12f, 1.2f, 0.55f, 0.8f);
        for (var c = 0; c < chords.Length; c++)
        {
            foreach (var n in chords[c])
                pads.Note(c * bar, bar - 0.2, n, 0.14f, pad);
            bass.Note(c * bar, 2 * beat - 0.1, roots[c], 0.32f, low);
            bass.Note(c * bar + 2 * beat, 2 * beat - 0.2, roots[c], 0.22f, low);
        }

        // (bar, beat, length in beats, note)
        (int Bar, double Beat, double Beats, int Note)[] melody =
        [
            (0, 0, 1, 76), (0, 1, 1, 79), (0, 2, 1.5, 81), (0, 3.5, 0.5, 79),
            (1, 0, 2, 76), (1, 2, 1, 74), (1, 3, 1, 72),
            (2, 0, 1, 69), (2, 1, 1, 72), (2, 2, 1.5, 74), (2, 3.5, 0.5, 76),
            (3, 0, 3, 74),
        ];
        var lead = new Voice(Wave.Warm, 0.025f, 0.5f, 0.45f, 0.5f, VibratoDepth: 0.004f, VibratoRate: 5.2f);
        foreach (var m in melody)
            tune.Note(m.Bar * bar + m.Beat * beat, m.Beats * beat * 0.9, m.Note, 0.2f, lead);

        pads.LowPass(1600);
        tune.Echo(beat * 0.75, 0.35f, 0.35f);
        pads.Add(bass);
        pads.Add(tune);
        pads.Normalize(0.5f);
        return pads.ToClip("MenuMusic");
    }

    static AudioClip MakeLevelMusic()
    {
        // 120 beats a minute, eight bars: 16 s. Am, F, C, G twice; the second time a lead takes the tune.
        const double beat = 0.5;
        const double bar = 4 * beat;
        var len = (float)(8 * bar);
        var pads = new Tape(len, loops: true);
        var bass = new Tape(len, loops: true);
        var arps = new Tape(len, loops: true);
        var drums = new Tape(len, loops: true);
        var lead = new Tape(len, loops: true);

        int[][] chords = [[57, 60, 64], [53, 57, 60], [55, 60, 64], [55, 59, 62]];
        int[] roots = [45, 41, 48, 43];
        var pad = new Voice(Wave.Warm, 0.3f, 1.0f, 0.6f, 0.6f, DetuneCents: 11);
        var pluckBass = new Voice(Wave.Triangle, 0.004f, 0.12f, 0.25f, 0.06f);
        var pluck = new Voice(Wave.Triangle, 0.002f, 0.07f, 0.0f, 0.05f);
        for (var b = 0; b < 8; b++)
        {
            var c = b % 4;
            var at = b * bar;
            foreach (var n in chords[c])
                pads.Note(at, bar - 0.1, n, 0.08f, pad);
            // Driving eighths in the bass, the octave jump on the last one to push into the next bar.
            for (var e = 0; e < 8; e++)
                bass.Note(at + e * beat / 2, beat / 2 * 0.8, roots[c] + (e == 7 ? 12 : 0), 0.3f, pluckBass);
            // Sixteenth arpeggios up and down the chord, an octave above the pads.
            int[] order = [0, 1, 2, 1];
            for (var s = 0; s < 16; s++)
            {
                var n = chords[c][order[s % 4]] + 12 + (s >= 8 && s % 4 == 2 ? 12 : 0);
                arps.Note(at + s * beat / 4, beat / 4 * 0.6, n, s % 4 == 0 ? 0.14f : 0.09f, pluck);
            }
            Drums(drums, at, beat, b);
        }

        (int Bar, double Beat, double Beats, int Note)[] tune =
        [
            (4, 0, 1, 76), (4, 1, 0.5, 79), (4, 1.5, 0.5, 81), (4, 2, 1.5, 79), (4, 3.5, 0.5, 76),
            (5, 0, 1, 74), (5, 1, 1, 72), (5, 2, 2, 69),
            (6, 0, 0.5, 72), (6, 0.5, 0.5, 74), (6, 1, 1, 76), (6, 2, 1, 79), (6, 3, 1, 76),
            (7, 0, 3, 74), (7, 3, 1, 76),
        ];
        var reed = new Voice(Wave.Reed, 0.015f, 0.4f, 0.6f, 0.15f, VibratoDepth: 0.005f, VibratoRate: 5.5f);
        foreach (var m in tune)
            lead.Note(m.Bar * bar + m.Beat * beat, m.Beats * beat * 0.92, m.Note, 0.17f, reed);

        pads.LowPass(1400);
        arps.LowPass(3500);
        arps.Echo(beat * 0.75, 0.3f, 0.3f);
        lead.LowPass(3000);
        lead.Echo(beat * 1.5, 0.25f, 0.25f);
        pads.Add(bass);
        pads.Add(arps);
        pads.Add(drums);
        pads.Add(lead);
        pads.Normalize(0.55f);
        return pads.ToClip("LevelMusic");
    }

    /// <summary>One bar of kit: kick on one and three (and the and of three), a brushed snare on two and four, eighth hats.</summary>
    static void Drums(Tape t, double at, double beat, int barIndex)
    {
        Kick(t, at, 0.55f);
        Kick(t, at + 2 * beat, 0.5f);
        Kick(t, at + 2.5 * beat, 0.3f);
        Snare(t, at + beat, 0.22f, (uint)(barIndex * 4 + 1));
        Snare(t, at + 3 * beat, 0.22f, (uint)(barIndex * 4 + 3));
        for (var e = 0; e < 8; e++)
            Hat(t, at + e * beat / 2, e % 2 == 0 ? 0.06f : 0.04f, (uint)(barIndex * 16 + e + 100));
    }

    // The drums step their envelopes by a constant factor per sample (an exponential decay without an exp per
    // sample) and wrap their write position by hand: they run a few hundred thousand samples per loop.

    static void Kick(Tape t, double start, float amp)
    {
        const float rate = AudioClip.SampleRate;
        var d = t.Data;
        var at = (int)Math.Round(start * rate) % d.Length;
        var count = (int)(0.3f * rate);
        var fall = MathF.Exp(-1f / (0.09f * rate));
        var sweep = MathF.Exp(-1f / (0.03f * rate));
        var env = 1f;
        var bend = 75f;
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            // The pitch drops from 120 Hz to 45 Hz in a few tens of milliseconds: the thump.
            phase += (45 + bend) / rate;
            bend *= sweep;
            d[at] += amp * Math.Min(1f, i / 40f) * env * Tape.Sin(phase);
            env *= fall;
            if (++at == d.Length) at = 0;
        }
    }

    static void Snare(Tape t, double start, float amp, uint seed)
    {
        const float rate = AudioClip.SampleRate;
        var d = t.Data;
        var at = (int)Math.Round(start * rate) % d.Length;
        var count = (int)(0.18f * rate);
        var noise = new Noise(seed * 7919 + 17);
        var fall = MathF.Exp(-1f / (0.05f * rate));
        var env = 1f;
        var lp = 0f;
        for (var i = 0; i < count; i++)
        {
            lp += 0.45f * (noise.Next() - lp);
            d[at] += amp * Math.Min(1f, i / 30f) * env * (0.8f * lp + 0.35f * Tape.Sin(185 * i / rate));
            env *= fall;
            if (++at == d.Length) at = 0;
        }
    }

    static void Hat(Tape t, double start, float amp, uint seed)
    {
        const float rate = AudioClip.SampleRate;
        var d = t.Data;
        var at = (int)Math.Round(start * rate) % d.Length;
        var count = (int)(0.05f * rate);
        var noise = new Noise(seed * 104729 + 5);
        var fall = MathF.Exp(-1f / (0.012f * rate));
        var env = 1f;
        var lp = 0f;
        for (var i = 0; i < count; i++)
        {
            var n = noise.Next();
            lp += 0.5f * (n - lp);
            // White noise minus its low part: only the hiss is left.
            d[at] += amp * Math.Min(1f, i / 10f) * env * (n - lp);
            env *= fall;
            if (++at == d.Length) at = 0;
        }
    }
}
