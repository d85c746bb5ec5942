using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Trailbreaker.Game.Ads;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Ui;
using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Audio;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Rendering;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Garage;

/// <summary>
/// The garage: the roster of twelve vehicles on the turntable, buying with money or gems, both balances, the
/// level to start with, music and sound volume, the rewarded video for money, and the way on to level
/// selection or back to the main menu. Lives on the garage screen's root; exactly one vehicle (the one at
/// <see cref="Constants.ChosenVehicle"/>) is active once it has started, so every part looked up by tag is
/// the shown vehicle's. The tuning, upgrade and cosmetics operations are in the other files of this class.
/// </summary>
[SuppressMessage("Style", "IDE1006", Justification = "The garage keeps the names its screens, saves and scripts use.")]
public partial class CarSelection : Behaviour
{
    /// <summary>The live controller (set when the garage screen is created).</summary>
    public static CarSelection? instance;

    // ---- Roster
    public SceneObject?[] cars = new SceneObject?[VehicleRoster.Count];
    public SceneObject? carsparent;
    public int[] carsprice = new int[VehicleRoster.Count];

    // ---- Purchase and balances
    /// <summary>Child 0 carries the price text, child 1 the money mark, child 2 the gem mark.</summary>
    public SceneObject? buybutton;
    public SceneObject? nextbutton;
    public Text? score;
    public SceneObject? lockbutton;

    // ---- Level
    public Text? levelstext;
    public SceneObject? rightlevelbutton, leftlevelbutton;

    // ---- Audio
    public Slider? musicslider, soundslider;

    // ---- Stage
    public int rand;
    public SkyMaterial[] skybox = [];

    // ---- Panels
    public SceneObject? privacypolicy;
    public SceneObject? mainmenupanel;
    public SceneObject? notenoughcash;
    public SceneObject? left, right;
    public SceneObject? back;
    public Text? gemstext;
    public SceneObject? ads1, ads2;

    // ---- Navigation
    public string backObjectToInstantiate = "MainMenu";

    // ---- Links (store pages; settings)
    public string RateAddress = "";
    public string SiblingGame1Address = "", SiblingGame2Address = "", SiblingGame3Address = "";

    /// <summary>Vehicles priced in gems; every other one costs money.</summary>
    public static bool IsGemPriced(int index) => VehicleRoster.TryGet(index)?.Currency == Currency.Gems;

    static UIManager? Screens => UIManager.Instance;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Garage start, in the order the rest of the garage relies on.</summary>
    protected override void OnFirstRun()
    {
        SetupPositions.NewVisit();
        privacypolicy?.SetActive(SaveKeys.Privacy.Get() == 0);

        Progress.FirstRun();

        Clock.Scale = 1;
        // A level's banner has no place here: it would sit over the balances in the top bar, whichever way the
        // player came back from the level.
        ScreenAds.HideBanner();
        Constants.ChosenLevel = Progress.HighestPlayable;

        rand = Rng.Range(0, 2);
        if (rand < skybox.Length && skybox[rand] is { } sky)
        {
            // The sky and the haze it casts on the distance; the showroom keeps its own lamps' light.
            RenderSettings.SkyMaterial = sky;
            RenderSettings.FogColor = sky.Horizon;
        }

        carsparent = SceneObject.FindWithTag("cars");
        if (carsparent == null)
        {
            Log.Error("The garage found no object tagged \"cars\"; there are no vehicles to show");
        }
        else
        {
            if (carsparent.ChildCount != cars.Length)
            {
                Log.Warning($"The garage expects {cars.Length} vehicles under \"cars\" and found {carsparent.ChildCount}");
                Array.Resize(ref cars, carsparent.ChildCount);
            }
            for (var i = 0; i < carsparent.ChildCount; i++)
            {
                cars[i] = carsparent.GetChild(i);
                cars[i]!.SetActive(true);
            }
        }

        // A vehicle that comes with a plate (the starter) reads it until the player types another.
        for (var i = 0; i < VehicleRoster.Count; i++)
            if (VehicleRoster.StartPlate(i) is { Length: > 0 } plate && SaveKeys.Textcar[i].Get() == "")
                SaveKeys.Textcar[i].Set(plate);

        if (Constants.ChosenVehicle < 0 || Constants.ChosenVehicle >= cars.Length)
        {
            Log.Warning($"Vehicle {Constants.ChosenVehicle} is not in the garage; showing vehicle 0");
            Constants.ChosenVehicle = 0;
        }
        ShowOnly(Constants.ChosenVehicle);
        // The glow is bound once only the shown vehicle is active: with all twelve active the look-up would
        // find the first vehicle's emitter, and the glow swatches would colour a vehicle nobody sees.
        led = SceneObject.FindWithTag("carglow")?.GetComponent<ParticleEmitter>();

        scoretext();
        gems_text();
        CheckCarUnlock();
        Raise(Constants.ChosenVehicle);
        levels();

        // What the music plays at: a main menu switch turned off shows as 0 here.
        musicslider?.SetValueWithoutNotify(MusicSetting.Volume);
        soundslider?.SetValueWithoutNotify(SoundSetting.Volume);
        Music();
        Sound();

        getwheels();
        checkcustomizationdefault();
        Applyskin();
        checkunlock();
        checktyreradius();
        checkupgradation();
        checktunining();
        ChangeSpringval();
        ApplyText();
        Applyflag();
        Applyled();
        applyrims();

        ClearGapFlags();
        checktyresgap();
    }

