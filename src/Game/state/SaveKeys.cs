using System.Globalization;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Storage;

namespace Trailbreaker.Game;

/// <summary>
/// Every key of the saved progress store, each declared once with its type. Nothing else in the game writes a
/// key as a literal: a misspelt name or a read of the wrong type would silently give 0, and here it does not
/// compile. Field names are the stored names with a capital first letter, so a key found in a save file is
/// found here by its name.
///
/// Keys followed by a vehicle index ("unlockcar" + i) are <see cref="VehicleKeys{TKey}"/>; the catalogue
/// unlock records, followed by an item's text form, are <see cref="ItemKeys"/>.
///
/// Two names are stored with two types, and these are the only ones: "music" is the music volume (float) for
/// the garage slider and the driving scene, and the main menu's music switch (int, 1 on, 0 off); the store
/// keeps one entry per name, so whichever screen wrote last wins and the other reads its absent value (0).
/// "sound" (float, volume) and "Sound" (int, switch) differ in case and are two separate entries. The music's
/// readers go through <see cref="MusicSetting"/>, which reads "music" as whichever type it holds.
/// </summary>
public static class SaveKeys
{
    // Settings.
    /// <summary>"music" as the volume, 0 to 1 (garage slider, driving scene). Shares its name with <see cref="MusicSwitch"/>.</summary>
    public static readonly FloatKey MusicVolume = new("music");
    /// <summary>"music" as the main menu's switch, 1 on, 0 off. Shares its name with <see cref="MusicVolume"/>.</summary>
    public static readonly IntKey MusicSwitch = new("music");
    /// <summary>
    /// The garage's last music volume above 0, the level the main menu's switch turns the music on to: the game's
    /// own key, since an int "music" cannot keep the volume it replaced.
    /// </summary>
    public static readonly FloatKey Musiclevel = new("musiclevel");
    /// <summary>"sound": the listener volume, 0 to 1 (garage slider, driving scene).</summary>
    public static readonly FloatKey SoundVolume = new("sound");
    /// <summary>"Sound": the main menu's sound switch, 1 on (listener volume 1), 0 off.</summary>
    public static readonly IntKey SoundSwitch = new("Sound");
    /// <summary>1 once the privacy notice was accepted.</summary>
    public static readonly IntKey Privacy = new("privacy");
    /// <summary>The game's own driving setting: 0 (absent) fades the HUD's touch controls out on a desktop while the
    /// keyboard drives, 1 keeps them shown.</summary>
    public static readonly IntKey Touchbuttons = new("touchbuttons");
    /// <summary>First-run marker: 1 once the garage has written the first-run values.</summary>
    public static readonly IntKey Checkvolume = new("checkvolume");

    // Money and progress.
    /// <summary>Money.</summary>
    public static readonly IntKey Score = new("score");
    /// <summary>Gems, the second currency.</summary>
    public static readonly IntKey Gems = new("gems");
    /// <summary>The highest level cleared, 0 to 14.</summary>
    public static readonly IntKey Unlocklevels = new("unlocklevels");

    // Per vehicle: ownership (the value equals the index when owned, so vehicle 0 owns itself when absent).
    public static readonly VehicleKeys<IntKey> Unlockcar = new("unlockcar");
    public static readonly VehicleKeys<IntKey> Unlocktuning = new("unlocktuning");

    // Per vehicle: wheels and suspension.
    /// <summary>Wheel gap: the rim offset of all four wheels, 0 to 0.2.</summary>
    public static readonly VehicleKeys<FloatKey> Tyredis = new("tyredis");
    /// <summary>Position of the wheel-gap slider, 1 to 5.</summary>
    public static readonly VehicleKeys<FloatKey> Tyredisslider = new("tyredisslider");
    /// <summary>1 once the garage has applied the stored wheel gap to the vehicle's rig.</summary>
    public static readonly VehicleKeys<IntKey> Carchecked = new("carchecked");
    /// <summary>Tyre radius (the wheels' width), 0.40 to 0.49; 0.4 is written when it reads 0.</summary>
    public static readonly VehicleKeys<FloatKey> Tyreradius = new("tyreradius");
    /// <summary>Front spring value (length × 10); 5 is written when it reads 0.</summary>
    public static readonly VehicleKeys<FloatKey> Spring = new("spring");
    /// <summary>Rear spring value (length × 10); 5 is written when it reads 0.</summary>
    public static readonly VehicleKeys<FloatKey> Springrear = new("springrear");

