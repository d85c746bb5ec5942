using Trailbreaker.Platform.Audio;

namespace Trailbreaker.Game.Audio;

/// <summary>
/// The sounds of the ground under the tyres and the air past the cab: loops whose volume and pitch the driving
/// scene turns with speed and ground, and the thump of a landing.
/// </summary>
public static partial class Synth
{
    static readonly Lazy<AudioClip> roll = new(MakeTyreRoll);
    static readonly Lazy<AudioClip> gravel = new(MakeGravelCrunch);
    static readonly Lazy<AudioClip> mud = new(MakeMudSquelch);
    static readonly Lazy<AudioClip> skid = new(MakeSkidSqueal);
    static readonly Lazy<AudioClip> wind = new(MakeWind);
    static readonly Lazy<AudioClip> thump = new(MakeThump);

    /// <summary>The low rumble of tyres rolling on packed ground (a 2 s loop).</summary>
    public static AudioClip TyreRoll() => roll.Value;

    /// <summary>Stones popping and grinding under the tread (a 2 s loop).</summary>
    public static AudioClip GravelCrunch() => gravel.Value;

    /// <summary>Wet, sucking mud (a 2 s loop).</summary>
    public static AudioClip MudSquelch() => mud.Value;

    /// <summary>A tyre squealing as it slides on hard ground (a 1 s loop).</summary>
    public static AudioClip SkidSqueal() => skid.Value;

    /// <summary>Air rushing past: filtered noise with slow gusts (a 3 s loop).</summary>
    public static AudioClip Wind() => wind.Value;

    /// <summary>A heavy body landing on its springs (0.5 s).</summary>
    public static AudioClip Thump() => thump.Value;

    /// <summary>
    /// Turns a tape made <paramref name="fade"/> samples longer than the loop into a seamless loop: its tail is
    /// cross-faded into its head at equal power (the parts are unrelated noise), and the rest cut off.
    /// </summary>
    static AudioClip Loop(float[] d, int fade, string name)
    {
        var length = d.Length - fade;
        var t = new Tape(length, loops: true);
        for (var i = 0; i < length; i++)
        {
            var s = d[i];
            if (i < fade)
            {
                var k = (i + 0.5f) / fade;
                s = s * MathF.Sqrt(k) + d[length + i] * MathF.Sqrt(1 - k);
            }
            t.Data[i] = s;
        }
        return Finish(t, name);
    }

    static AudioClip Finish(Tape t, string name)
    {
        t.Normalize(0.4f);
        return t.ToClip(name);
    }

    const float Rate = AudioClip.SampleRate;

    static AudioClip MakeTyreRoll()
    {
        // Brown noise (a leaky sum of white) through a gentle low-pass, with a slow tread rhythm on top.
        var fade = (int)(0.2f * Rate);
        var d = new float[(int)(2 * Rate) + fade];
        var noise = new Noise(0x7123);
        float brown = 0, lp = 0;
        for (var i = 0; i < d.Length; i++)
        {
            brown = brown * 0.995f + noise.Next() * 0.05f;
            lp += 0.08f * (brown - lp);
            var tread = 0.8f + 0.2f * Tape.Sin(i / Rate * 11);
            d[i] = lp * tread;
        }
        return Loop(d, fade, "Tyre roll");
    }

    static AudioClip MakeGravelCrunch()
    {
        // Hundreds of tiny clicks a second (stones), each a few milliseconds of band-passed noise, over a grind.
        var fade = (int)(0.1f * Rate);
        var d = new float[(int)(2 * Rate) + fade];
        var noise = new Noise(0x6A7E);
        float lp = 0, hp = 0, env = 0;
        for (var i = 0; i < d.Length; i++)
        {
            var n = noise.Next();
            if (noise.Next() > 0.985f) env = 0.5f + 0.5f * MathF.Abs(noise.Next());
            env *= 0.992f;
            lp += 0.35f * (n - lp);
            hp += 0.05f * (lp - hp);
            d[i] = (lp - hp) * (0.25f + env);
        }
        return Loop(d, fade, "Gravel crunch");
    }

