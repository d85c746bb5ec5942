using Trailbreaker.Game.Content;
using Trailbreaker.Game.Content.Levels;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Audio;
using Trailbreaker.Platform.Rendering;

namespace Trailbreaker.Game.Driving;

/// <summary>
/// The level controller of the driving scene: it resets time, picks the sky and fog, shows the chosen vehicle,
/// creates the level, shows the banner, binds the vehicle's tagged parts, resets the run's flags and applies the
/// saved vehicle setup; every frame it shows the driver or the hands for the camera mode.
/// </summary>
public partial class GameManager : Behaviour
{
    public static GameManager? Instance { get; private set; }

    public List<SceneObject> cars = new();
    public List<SceneObject> startingpoints = new();
    public List<SceneObject> endingpoint = new();
    public SceneObject? parkinglot;
    public List<SceneObject> levels = new();
    public List<SkyMaterial> skybox = new();
    TextLabel3D? text;
    int rand;
    SceneObject? wheelcollider;
    SceneObject? orignalwheels;
    SceneObject? rearright, frontright, rearleft, frontleft;
    List<SceneObject> rims = new();
    public List<Texture> rimstexture = new();
    SceneObject? flag;
    public List<Texture> flagtexture = new();
    SceneObject? hands;
    SceneObject? driver;
    ParticleEmitter? carglow;
    SceneObject? textmesh;
    public AudioSource? music;

    /// <summary>The sky index drawn at creation (0 day, 1 sunset).</summary>
    public int Rand => rand;

    /// <summary>Forces the next creation's sky draw (tests); null draws at random.</summary>
    internal static int? ForcedRand;

    /// <summary>The level root created by <see cref="InstantiateLevels"/>, or null when the level does not exist.</summary>
    public SceneObject? Level { get; private set; }

    protected override void OnCreate()
    {
        Instance = this;
        Clock.Scale = 1;
        rand = ForcedRand ?? Rng.Range(0, 2);
        // The fog is the drawn sky's horizon (for the day and sunset pair, (100, 114, 210) and (210, 134, 100)), so
        // the far hills melt into whichever sky the level's file names.
        if (skybox.Count > rand)
        {
            RenderSettings.SkyMaterial = skybox[rand];
            RenderSettings.FogColor = skybox[rand].Horizon.WithAlpha(1);
        }
        else RenderSettings.FogColor = rand == 0 ? Rgba.FromBytes(100, 114, 210, 255) : Rgba.FromBytes(210, 134, 100, 255);
        if (Constants.currentcar >= 0 && Constants.currentcar < cars.Count)
            cars[Constants.currentcar].SetActive(true);
        else
            Log.Error($"There is no vehicle {Constants.currentcar} in the driving scene ({cars.Count} vehicles)");
        InstantiateLevels();
        AdsCallerManager.Instance?.showbanner1();
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    void InstantiateLevels()
    {
        var path = LevelCatalog.PathFor(Constants.currentlevel);
        if (!Templates.Has(path))
        {
            // After the last level there is nothing to build: the garage rather than an empty world.
            Log.Warning($"There is no level template \"{path}\"; going back to the garage");
            Constants.scenetoload = SceneNumbers.Garage;
            UIManager.CreateScreen("Loading");
            return;
        }
        Level = Templates.Create(path);
    }

    protected override void OnFirstRun()
    {
        // Through the reader that knows the main menu's int switch shares the key with the garage's volume.
        if (music != null) music.Volume = MusicSetting.Volume;
        if (Constants.currentcar != 10)
        {
            hands = SceneObject.FindWithTag("hands");
            hands?.SetActive(false);
            driver = SceneObject.FindWithTag("driver");
        }
        flag = SceneObject.FindWithTag("flag");
        textmesh = SceneObject.FindWithTag("3dtext");
        text = textmesh?.GetComponent<TextLabel3D>();
        rims = SceneObject.FindAllWithTag("rim");
        carglow = SceneObject.FindWithTag("carglow")?.GetComponent<ParticleEmitter>();
        AudioListener.Volume = SaveKeys.SoundVolume.Get();
        Constants.cameracounter = 0;
        Constants.controlchange = 0;
        Constants.left = false;
        Constants.right = false;
        Constants.oncefall = false;

        checkcustomizationdefault();
        getwheels();
        ChangeSpringval();
        Applytyreoffset();
        applytyreradius();
        if (SaveKeys.Carrimdefault.Get() == 1 || Constants.currentcar == 0) applyrims();
        if (SaveKeys.Carflagdefault.Get() == 1 || Constants.currentcar == 0) Applyflag();
        if (SaveKeys.Carleddefault.Get() == 1 || Constants.currentcar == 0) Applyled();
        if (SaveKeys.Cartextdefault.Get() == 1 || Constants.currentcar == 0) ApplyText();
        applyupgradation();
        if (text != null) text.Text = PlateText.Shown(Constants.currentcar);
    }

    /// <summary>
    /// Makes the loads that usually come next ready in the background: this level again (restart), and with
    /// <paramref name="next"/> the one after it. Called when the game freezes (the pause, level-clear and
    /// level-fail screens), when the drawing has cores to spare, never while driving: on a software rasteriser
    /// the drive's frames would pay for it. Only in the window; headless runs and tests build what they load.
    /// </summary>
    public static void PrepareAhead(bool next)
    {
        if (!App.Windowed || Instance?.Level == null) return;
        LevelCatalog.PrepareInBackground(Constants.currentlevel);
        if (next) LevelCatalog.PrepareInBackground(Constants.currentlevel + 1);
    }

    protected override void OnFrame()
    {
        if (VehicleRoster.TryGet(Constants.currentcar) is { HandsInCabView: false }) return;
        var inCab = Constants.cameracounter == 2;
        if (hands != null && hands.ActiveSelf != inCab) hands.SetActive(inCab);
        if (driver != null && driver.ActiveSelf == inCab) driver.SetActive(!inCab);
    }

    /// <summary>The shown vehicle (entry <see cref="Constants.currentcar"/> of <see cref="cars"/>), if there is one.</summary>
    public SceneObject? CurrentCar =>
        Constants.currentcar >= 0 && Constants.currentcar < cars.Count ? cars[Constants.currentcar] : null;
}