    // Per vehicle: performance levels, 0.1 to 0.5 (0.1 is written when it reads 0).
    public static readonly VehicleKeys<FloatKey> Speedbike = new("speedbike");
    public static readonly VehicleKeys<FloatKey> Brakebike = new("brakebike");

    // Cosmetics: unlock records of catalogue items (the item's index once unlocked), followed by the item's text form.
    public static readonly ItemKeys Skinunlock = new("skinunlock");
    public static readonly ItemKeys Flagunlock = new("flagunlock");
    public static readonly ItemKeys Rimunlock = new("rimunlock");

    // Cosmetics: the most recently unlocked item of each catalogue, which the vehicle wears.
    public static readonly IntKey Lastskinunlocked = new("lastskinunlocked");
    public static readonly IntKey Lastflagunlocked = new("lastflagunlocked");
    public static readonly IntKey Lastrimunlocked = new("lastrimunlocked");

    // Cosmetics: free-unlock flags of the catalogues (the game only reads them).
    public static readonly IntKey Skininapp = new("skininapp");
    public static readonly IntKey Flaginapp = new("flaginapp");
    public static readonly IntKey Rimsinapp = new("rimsinapp");

    // Cosmetics: single-unlock kinds, 1 once bought.
    public static readonly IntKey Tirespaint = new("tirespaint");
    public static readonly IntKey Led = new("led");
    public static readonly IntKey Tint = new("tint");
    public static readonly IntKey Text = new("text");

    // Cosmetics: 1 once a flag / rim decal was bought with money.
    public static readonly IntKey Flag = new("flag");
    public static readonly IntKey Rim = new("rim");

    // Cosmetics: kind switched on (1) or off (0); while 0 the part stays hidden or plain except on vehicle 0.
    public static readonly IntKey Carskindefault = new("carskindefault");
    public static readonly IntKey Carflagdefault = new("carflagdefault");
    public static readonly IntKey Carrimdefault = new("carrimdefault");
    public static readonly IntKey Carleddefault = new("carleddefault");
    public static readonly IntKey Cartextdefault = new("cartextdefault");

    // Cosmetics: per-vehicle marks of tyre paint and tint (written, never read).
    public static readonly VehicleKeys<IntKey> Cartiresdefault = new("cartiresdefault");
    public static readonly VehicleKeys<IntKey> Cartintdefault = new("cartintdefault");

    // Cosmetics: colours and the text plate.
    /// <summary>Body colour of the vehicle: the name of the swatch pressed ("red", "white", ...).</summary>
    public static readonly VehicleKeys<TextKey> Carscolor = new("carscolor");
    /// <summary>Colours as six upper-case hex digits RRGGBB without "#".</summary>
    public static readonly TextKey Rimcolor = new("rimcolor");
    public static readonly TextKey Ledcolor = new("ledcolor");
    public static readonly TextKey Textcolor = new("textcolor");
    /// <summary>Text of the vehicle's text plate, at most 6 characters.</summary>
    public static readonly VehicleKeys<TextKey> Textcar = new("textcar");

    // Flow flags between screens.
    /// <summary>1 when the current level-clear screen paid its reward.</summary>
    public static readonly IntKey Claim = new("claim");
    /// <summary>Skip-level signal from the level-fail screen to the level-clear screen.</summary>
    public static readonly IntKey Skip = new("skip");
    /// <summary>Ad-free flag.</summary>
    public static readonly IntKey NoAdsPurchase = new("NoAdsPurchase");
    /// <summary>1 once the ad network reported a rewarded video as rewarded.</summary>
    public static readonly IntKey RewardWacthed = new("RewardWacthed");

