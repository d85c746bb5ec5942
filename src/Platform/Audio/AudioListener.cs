using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Audio;

/// <summary>The ear of the game: one global volume applied to every source on top of its own.</summary>
public static class AudioListener
{
    static float volume = 1f;

    /// <summary>Global volume, 0 (silence) to 1 (each source at its own volume). Values outside are clamped.</summary>
    public static float Volume
    {
        get => volume;
        set
        {
            if (!float.IsFinite(value))
            {
                Log.Warning($"Listener volume {value} is not a number; it stays at {volume:0.###}");
                return;
            }
            volume = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>
    /// The player's own levels from the settings, 0 to 1, on top of everything else: one for the sources marked as
    /// music, one for every other sound.
    /// </summary>
    public static float MusicVolume
    {
        get => musicVolume;
        set => musicVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : musicVolume;
    }

    public static float EffectsVolume
    {
        get => effectsVolume;
        set => effectsVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : effectsVolume;
    }

    static float musicVolume = 1f, effectsVolume = 1f;

    /// <summary>Back to full volume (tests, start-up).</summary>
    public static void Reset()
    {
        volume = 1f;
        musicVolume = effectsVolume = 1f;
    }
}
