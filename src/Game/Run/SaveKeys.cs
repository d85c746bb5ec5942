using System.Globalization;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Storage;

namespace Trailbreaker.Game.Run;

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
/// readers go through <see cref="MusicSetting"/>, which reads "music" as whichever type it holds, and the sound's
/// through <see cref="SoundSetting"/>, which writes both of its entries together.
/// </summary>
public static class SaveKeys
{
    // Settings.
    /// <summary>"music" as the volume, 0 to 1 (garage slider, driving scene). Shares its name with <see cref="MusicSwitch"/>.</summary>
    public static readonly FloatKey MusicVolume = new("music", 0, 1);
    /// <summary>"music" as the main menu's switch, 1 on, 0 off. Shares its name with <see cref="MusicVolume"/>.</summary>
    public static readonly IntKey MusicSwitch = new("music", 0, 1);
    /// <summary>
    /// The garage's last music volume above 0, the level the main menu's switch turns the music on to: the game's
    /// own key, since an int "music" cannot keep the volume it replaced.
    /// </summary>
    public static readonly FloatKey Musiclevel = new("musiclevel", 0, 1);
    /// <summary>"sound": the sound's volume, 0 to 1; read and written through <see cref="SoundSetting"/>.</summary>
    public static readonly FloatKey SoundVolume = new("sound", 0, 1);
    /// <summary>"Sound": the main menu's sound switch, 1 on, 0 off; written with "sound" by <see cref="SoundSetting"/>.</summary>
    public static readonly IntKey SoundSwitch = new("Sound", 0, 1);
    /// <summary>The last sound volume above 0, the level the main menu's switch turns the sound on to.</summary>
    public static readonly FloatKey Soundlevel = new("soundlevel", 0, 1);
    /// <summary>1 once the privacy notice was accepted.</summary>
    public static readonly IntKey Privacy = new("privacy", 0, 1);
    /// <summary>The game's own driving setting: 0 (absent) fades the HUD's touch controls out on a desktop while the
    /// keyboard drives, 1 keeps them shown.</summary>
    public static readonly IntKey Touchbuttons = new("touchbuttons", 0, 1);
    /// <summary>First-run marker: 1 once the garage has written the first-run values.</summary>
    public static readonly IntKey Checkvolume = new("checkvolume");

    // Money and progress.
    /// <summary>Money.</summary>
    public static readonly IntKey Score = new("score", 0, int.MaxValue);
    /// <summary>Gems, the second currency.</summary>
    public static readonly IntKey Gems = new("gems", 0, int.MaxValue);
    /// <summary>The highest level cleared, 0 to 14.</summary>
    public static readonly IntKey Unlocklevels = new("unlocklevels", 0, Progress.LastUnlock);
    /// <summary>Per level ("medalpaid" + level): the best medal whose reward was paid, 0 none, 1 bronze, 2 silver, 3 gold.</summary>
    public static readonly LevelKeys<IntKey> Medalpaid = new("medalpaid", 0, 3);

    // Per vehicle: ownership (the value equals the index when owned, so vehicle 0 owns itself when absent).
    public static readonly VehicleKeys<IntKey> Unlockcar = new("unlockcar", 0, GameSizes.Vehicles - 1);
    public static readonly VehicleKeys<IntKey> Unlocktuning = new("unlocktuning", 0, GameSizes.Vehicles - 1);

    // Per vehicle: wheels and suspension.
    /// <summary>Wheel gap: the rim offset of all four wheels, 0 to 0.2.</summary>
    public static readonly VehicleKeys<FloatKey> Tyredis = new("tyredis");
    /// <summary>Position of the wheel-gap slider, 1 to 5.</summary>
    public static readonly VehicleKeys<FloatKey> Tyredisslider = new("tyredisslider");
    /// <summary>1 once the garage has applied the stored wheel gap to the vehicle's rig.</summary>
    public static readonly VehicleKeys<IntKey> Carchecked = new("carchecked", 0, 1);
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
    public static readonly IntKey Lastskinunlocked = new("lastskinunlocked", 0, GameSizes.CosmeticItems - 1);
    public static readonly IntKey Lastflagunlocked = new("lastflagunlocked", 0, GameSizes.CosmeticItems - 1);
    public static readonly IntKey Lastrimunlocked = new("lastrimunlocked", 0, GameSizes.CosmeticItems - 1);

