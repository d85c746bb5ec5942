using System.Numerics;
using Trailbreaker.Game.Audio;
using Trailbreaker.Game.EndScreens;
using Trailbreaker.Game.Levels;
using Trailbreaker.Game.Records;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Ui;
using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Audio;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Physics;
using Trailbreaker.Platform.Rendering;
using Trailbreaker.Platform.UI;
using Trailbreaker.Platform.Vehicles;
using static Trailbreaker.Game.Ui.ScreenKit;

namespace Trailbreaker.Game.Driving;

/// <summary>
/// Scene 2, the driving scene: the chase camera, the sun, the twelve vehicles (hidden; the level controller shows the
/// chosen one), the level controller itself, the HUD, input, the autopilot, the engine note and the level music.
/// The level's terrain and shapes are generated on a worker thread while the loading screen shows.
/// </summary>
public static class DrivingScene
{
    /// <summary>Wall-clock milliseconds the last build spent, and how much of it was the worker's level generation.</summary>
    public static double LastBuildMs { get; private set; }
    public static double LastLevelMs { get; private set; }

    public static IEnumerable<object?> Build(Scene scene)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var level = Constants.ChosenLevel;
        var prepare = LevelCatalog.Prepare(level);
        // The vehicles' coarse copies beside it, for the rigs made below (once a run: later loads find them made).
        _ = Task.Run(RoadDetail.PrepareCoarseCopies);
        yield return 0.1f;
        // In the window the loading screen keeps drawing while the worker builds the terrain; a headless run or a
        // test waits for it here, so the frames it counts do not race ahead of the build.
        if (prepare != null)
        {
            if (App.Windowed) yield return prepare;
            else prepare.Wait();
        }
        yield return 0.6f;
        var build = prepare?.Result;

        var mood = build?.Def.Mood ?? "day";
        var pair = build?.Def.Skies ?? Skies.PairFor(mood);
        // The level file's two skies; its checks let no unknown name through.
        var day = Skies.Named(pair[0]) ?? Skies.Day();
        var dusk = Skies.Named(pair[1]) ?? Skies.Sunset();
        var size = build?.Def.Terrain.Size ?? 200;
        var look = build?.Def.Look ?? new LevelLook();
        // Fog distances come from the level's look, or else follow its mood and size: the far edge of the terrain
        // melts into the sky. The fog's colour is the sky's, drawn by the level controller.
        RenderSettings.Apply(day, look.FogStart ?? (mood == "dusk" ? 35 : 55), look.FogEnd ?? size * (mood == "dusk" ? 0.5f : 0.62f));
        var cam = SceneParts.MainCamera(new Vector3(0, 5, -10), Vector3.Zero, 60);
        cam.Far = size * 1.2f;
        // Warm, fairly bright fill: the earth colours read in the shade, and dusk levels stay playable.
        RenderSettings.Ambient = look.Ambient ?? (mood == "dusk" ? new Rgba(0.56f, 0.48f, 0.44f) : new Rgba(0.58f, 0.58f, 0.55f));
        var sun = SceneParts.Sun(day, mood == "dusk" ? new Vector3(22, 150, 0) : new Vector3(50, 150, 0), look.LightIntensity);
        sun.Color = look.Light;

        var cars = new List<SceneObject>();
        var (start, heading) = build != null ? LevelInfo.StartPose(build.Def, build.Ground) : (new Vector3(0, 1, 0), Quaternion.Identity);
        for (var i = 0; i < VehicleRoster.Count; i++)
        {
            var rig = DrivingRig.Build(i);
            if (rig.GetComponent<Trailbreaker.Platform.Physics.Rigidbody>() is { } body) body.Interpolate = true;
            rig.Transform.Position = start;
            rig.Transform.Rotation = heading;
            rig.AddComponent<inputs>();
            rig.AddComponent<SteeringStep>();
            // Skid marks fade out of the level five seconds of game time after they are laid.
            var skids = rig.AddComponent<SkidMarks>();
            // Over the road's surface, which lies a little above the ground the tyres touch.
            skids.Lift = LevelRoad.Lift + 0.03f;
            skids.PieceCreated += piece => piece.AddComponent<destroyAfter>();
            rig.AddComponent<BlobShadow>();
            rig.AddComponent<RunRecorder>();
            rig.AddComponent<WheelEffects>();
            rig.SetActive(false);
            cars.Add(rig);
        }
        yield return 0.75f;
        // Headless, the slice ends here, as it always has: the frames a load takes there are what scripts, tests
        // and replays count on. In the window the slice's time decides, and a frame spent only to show the bar
        // would be a loading frame more.
        if (!App.Windowed) yield return null;