    // The player's settings (the settings screen): the game's own keys, all starting with "settings.", that no
    // screen of the progress schema uses.
    /// <summary>1 once the settings screen has saved; until then every setting is its default and nothing below is read.</summary>
    public static readonly IntKey SettingsSaved = new("settings.saved");
    /// <summary>1 fullscreen, 0 a window.</summary>
    public static readonly IntKey SettingsFullscreen = new("settings.fullscreen");
    /// <summary>The window's size in pixels when it is not fullscreen.</summary>
    public static readonly IntKey SettingsWindowWidth = new("settings.windowwidth");
    public static readonly IntKey SettingsWindowHeight = new("settings.windowheight");
    /// <summary>The 3D scene's share of the window, 0.5 to 1; 0 leaves it to the render profile.</summary>
    public static readonly FloatKey SettingsRenderScale = new("settings.renderscale");
    /// <summary>0 the render profile's choice, 1 off, 2 four-sample MSAA.</summary>
    public static readonly IntKey SettingsAntialiasing = new("settings.antialiasing");
    /// <summary>0 the render profile's choice, 1 low, 2 medium, 3 high.</summary>
    public static readonly IntKey SettingsDetail = new("settings.detail");
    /// <summary>0 vertical sync; 30, 60 or 120 frames per second at most; -1 no limit.</summary>
    public static readonly IntKey SettingsFrameCap = new("settings.framecap");
    /// <summary>The player's music and sound levels, 0 to 1, on top of the volumes the garage sliders set.</summary>
    public static readonly FloatKey SettingsMusicLevel = new("settings.musiclevel");
    public static readonly FloatKey SettingsSoundLevel = new("settings.soundlevel");
    /// <summary>Steering sensitivity, 0.5 to 2.</summary>
    public static readonly FloatKey SettingsSteering = new("settings.steering");
    /// <summary>The gamepad's dead zone, 0 to 0.5.</summary>
    public static readonly FloatKey SettingsDeadZone = new("settings.deadzone");
    /// <summary>1 keeps the chase camera still on landings, knocks and rough ground; 0 (or absent) lets it shake.</summary>
    public static readonly IntKey SettingsShakeOff = new("settings.shakeoff");

    static readonly TextKey[] settingsKeysOf = Array.ConvertAll(Platform.Input.KeyBindings.Actions,
        a => new TextKey("settings.keys." + a.ToString().ToLowerInvariant()));

    /// <summary>The keys bound to a driving action, as "Up+W" ("-" for none): "settings.keys." and the action's name in lower case.</summary>
    public static TextKey SettingsKeysOf(Platform.Input.DriveAction action) => settingsKeysOf[(int)action];
}

/// <summary>A store key and the type its entry holds.</summary>
public interface ISaveKey<TSelf> where TSelf : ISaveKey<TSelf>
{
    string Name { get; }
    static abstract TSelf Named(string name);
}

/// <summary>An int entry of the store; absent reads 0.</summary>
public readonly record struct IntKey(string Name) : ISaveKey<IntKey>
{
    public static IntKey Named(string name) => new(name);
    public int Get() => Store.GetInt(Name);
    public void Set(int value) => Store.SetInt(Name, value);
    public override string ToString() => Name;
}

/// <summary>A float entry of the store; absent reads 0.</summary>
public readonly record struct FloatKey(string Name) : ISaveKey<FloatKey>
{
    public static FloatKey Named(string name) => new(name);
    public float Get() => Store.GetFloat(Name);
    public void Set(float value) => Store.SetFloat(Name, value);
    public override string ToString() => Name;
}

/// <summary>A text entry of the store; absent reads the empty text.</summary>
public readonly record struct TextKey(string Name) : ISaveKey<TextKey>
{
    public static TextKey Named(string name) => new(name);
    public string Get() => Store.GetString(Name);
    public void Set(string? value) => Store.SetString(Name, value);
    public override string ToString() => Name;
}

/// <summary>
/// A key per vehicle: the prefix followed by the vehicle index in decimal, without leading zeros ("unlockcar10").
/// The names are built once per index and kept, so per-frame readers allocate nothing.
/// </summary>
public sealed class VehicleKeys<TKey>(string prefix) where TKey : struct, ISaveKey<TKey>
{
    TKey?[] made = new TKey?[Content.VehicleRoster.Count];

    public string Prefix => prefix;

    public TKey this[int vehicle]
    {
        get
        {
            if (vehicle < 0)
                return TKey.Named(prefix + vehicle.ToString(CultureInfo.InvariantCulture));
            if (vehicle >= made.Length)
                Array.Resize(ref made, vehicle + 1);
            return made[vehicle] ??= TKey.Named(prefix + vehicle.ToString(CultureInfo.InvariantCulture));
        }
    }
}

/// <summary>An int key per catalogue item: the prefix followed by the item's text form.</summary>
public sealed class ItemKeys(string prefix)
{
    public string Prefix => prefix;
    public IntKey this[string item] => new(prefix + item);
}