    // Cosmetics: free-unlock flags of the catalogues (the game only reads them).
    public static readonly IntKey Skininapp = new("skininapp", 0, 1);
    public static readonly IntKey Flaginapp = new("flaginapp", 0, 1);
    public static readonly IntKey Rimsinapp = new("rimsinapp", 0, 1);

    // Cosmetics: single-unlock kinds, 1 once bought.
    public static readonly IntKey Tirespaint = new("tirespaint", 0, 1);
    public static readonly IntKey Led = new("led", 0, 1);
    public static readonly IntKey Tint = new("tint", 0, 1);
    public static readonly IntKey Text = new("text", 0, 1);

    // Cosmetics: 1 once a flag / rim decal was bought with money.
    public static readonly IntKey Flag = new("flag", 0, 1);
    public static readonly IntKey Rim = new("rim", 0, 1);

    // Cosmetics: kind switched on (1) or off (0); while 0 the part stays hidden or plain except on vehicle 0.
    public static readonly IntKey Carskindefault = new("carskindefault", 0, 1);
    public static readonly IntKey Carflagdefault = new("carflagdefault", 0, 1);
    public static readonly IntKey Carrimdefault = new("carrimdefault", 0, 1);
    public static readonly IntKey Carleddefault = new("carleddefault", 0, 1);
    public static readonly IntKey Cartextdefault = new("cartextdefault", 0, 1);

    // Cosmetics: per-vehicle marks of tyre paint and tint (written, never read).
    public static readonly VehicleKeys<IntKey> Cartiresdefault = new("cartiresdefault", 0, 1);
    public static readonly VehicleKeys<IntKey> Cartintdefault = new("cartintdefault", 0, 1);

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
    public static readonly IntKey Claim = new("claim", 0, 1);
    /// <summary>Skip-level signal from the level-fail screen to the level-clear screen.</summary>
    public static readonly IntKey Skip = new("skip", 0, 1);
    /// <summary>Ad-free flag.</summary>
    public static readonly IntKey NoAdsPurchase = new("NoAdsPurchase");
    /// <summary>1 once the ad network reported a rewarded video as rewarded.</summary>
    public static readonly IntKey RewardWacthed = new("RewardWacthed", 0, 1);

    // The player's settings (the settings screen): the game's own keys, all starting with "settings.", that no
    // screen of the progress schema uses. What each may hold, its default and how it applies are declared once, in
    // PlayerSettings' table.
    /// <summary>1 once the settings screen has saved; until then every setting is its default and nothing below is read.</summary>
    public static readonly IntKey SettingsSaved = new("settings.saved", 0, 1);
    /// <summary>1 fullscreen, 0 a window.</summary>
    public static readonly IntKey SettingsFullscreen = new("settings.fullscreen", 0, 1);
    /// <summary>The window's size in pixels when it is not fullscreen.</summary>
    public static readonly IntKey SettingsWindowWidth = new("settings.windowwidth");
    public static readonly IntKey SettingsWindowHeight = new("settings.windowheight");
    /// <summary>The 3D scene's share of the window; 0 leaves it to the render profile.</summary>
    public static readonly FloatKey SettingsRenderScale = new("settings.renderscale");
    /// <summary>0 the render profile's choice, 1 off, 2 four-sample MSAA.</summary>
    public static readonly IntKey SettingsAntialiasing = new("settings.antialiasing");
    /// <summary>0 the render profile's choice, 1 low, 2 medium, 3 high.</summary>
    public static readonly IntKey SettingsDetail = new("settings.detail");
    /// <summary>0 vertical sync, -1 no limit, otherwise frames per second at most.</summary>
    public static readonly IntKey SettingsFrameCap = new("settings.framecap");
    /// <summary>
    /// The player's music level, on top of the volume the garage slider sets. The sound has no level of its own:
    /// the settings screen's row is the sound's one volume, "sound" (an older save's "settings.soundlevel" is left
    /// unread).
    /// </summary>
    public static readonly FloatKey SettingsMusicLevel = new("settings.musiclevel");
    /// <summary>Steering sensitivity.</summary>
    public static readonly FloatKey SettingsSteering = new("settings.steering");
    /// <summary>The gamepad's dead zone.</summary>
    public static readonly FloatKey SettingsDeadZone = new("settings.deadzone");
    /// <summary>1 keeps the chase camera still on landings, knocks and rough ground; 0 (or absent) lets it shake.</summary>
    public static readonly IntKey SettingsShakeOff = new("settings.shakeoff");