    static AudioClip MakeMudSquelch()
    {
        // Low, wet: dark noise opening and closing a few times a second, and pops of rising pitch (bubbles).
        var fade = (int)(0.2f * Rate);
        var d = new float[(int)(2 * Rate) + fade];
        var noise = new Noise(0x3D0D);
        float lp = 0, bubble = 0, phase = 0, freq = 0;
        for (var i = 0; i < d.Length; i++)
        {
            var s = i / Rate;
            lp += 0.03f * (noise.Next() - lp);
            var suck = 0.5f + 0.5f * Tape.Sin(s * 3.2) * Tape.Sin(s * 1.3 + 0.2);
            if (bubble < 0.01f && noise.Next() > 0.9996f)
            {
                bubble = 1;
                freq = 120 + 80 * MathF.Abs(noise.Next());
            }
            bubble *= 0.9993f;
            freq *= 1.00008f;
            phase += freq / Rate;
            d[i] = lp * 4 * suck + 0.35f * bubble * Tape.Sin(phase);
        }
        return Loop(d, fade, "Mud squelch");
    }

    static AudioClip MakeSkidSqueal()
    {
        // A 1 s loop holding a whole number of cycles of every partial, so it has no seam: an 880 Hz squeal with
        // a 6 Hz wobble and two rough overtones, under a hiss.
        const int length = AudioClip.SampleRate;
        var t = new Tape(length, loops: true);
        var d = t.Data;
        var noise = new Noise(0x5C1D);
        float hp = 0;
        for (var i = 0; i < length; i++)
        {
            var s = i / Rate;
            var wobble = 0.003f * Tape.Sin(s * 6);
            var tone = Tape.Sin(s * 880 + wobble * 880) + 0.4f * Tape.Sin(s * 1760 + wobble * 1760) + 0.15f * Tape.Sin(s * 2643);
            var n = noise.Next();
            hp += 0.2f * (n - hp);
            d[i] = 0.6f * tone * (0.85f + 0.15f * Tape.Sin(s * 13)) + 0.25f * (n - hp);
        }
        return Finish(t, "Skid squeal");
    }

    static AudioClip MakeWind()
    {
        // Pink-ish noise through a low-pass that opens and closes in slow gusts.
        var fade = (int)(0.4f * Rate);
        var d = new float[(int)(3 * Rate) + fade];
        var noise = new Noise(0x3147);
        float lp = 0, lp2 = 0;
        for (var i = 0; i < d.Length; i++)
        {
            var s = i / Rate;
            var gust = 0.55f + 0.3f * Tape.Sin(s / 3) + 0.15f * Tape.Sin(s * 0.71 + 0.3);
            lp += (0.02f + 0.05f * gust) * (noise.Next() - lp);
            lp2 += 0.3f * (lp - lp2);
            d[i] = lp2 * gust;
        }
        return Loop(d, fade, "Wind");
    }

    static AudioClip MakeThump()
    {
        // A sine falling from 70 to 38 Hz (the body dropping onto its springs), a knock of noise at its start and a
        // rattle of the chassis after it.
        var t = new Tape(0.5f, loops: false);
        var d = t.Data;
        var noise = new Noise(0x7B0F);
        float lp = 0;
        double phase = 0;
        for (var i = 0; i < d.Length; i++)
        {
            var s = i / Rate;
            var f = 38 + 32 * MathF.Exp(-s / 0.06f);
            phase += f / Rate;
            lp += 0.25f * (noise.Next() - lp);
            var rattle = s > 0.05f ? 0.12f * MathF.Exp(-(s - 0.05f) / 0.08f) * (noise.Next() * 0.5f + lp) : 0;
            d[i] = MathF.Exp(-s / 0.14f) * Tape.Sin(phase) + 0.6f * MathF.Exp(-s / 0.012f) * lp + rattle;
        }
        t.FadeOut(0.05);
        return Finish(t, "Thump");
    }
}