        var musicObj = new SceneObject("LevelMusic");
        var music = musicObj.AddComponent<AudioSource>(a => { a.Clip = Synth.LevelMusic(); a.Loop = true; a.Music = true; a.PlayOnEnable = true; });
        var shown = cars[Math.Clamp(Constants.ChosenVehicle, 0, VehicleRoster.Count - 1)];
        var (length, top) = CameraFit.Size(shown);
        var (chase, pivot) = CameraFit.Follow(length, top);
        cam.Owner.AddComponent<CameraShake>();
        cam.Owner.AddComponent<FollowCamera>(f =>
        {
            f.target = shown.Transform;
            f.distance = chase;
            f.Height = pivot;
            f.lineOfSightMask = CameraFit.BlockingMask;
        });
        // The orbit view waits, off, until the camera button asks for it.
        var orbit = cam.Owner.AddComponent<OrbitCam>(o =>
        {
            o.cars = cars;
            o.distance = CameraFit.Orbit(length);
            // A drag's movement keeps adding speed that glides out over about seven frames, so the gains that feel
            // right are small: a third of the screen's width turns the view about half way round (0.4° a pixel),
            // and the pitch follows at the same ratio of gains.
            o.xSpeed = 30;
            o.ySpeed = 12;
            o.lineOfSightMask = CameraFit.BlockingMask;
        });
        orbit.Enabled = false;
        // The pause screen's photo mode waits, off, on the same camera.
        cam.Owner.AddComponent<PhotoMode>().Enabled = false;
        PausePanel.PhotoMode = PhotoMode.Enter;

        var managerObj = new SceneObject("GameManager");
        managerObj.AddComponent<Autopilot>();
        managerObj.AddComponent<RunGhost>();
        managerObj.AddComponent<GameManager>(g =>
        {
            g.cars = cars;
            g.skybox = new List<SkyMaterial> { day, dusk };
            g.music = music;
            // The same catalogues as the garage's, so the chosen rim decal and flag are the ones on the road.
            g.rimstexture = CosmeticCatalogue.Rims.Select(r => r.Art).ToList();
            g.flagtexture = CosmeticCatalogue.Flags.Select(f => f.Art).ToList();
        });
        var engine = managerObj.AddComponent<AudioSource>(a =>
        {
            a.Clip = Synth.EngineLoop();
            a.Loop = true;
            a.Volume = 0.45f;
            a.FollowsTimeScale = true;
            a.PlayOnEnable = true;
        });
        managerObj.AddComponent<EngineNote>(e => e.Sound = engine);
        AudioSource Loop(string name, Trailbreaker.Platform.Audio.AudioClip clip) =>
            new SceneObject(name, managerObj).AddComponent<AudioSource>(a =>
            {
                a.Clip = clip;
                a.Loop = true;
                a.Volume = 0;
                a.FollowsTimeScale = true;
                a.PlayOnEnable = true;
            });
        managerObj.AddComponent<DriveSounds>(d =>
        {
            d.Roll = Loop("TyreRoll", Synth.TyreRoll());
            d.Crunch = Loop("GravelCrunch", Synth.GravelCrunch());
            d.Squelch = Loop("MudSquelch", Synth.MudSquelch());
            d.Skid = Loop("SkidSqueal", Synth.SkidSqueal());
            d.Wind = Loop("Wind", Synth.Wind());
            d.ThumpSound = new SceneObject("Thump", managerObj).AddComponent<AudioSource>(a =>
            {
                a.Clip = Synth.Thump();
                a.FollowsTimeScale = true;
            });
        });

        // A replay is watched, not driven: the viewer's screen instead of the HUD, and no start cover.
        var replay = ReplaySession.Current != null;
        var hud = replay ? ReplayViewerHud.Build() : DrivingHud.Build(managerObj, shown.GetComponent<inputs>());
        if (!replay)
        {
            var cover = LoadingCover.Build(level);
            managerObj.AddComponent<destroyer>(d => d.Loading = cover);
        }
        SceneParts.ScreenManager(hud);
        _ = sun;
        // The terrain's shapes are the build's last part, so the scene's objects are made before them. The scene's
        // physics is the world the worker put them in: nothing above has asked for a world (the handlers that join
        // the objects to theirs wait for the switch).
        if (build != null)
        {
            // Until they come, the main thread has nothing else to do: it sends the level's looks and the vehicle's to
            // the GPU, which the level's first frame did (on a software rasteriser, copies and smaller images made on
            // the CPU). It stops when the shapes are in; what is left goes up in the first frame as before.
            if (App.Windowed)
                foreach (var item in FirstLooks(build, shown))
                {
                    if (build.SoupReady.IsCompleted) break;
                    if (item is Texture t) SceneRenderer.Preload(t);
                    else SceneRenderer.Preload(item as Mesh);
                }
            if (App.Windowed) yield return build.SoupReady;
            else build.SoupReady.Wait();
            PhysicsWorld.Of(scene, build.Soup);
        }
        LastBuildMs = watch.Elapsed.TotalMilliseconds;
        LastLevelMs = build?.Milliseconds ?? 0;
        if (build != null)
            Log.Info($"Level {level} \"{build.Def.Name}\": terrain and shapes {LastLevelMs:0} ms on a worker, scene build {LastBuildMs:0} ms");
        yield return 1f;
    }

    /// <summary>What the level's first frame draws: the ground's images, the terrain, road and scenery, then their far copies, then the vehicle's road meshes.</summary>
    static IEnumerable<object> FirstLooks(LevelBuild b, SceneObject car)
    {
        yield return b.DetailTexture;
        yield return b.RoadTexture;
        foreach (var c in b.Chunks) yield return c.Mesh;
        foreach (var m in b.Road) yield return m;
        foreach (var m in b.Scenery) yield return m;
        foreach (var c in b.Chunks)
            if (c.Coarse != null) yield return c.Coarse;
        foreach (var m in b.SceneryCoarse) yield return m;
        foreach (var r in car.GetComponentsInChildren<MeshRenderer>(true))
            if ((r.LodMesh ?? r.Mesh) is { } m) yield return m;
    }
}