    /// <summary>The ghost of the level's best run: 0 (never set) and 1 shown, 2 hidden.</summary>
    public static readonly IntKey SettingsGhost = new("settings.ghost");

    static readonly TextKey[] settingsKeysOf = Array.ConvertAll(Platform.Input.KeyBindings.Actions,
        a => new TextKey("settings.keys." + a.ToString().ToLowerInvariant()));

    /// <summary>The keys bound to a driving action, as "Up+W" ("-" for none): "settings.keys." and the action's name in lower case.</summary>
    public static TextKey SettingsKeysOf(Platform.Input.DriveAction action) => settingsKeysOf[(int)action];

    /// <summary>
    /// Whether the game reads the stored name <paramref name="name"/> as <paramref name="kind"/>: the store's schema.
    /// A row of another type (text under "score", an int under "textcar0") is one the game cannot read, and the
    /// store keeps it aside before the game's own value is saved over it. Names the game does not declare (an ad
    /// network's, a later version's) are never judged.
    /// </summary>
    public static bool Reads(string name, StoreKind kind)
    {
        var (exact, vehicle, item) = declared.Value;
        if (exact.TryGetValue(name, out var kinds))
            return kinds.Contains(kind);
        // "spring" + "rear0" is not a vehicle key of "spring": only a suffix of digits is a vehicle index.
        var digits = name.Length;
        while (digits > 0 && char.IsAsciiDigit(name[digits - 1])) digits--;
        if (digits < name.Length && digits > 0 && vehicle.TryGetValue(name[..digits], out var vehicleKind))
            return vehicleKind == kind;
        foreach (var (prefix, itemKind) in item)
            if (name.StartsWith(prefix, StringComparison.Ordinal))
                return itemKind == kind;
        return true;
    }

    /// <summary>Starts reading the declared keys on a worker, so the first <see cref="Reads"/> finds them ready.</summary>
    public static void PrepareSchema()
    {
        if (!declared.IsValueCreated)
            Task.Run(() => declared.Value);
    }

    /// <summary>Every key declared above, read once from the fields: single names, vehicle prefixes, catalogue prefixes.</summary>
    static readonly Lazy<(Dictionary<string, List<StoreKind>> Exact, Dictionary<string, StoreKind> Vehicle, List<(string, StoreKind)> Item)> declared = new(() =>
    {
        var exact = new Dictionary<string, List<StoreKind>>(StringComparer.Ordinal);
        var vehicle = new Dictionary<string, StoreKind>(StringComparer.Ordinal);
        var item = new List<(string, StoreKind)>();
        void Single(string name, StoreKind kind)
        {
            if (!exact.TryGetValue(name, out var list)) exact[name] = list = [];
            if (!list.Contains(kind)) list.Add(kind);
        }
        foreach (var f in typeof(SaveKeys).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
        {
            switch (f.GetValue(null))
            {
                case IntKey k: Single(k.Name, StoreKind.Int); break;
                case FloatKey k: Single(k.Name, StoreKind.Float); break;
                case TextKey k: Single(k.Name, StoreKind.Text); break;
                case VehicleKeys<IntKey> v: vehicle[v.Prefix] = StoreKind.Int; break;
                case VehicleKeys<FloatKey> v: vehicle[v.Prefix] = StoreKind.Float; break;
                case VehicleKeys<TextKey> v: vehicle[v.Prefix] = StoreKind.Text; break;
                case ItemKeys k: item.Add((k.Prefix, StoreKind.Int)); break;
                case LevelKeys<IntKey> l:
                    for (var n = 1; n <= GameSizes.Levels; n++) Single(l[n].Name, StoreKind.Int);
                    break;
            }
        }
        foreach (var k in settingsKeysOf)
            Single(k.Name, StoreKind.Text);
        return (exact, vehicle, item);
    });
}

/// <summary>A store key and the type its entry holds.</summary>
public interface ISaveKey<TSelf> where TSelf : ISaveKey<TSelf>
{
    string Name { get; }

