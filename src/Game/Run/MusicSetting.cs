using Trailbreaker.Platform.Storage;

namespace Trailbreaker.Game.Run;

/// <summary>
/// The music's two controls and the one saved entry they share. The main menu's switch stores "music" as an int
/// (1 on, 0 off); the garage's slider stores "music" as a float volume. Whichever wrote last decides the type,
/// and a plain read of the other type gives 0, so every reader goes through here instead, which reads both:
/// the switch gates and the slider sets the level. A float is the volume itself (on when above 0); an int 1 is
/// "on at the player's level", the garage's last volume above 0, kept under a key of the game's own
/// (<see cref="SaveKeys.Musiclevel"/>) so off and on again in the main menu comes back at the same volume; an int
/// 0 is off.
/// Nothing stored at all is a new game, and it plays music.
/// The garage opens with its slider at what the music plays at, so a switch turned off shows as 0 there, and a
/// slider raised above 0 reads as "Music on" in the main menu.
/// </summary>
public static class MusicSetting
{
    /// <summary>The level of an "on" with no volume remembered yet: full, as the main menu has always switched to.</summary>
    const float DefaultLevel = 1f;

    /// <summary>What the music plays at now, 0 to 1.</summary>
    public static float Volume
    {
        get
        {
            // Never set: a new game plays music, at the half the garage's first run writes.
            if (!Store.Contains(SaveKeys.MusicVolume.Name)) return SoundSetting.FirstRunLevel;
            var f = SaveKeys.MusicVolume.Get();
            if (f != 0 || float.IsNaN(f)) return Clamp(f);
            return SaveKeys.MusicSwitch.Get() > 0 ? Level : 0f;
        }
    }

    /// <summary>
    /// The main menu switch's state: true on, false off, null for an int other than 0 and 1, which the switch
    /// leaves alone.
    /// </summary>
    public static bool? SwitchedOn
    {
        get
        {
            if (!Store.Contains(SaveKeys.MusicVolume.Name)) return true;
            var f = SaveKeys.MusicVolume.Get();
            if (f != 0 || float.IsNaN(f)) return Clamp(f) > 0;
            return SaveKeys.MusicSwitch.Get() switch
            {
                0 => false,
                1 => true,
                _ => null,
            };
        }
    }

    /// <summary>The level an "on" plays at: the garage's last volume above 0.</summary>
    public static float Level
    {
        get
        {
            var v = SaveKeys.Musiclevel.Get();
            return float.IsFinite(v) && v > 0 ? Math.Min(v, 1f) : DefaultLevel;
        }
    }

    /// <summary>The main menu's switch: stores the int, keeping the volume it switches off from for the next "on".</summary>
    public static void SetSwitch(bool on)
    {
        // What plays now, a new game's half included, is what the next "on" comes back at.
        var now = Volume;
        if (now > 0) SaveKeys.Musiclevel.Set(now);
        SaveKeys.MusicSwitch.Set(on ? 1 : 0);
    }

    /// <summary>The garage's slider: stores the float volume, and remembers it as the level when above 0.</summary>
    public static void SetVolume(float volume)
    {
        SaveKeys.MusicVolume.Set(volume);
        if (float.IsFinite(volume) && volume > 0) SaveKeys.Musiclevel.Set(Math.Min(volume, 1f));
    }

    static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
