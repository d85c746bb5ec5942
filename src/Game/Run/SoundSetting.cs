using Trailbreaker.Platform.Audio;
using Trailbreaker.Platform.Storage;

namespace Trailbreaker.Game.Run;

/// <summary>
/// The sound's one setting, shared by the main menu's switch, the garage's slider and the settings screen's "Sound"
/// row. The volume is kept in "sound" (a float, 0 to 1); the switch also writes "Sound" (an int, 1 on, 0 off) as it
/// always has, but every control writes both, so they never disagree. Read back: "sound" when it is there; else an
/// int "Sound" (a save from before the two were joined), 1 on at the player's level, 0 off; else nothing was ever
/// set, and a new game plays at the first-run level. The sound drives the effects' volume only, so switching it
/// off leaves the music playing; the listener's master volume stays for the fail card's mute.
/// </summary>
public static class SoundSetting
{
    /// <summary>What a new game plays at, the same half the garage's first run writes.</summary>
    public const float FirstRunLevel = 0.5f;

    /// <summary>What the sound plays at now, 0 to 1.</summary>
    public static float Volume
    {
        get
        {
            if (Store.Lookup(SaveKeys.SoundVolume.Name) is { Kind: StoreKind.Float })
                return Clamp(SaveKeys.SoundVolume.Get());
            if (Store.Lookup(SaveKeys.SoundSwitch.Name) is { Kind: StoreKind.Int } s)
                return s.Int == 0 ? 0f : Level;
            return FirstRunLevel;
        }
    }

    /// <summary>Whether the main menu's switch shows "Sound on": whether anything plays.</summary>
    public static bool SwitchedOn => Volume > 0;

    /// <summary>The level an "on" plays at: the last volume above 0 the player chose.</summary>
    public static float Level
    {
        get
        {
            var v = SaveKeys.Soundlevel.Get();
            return Store.Contains(SaveKeys.Soundlevel.Name) && float.IsFinite(v) && v > 0 ? Math.Min(v, 1f) : FirstRunLevel;
        }
    }

    /// <summary>The main menu's switch: off remembers the volume it switched off from, on comes back at it.</summary>
    public static void SetSwitch(bool on) => Write(on ? Level : 0f);

    /// <summary>The garage's slider and the settings screen's row.</summary>
    public static void SetVolume(float volume) => Write(Clamp(volume));

    /// <summary>Hands the stored volume to the mixer (a scene's start).</summary>
    public static void Apply() => AudioListener.EffectsVolume = Volume;

    static void Write(float v)
    {
        var now = Volume;
        if (now > 0) SaveKeys.Soundlevel.Set(now);
        if (v > 0) SaveKeys.Soundlevel.Set(v);
        SaveKeys.SoundVolume.Set(v);
        SaveKeys.SoundSwitch.Set(v > 0 ? 1 : 0);
        AudioListener.EffectsVolume = v;
    }

    static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