    /// <summary>The panel rules, every frame.</summary>
    protected override void OnFrame() => PanelRules();

    /// <summary>
    /// Arrows and offers with the main panel, Back without it. Run every frame, and at once by the operations that
    /// swap the main panel for a workshop panel, so the Back control is there on the frame the panel opens.
    /// </summary>
    void PanelRules()
    {
        var main = mainmenupanel != null && mainmenupanel.ActiveSelf;
        SetShown(left, main);
        SetShown(right, main);
        if (main)
        {
            SetShown(allthingsbuy, false);
            SetShown(allthingsprice, false);
        }
        SetShown(back, !main);
        var backShown = back != null && back.ActiveSelf;
        SetShown(ads1, !backShown);
        SetShown(ads2, !backShown);
    }

    static void SetShown(SceneObject? o, bool shown)
    {
        if (o != null && o.ActiveSelf != shown) o.SetActive(shown);
    }

    void ShowOnly(int index)
    {
        for (var i = 0; i < cars.Length; i++)
            cars[i]?.SetActive(i == index);
    }

    /// <summary>The newly shown vehicle is lifted half a metre from wherever it stands, and drops onto the turntable.</summary>
    void Raise(int index)
    {
        if (index >= 0 && index < cars.Length && cars[index] is { } car)
            car.Transform.LocalPosition += new Vector3(0, 0.5f, 0);
    }

    // ---------------------------------------------------------------- browsing

    public void Right() => Browse(+1);

    public void Left() => Browse(-1);

    void Browse(int step)
    {
        if (cars.Length == 0) return;
        var next = Constants.ChosenVehicle + step;
        if (next >= cars.Length) next = 0;
        if (next < 0) next = cars.Length - 1;
        Constants.ChosenVehicle = next;
        ShowOnly(next);
        Raise(next);
        Screens?.btnsound();

        CheckCarUnlock();
        Applyskin();
        getwheels();
        checkcustomizationdefault();
        ChangeSpringval();
        checktyreradius();
        checktyresgap();
        checkunlock();
        checkupgradation();
        checktunining();
        ApplyText();
        Applyflag();
        Applyled();
        applyrims();
    }

    // ---------------------------------------------------------------- ownership and buying

    static bool Owned(int i) => VehicleRoster.Owns(i);

    int Price(int i) => i >= 0 && i < carsprice.Length ? carsprice[i] : 0;

    public void CheckCarUnlock()
    {
        var i = Constants.ChosenVehicle;
        var owned = Owned(i);
        SetShown(buybutton, !owned);
        SetShown(lockbutton, !owned);
        SetShown(nextbutton, owned);
        if (owned || buybutton == null) return;
        var gem = IsGemPriced(i);
        if (buybutton.ChildCount > 0 && buybutton.GetChild(0).GetComponent<Text>() is { } label)
            label.Value = (gem ? "Gems " : "$") + Price(i);
        if (buybutton.ChildCount > 2)
        {
            buybutton.GetChild(1).SetActive(!gem);
            buybutton.GetChild(2).SetActive(gem);
        }
    }

    public void Buy()
    {
        var i = Constants.ChosenVehicle;
        var gem = IsGemPriced(i);
        var key = gem ? SaveKeys.Gems : SaveKeys.Score;
        var p = Price(i);
        var balance = Progress.Balance(key);
        if (balance >= p)
        {
            SaveKeys.Unlockcar[i].Set(i);
            key.Set(balance - p);
            if (gem) gems_text();
            else scoretext();
        }
        else
        {
            NotEnough(p, gem, VehicleRoster.Get(i).Name);
        }
        CheckCarUnlock();
        Screens?.btnsound();
    }

    /// <summary>
    /// The not-enough card, saying how far short the player is and of what: "Not enough" alone leaves a player
    /// guessing whether it is money or gems, and how many more levels that is.
    /// </summary>
    void NotEnough(int price, bool gems, string what)
    {
        if (notenoughcash == null) return;
        var balance = Math.Max(0, (gems ? SaveKeys.Gems : SaveKeys.Score).Get());
        var shortBy = (long)price - balance;
        var amount = gems
            ? shortBy.ToString("N0", System.Globalization.CultureInfo.InvariantCulture) + (shortBy == 1 ? " more gem" : " more gems")
            : "$" + shortBy.ToString("N0", System.Globalization.CultureInfo.InvariantCulture) + " more";
        var how = gems ? "Gems come with level milestones." : "Clear levels, or watch a video for +300.";
        if (notenoughcash.FindChild("Card/Message")?.GetComponent<Text>() is { } message)
            message.Value = $"You need {amount} for {what}. {how}";
        notenoughcash.SetActive(true);
    }

