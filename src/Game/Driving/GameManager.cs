using System.Diagnostics.CodeAnalysis;
using Trailbreaker.Game.Ads;
using Trailbreaker.Game.Levels;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Ui;
using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Audio;
using Trailbreaker.Platform.Core;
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

    [SuppressMessage("Style", "IDE1006", Justification = "Named as the scenes, controls, saves and scripts know it.")]
    public List<SceneObject> cars = new();
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the scenes, controls, saves and scripts know it.")]
    public List<SkyMaterial> skybox = new();
    int rand;
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the scenes, controls, saves and scripts know it.")]
    public List<Texture> rimstexture = new();
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the scenes, controls, saves and scripts know it.")]
    public List<Texture> flagtexture = new();
    SceneObject? hands;
    SceneObject? driver;
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the scenes, controls, saves and scripts know it.")]
    public AudioSource? music;

    /// <summary>The sky index drawn at creation (0 day, 1 sunset).</summary>
    public int Rand => rand;

    /// <summary>Forces the next creation's sky draw (tests); null draws at random.</summary>
    internal static int? ForcedRand;

    /// <summary>
    /// A new run has no level controller (the last run's went with its engine, without its destroy handler).
    /// <see cref="ForcedRand"/> is a test's own knob, set across the run it starts and put back by that test.
    /// </summary>
    internal static void ResetRun() => Instance = null;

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
        if (Constants.ChosenVehicle >= 0 && Constants.ChosenVehicle < cars.Count)
            cars[Constants.ChosenVehicle].SetActive(true);
        else
            Log.Error($"There is no vehicle {Constants.ChosenVehicle} in the driving scene ({cars.Count} vehicles)");
        InstantiateLevels();
        AdsCallerManager.Instance?.showbanner1();
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Seconds of game time into a level before the build for its restart starts.</summary>
    const float RestartBuildDelay = 2f;

    void InstantiateLevels()
    {
        var path = LevelCatalog.PathFor(Constants.ChosenLevel);
        if (!Templates.Has(path))
        {
            // After the last level there is nothing to build: the garage rather than an empty world.
            Log.Warning($"There is no level template \"{path}\"; going back to the garage");
            Constants.NextScene = SceneNumbers.Garage;
            UIManager.CreateScreen("Loading");
            return;
        }
        Level = Templates.Create(path);
        // In the window a restart should not wait for the ground to be built again: it starts on a worker once the
        // level's first frames are drawn. Started with the level, its threads took the cores from the first frame
        // (counted in the load) on a software rasteriser; a restart in the first two seconds builds its own.
        if (App.Windowed)
        {
            var level = Constants.currentlevel;
            // Not once the player has moved on: the build for the next load is under way then, and this one
            // would take its cores and drop it from what is prepared.
            After(RestartBuildDelay, () =>
            {
                if (Scenes.Pending == null) LevelCatalog.PrepareAgain(level);
            });
        }
    }

    protected override void OnFirstRun()
    {
        // Through the reader that knows the main menu's int switch shares the key with the garage's volume.
        if (music != null) music.Volume = MusicSetting.Volume;
        // A vehicle without a driver (the roadster) has no hands to swap for the body.
        if (VehicleRoster.TryGet(Constants.ChosenVehicle) is not { HasDriver: false })
        {
            hands = SceneObject.FindWithTag("hands");
            hands?.SetActive(false);
            driver = SceneObject.FindWithTag("driver");
        }
        // The vehicle's flag, plate, glow and rim decals, for the look steps below.
        if (CurrentCar is { } car)
        {
            dressing = new VehicleDressing(car, Constants.ChosenVehicle, DressingPlace.Road);
            dressing.BindLook();
        }
        // The master volume is only the fail card's mute; the player's sound volume is the effects'.
        AudioListener.Volume = 1;
        SoundSetting.Apply();
        Constants.CameraView = CameraView.Follow;
        Constants.controlchange = 0;
        Constants.left = false;
        Constants.right = false;
        Constants.oncefall = false;

        ReadSetup();
        checkcustomizationdefault();
        getwheels();
        ChangeSpringval();
        Applytyreoffset();
        applytyreradius();
        if (LookStepRuns(CosmeticKind.Rims)) applyrims();
        if (LookStepRuns(CosmeticKind.Flags)) Applyflag();
        if (LookStepRuns(CosmeticKind.Led)) Applyled();
        if (LookStepRuns(CosmeticKind.Text)) ApplyText();
        applyupgradation();
        // The plate always reads the vehicle's stored text on the road, whether or not it is on show.
        if (dressing?.Plate?.GetComponent<TextLabel3D>() is { } plate) plate.Text = PlateText.Shown(Constants.ChosenVehicle);
        // Stood on its wheels as they are now set, at rest: dropped from the build height instead, a vehicle on
        // short rear springs lands hard enough to strike its hull on the road and fail before it has moved.
        if (CurrentCar?.GetComponent<Trailbreaker.Platform.Vehicles.VehicleController>() is { } vehicle && LevelInfo.Current is { } info)
            vehicle.SetDownOnWheels(info.StartPosition, info.StartPosition.Y - LevelInfo.StartLift, info.StartRotation);
    }

    protected override void OnFrame()
    {
        if (VehicleRoster.TryGet(Constants.ChosenVehicle) is { HandsInCabView: false }) return;
        var inCab = Constants.CameraView == CameraView.InCab;
        if (hands != null && hands.ActiveSelf != inCab) hands.SetActive(inCab);
        if (driver != null && driver.ActiveSelf == inCab) driver.SetActive(!inCab);
    }

    /// <summary>The shown vehicle (entry <see cref="Constants.ChosenVehicle"/> of <see cref="cars"/>), if there is one.</summary>
    public SceneObject? CurrentCar =>
        Constants.ChosenVehicle >= 0 && Constants.ChosenVehicle < cars.Count ? cars[Constants.ChosenVehicle] : null;
}