    /// <summary>The key of that name; <paramref name="min"/> and <paramref name="max"/> bound an int key's values (others ignore them).</summary>
    static abstract TSelf Named(string name, int min, int max);
}

/// <summary>
/// An int entry of the store; absent reads 0. <see cref="Min"/> and <see cref="Max"/> are the values the game ever
/// writes (0 and 1 for a flag, 0 up for a balance): a stored value outside them is one the game cannot use, and
/// the store keeps its row aside before a write goes over it.
/// </summary>
public readonly record struct IntKey(string Name, int Min = int.MinValue, int Max = int.MaxValue) : ISaveKey<IntKey>
{
    public static IntKey Named(string name, int min, int max) => new(name, min, max);
    public int Get() => Store.GetInt(Name);

    public void Set(int value)
    {
        if (Store.Lookup(Name) is { Kind: StoreKind.Int } old && (old.Int < Min || old.Int > Max))
            Store.KeepBeforeOverwrite(Name, $"{old.Int.ToString(CultureInfo.InvariantCulture)}, outside {Min.ToString(CultureInfo.InvariantCulture)} to {Max.ToString(CultureInfo.InvariantCulture)}");
        Store.SetInt(Name, value);
    }

    public override string ToString() => Name;
}

/// <summary>
/// A float entry of the store; absent reads 0. A stored value that is not a number or infinite, or outside
/// <see cref="Min"/> to <see cref="Max"/> where they are given (a volume's 0 to 1), is one the game cannot use,
/// and the store keeps its row aside before a write goes over it.
/// </summary>
public readonly record struct FloatKey(string Name, float Min = float.MinValue, float Max = float.MaxValue) : ISaveKey<FloatKey>
{
    public static FloatKey Named(string name, int min, int max) => new(name);
    public float Get() => Store.GetFloat(Name);

    public void Set(float value)
    {
        if (Store.Lookup(Name) is { Kind: StoreKind.Float } old && !(old.Float >= Min && old.Float <= Max))
            Store.KeepBeforeOverwrite(Name, $"{old.Float.ToString(CultureInfo.InvariantCulture)}, outside {Min.ToString(CultureInfo.InvariantCulture)} to {Max.ToString(CultureInfo.InvariantCulture)}");
        Store.SetFloat(Name, value);
    }

    public override string ToString() => Name;
}

/// <summary>A text entry of the store; absent reads the empty text.</summary>
public readonly record struct TextKey(string Name) : ISaveKey<TextKey>
{
    public static TextKey Named(string name, int min, int max) => new(name);
    public string Get() => Store.GetString(Name);
    public void Set(string? value) => Store.SetString(Name, value);
    public override string ToString() => Name;
}

/// <summary>
/// A key per vehicle: the prefix followed by the vehicle index in decimal, without leading zeros ("unlockcar10").
/// The names are built once per index and kept, so per-frame readers allocate nothing.
/// </summary>
public sealed class VehicleKeys<TKey>(string prefix, int min = int.MinValue, int max = int.MaxValue) where TKey : struct, ISaveKey<TKey>
{
    TKey?[] made = new TKey?[GameSizes.Vehicles];

    public string Prefix => prefix;

    public TKey this[int vehicle]
    {
        get
        {
            if (vehicle < 0)
                return TKey.Named(prefix + vehicle.ToString(CultureInfo.InvariantCulture), min, max);
            if (vehicle >= made.Length)
                Array.Resize(ref made, vehicle + 1);
            return made[vehicle] ??= TKey.Named(prefix + vehicle.ToString(CultureInfo.InvariantCulture), min, max);
        }
    }
}

/// <summary>A key per level: the prefix followed by the level number in decimal ("medalpaid7"), made once per level.</summary>
public sealed class LevelKeys<TKey>(string prefix, int min = int.MinValue, int max = int.MaxValue) where TKey : struct, ISaveKey<TKey>
{
    readonly Dictionary<int, TKey> made = new();

    public string Prefix => prefix;

    public TKey this[int level]
    {
        get
        {
            if (!made.TryGetValue(level, out var key))
                made[level] = key = TKey.Named(prefix + level.ToString(CultureInfo.InvariantCulture), min, max);
            return key;
        }
    }
}

/// <summary>An int key per catalogue item: the prefix followed by the item's text form.</summary>
public sealed class ItemKeys(string prefix)
{
    public string Prefix => prefix;
    public IntKey this[string item] => new(prefix + item, 0, GameSizes.CosmeticItems - 1);
}