    /// <summary>Unlock all vehicles: every one becomes owned, nothing is charged.</summary>
    public void BuyInapp()
    {
        for (var i = 0; i < VehicleRoster.Count; i++)
            SaveKeys.Unlockcar[i].Set(i);
        CheckCarUnlock();
    }

    // ---------------------------------------------------------------- level choice

    static int HighestLevel => Progress.HighestPlayable;

    public void levels()
    {
        if (levelstext != null) levelstext.Value = "Level" + Constants.ChosenLevel;
        SetShown(rightlevelbutton, Constants.ChosenLevel != HighestLevel);
        SetShown(leftlevelbutton, Constants.ChosenLevel != 1);
    }

    /// <summary>The next level up that is open; a level that cannot be loaded is stepped over.</summary>
    public void Rightlevel()
    {
        if (Constants.ChosenLevel >= HighestLevel) return;
        var n = Constants.ChosenLevel + 1;
        while (n < HighestLevel && !Progress.LevelLoads(n)) n++;
        Constants.ChosenLevel = n;
        levels();
    }

    public void Leftlevel()
    {
        if (Constants.ChosenLevel <= 1) return;
        var n = Constants.ChosenLevel - 1;
        while (n > 1 && !Progress.LevelLoads(n)) n--;
        Constants.ChosenLevel = n;
        levels();
    }

    // ---------------------------------------------------------------- audio

    /// <summary>
    /// The scene's music takes the music slider's volume, and it is remembered. The garage scene has one music
    /// player, the main menu's (tagged "menumusic"), so the menu's switch and this slider act on the same sound;
    /// a camera that carries a music source of its own follows too.
    /// </summary>
    public void Music()
    {
        var v = musicslider?.Value ?? MusicSetting.Volume;
        var menu = SceneObject.FindWithTag("menumusic")?.GetComponent<AudioSource>();
        if (menu != null) menu.Volume = v;
        if (SceneObject.FindWithTag("MainCamera")?.GetComponent<AudioSource>() is { } source && source != menu)
            source.Volume = v;
        MusicSetting.SetVolume(v);
    }

    /// <summary>Every sound but the music follows the sound slider, shared with the main menu's switch and the settings screen.</summary>
    public void Sound()
    {
        AudioListener.Volume = 1;
        SoundSetting.SetVolume(soundslider?.Value ?? SoundSetting.Volume);
    }

    // ---------------------------------------------------------------- labels

    public void scoretext()
    {
        if (score != null) score.Value = Progress.Money.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void gems_text()
    {
        if (gemstext != null) gemstext.Value = Progress.Gems.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // ---------------------------------------------------------------- rewarded video

    public void Videoad(string name)
    {
        Constants.videoadname = name;
        ShowRewardedVideo();
    }

    /// <summary>Asks the rewarded-video service for a video of the zone "rewardedVideo", answered by <see cref="HandleShowResult"/>.</summary>
    public void ShowRewardedVideo() => ScreenAds.AdRewardedShow(HandleShowResult);

    /// <summary>
    /// The result of a rewarded video (failed 0, skipped 1, finished 2): a finished one adds 300 to the stored
    /// money. The money label is left as it is; the new balance shows at its next refresh.
    /// </summary>
    public void HandleShowResult(int result) => ScreenAds.HandleResult(result, paying: true);

    // ---------------------------------------------------------------- leaving, links

    public void Next()
    {
        if (SceneObject.FindWithTag("LevelSelection")?.GetComponent<CanvasGroup>() is { } panel)
        {
            panel.Alpha = 1;
            panel.Interactable = true;
            panel.BlocksRaycasts = true;
        }
        else
        {
            Log.Warning("Next: there is no level-selection panel (an object tagged \"LevelSelection\" with a canvas group)");
        }
        Screens?.btnsound();
        SceneObject.Destroy(Owner);
    }

    public void Back()
    {
        LeaveCustomization();
        UIManager.CreateScreen(backObjectToInstantiate);
        Screens?.btnsound();
        SceneObject.Destroy(Owner);
    }

    public void Quit()
    {
        Screens?.btnsound();
        App.Quit();
    }

    public void Accept() => SaveKeys.Privacy.Set(1);

    public void RaateUS() => Shell.OpenAddress(RateAddress);

    public void SiblingGame1() => Shell.OpenAddress(SiblingGame1Address);

    public void SiblingGame2() => Shell.OpenAddress(SiblingGame2Address);

    public void SiblingGame3() => Shell.OpenAddress(SiblingGame3Address);
}
