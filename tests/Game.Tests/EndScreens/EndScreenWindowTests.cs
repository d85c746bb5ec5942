using System.Numerics;
using Trailbreaker.Game.Boot;
using Trailbreaker.Game.Driving;
using Trailbreaker.Game.EndScreens;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Ui;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Hosting;
using Trailbreaker.Platform.Physics;
using Trailbreaker.Platform.Rendering;
using Trailbreaker.Platform.Storage;
using Trailbreaker.Platform.UI;
using static Trailbreaker.Game.Ui.ScreenKit;

namespace Trailbreaker.Game.Tests.EndScreens;

/// <summary>
/// The end screens in the real window: a small track stands in for the driving scene (a box vehicle that
/// glides into a parking zone, or into a barrier on an even level), and a script clicks every screen's
/// buttons as a player would and saves a picture of each.
/// </summary>
public sealed class EndScreenWindowTests : IDisposable
{
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "tb-endscreens-" + Guid.NewGuid().ToString("N"));

    /// <summary>Level numbers the stand-in track plays, one per load of scene 2.</summary>
    static readonly Queue<int> plan = new();

    public void Dispose()
    {
        Engine.Reset();
        Store.ResetToMemory();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    static IEnumerable<object?> Track(Scene scene)
    {
        Constants.currentlevel = plan.Count > 0 ? plan.Dequeue() : Constants.currentlevel;
        var fail = Constants.currentlevel % 2 == 0 && Constants.currentlevel != 10;
        var sky = SkyMaterial.Sunset();
        RenderSettings.Apply(sky, 40, 220);
        SceneParts.MainCamera(new Vector3(-5, 4, -4), new Vector3(0, 0.5f, 6));
        SceneParts.Sun(sky, new Vector3(35, -40, 0));
        SceneParts.Ground("Trail", 400, new Rgba(0.5f, 0.42f, 0.3f));
        yield return 0.5f;

        var zone = MeshRenderer.Create(fail ? "Barrier" : "Parking", MeshBuilder.Box(new Vector3(4, fail ? 1.2f : 0.05f, 2)),
            new Material("zone", fail ? new Rgba(0.78f, 0.27f, 0.23f) : new Rgba(0.95f, 0.8f, 0.2f))).Owner;
        zone.Tag = fail ? "hurdle" : "parkinglot";
        zone.Transform.Position = new Vector3(0, fail ? 0.6f : 0.03f, 9);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(4, 3, 2);
        trigger.IsTrigger = true;

        var car = Engine.Build(() =>
        {
            var root = MeshRenderer.Create("Vehicle", MeshBuilder.RoundedBox(new Vector3(1.6f, 1, 3), 0.2f),
                new Material("body", new Rgba(0.18f, 0.36f, 0.23f))).Owner;
            root.Transform.Position = new Vector3(0, 0.7f, 0);
            root.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 1, 3);
            var rb = root.AddComponent<Rigidbody>();
            rb.Mass = 1200;
            rb.UseGravity = false;
            rb.CanSleep = false;
            root.AddComponent<playercontrol>();
            return root;
        });
        var hud = Canvas("DrivingHud");
        hud.Tag = "hudmenu";
        Label(hud, "Level", "Level " + Constants.currentlevel, TopLeft, new Vector2(24, 20), new Vector2(300, 50), UiStyle.LabelSize, true, TextAlign.Left,
            UiStyle.Sand);
        PauseTemplate.AddPauseButton(hud);
        SceneParts.ScreenManager(hud);
        car.AddComponent<Glide>();
        yield return 1f;
    }

    /// <summary>Time scale 1 at the start of a run, then a slow roll forward once the script says go.</summary>
    sealed class Glide : Behaviour
    {
        protected override void OnFirstRun() => Clock.Scale = 1;

        protected override void OnFixedStep()
        {
            var rb = GetComponent<Rigidbody>()!;
            if (!rb.IsKinematic && Trailbreaker.Platform.Input.InputState.KeyHeld(Trailbreaker.Platform.Input.Key.Up))
                rb.Velocity = new Vector3(0, 0, 4);
        }
    }

    [Fact]
    public void Every_end_screen_works_headless() => Play(window: false);

    [WindowFact]
    [Trait(Lane.Trait, Lane.Window)]
    public void Every_end_screen_works_in_the_window_and_is_pictured() => Play(window: true);

    void Play(bool window)
    {
        var shots = Environment.GetEnvironmentVariable("TB_SHOTS") ?? Path.Combine(dataDir, "shots");
        plan.Clear();
        foreach (var level in new[] { 1, 2, 2, 9, 10 }) plan.Enqueue(level);
        // Every step waits on what the game shows, with limits far above what it needs (the script clock counts a
        // slow frame as at most 0.1 s), so a machine busy with other work only makes the run longer.
        var script = Path.Combine(dataDir, "screens.txt");
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(script, $"""
            set score int 5000
            set checkvolume int 1
            waitfor Play 90
            wait 0.05
            click Play
            click Next
            click SelectLevel_1
            waitfor Pause 90
            wait 0.5
            screenshot {shots}/hud.png
            click Pause
            wait 0.3
            screenshot {shots}/pause.png
            click Resume
            key Up 0.3
            waitfor LevelClearMenu 90
            wait 2
            screenshot {shots}/levelclear.png
            expect score 5300
            expect unlocklevels 1
            click Videoad
            click Next
            waitfor Pause 90
            wait 0.5
            key Up 0.3
            waitfor LevelFailMenu 90
            wait 0.5
            screenshot {shots}/levelfail.png
            click Respawn
            wait 0.3
            screenshot {shots}/continued.png
            set unlocklevels int 8
            click Pause
            click Restart
            waitfor Pause 90
            wait 0.5
            key Up 0.3
            waitfor LevelFailMenu 90
            click Restart
            waitfor Pause 90
            wait 0.5
            key Up 0.3
            waitfor LevelClearMenu 90
            wait 2
            screenshot {shots}/rateus.png
            click Close
            wait 0.2
            click Next
            waitfor Pause 90
            wait 0.5
            key Up 0.3
            waitfor popup 90
            wait 2
            screenshot {shots}/popup.png
            click Showcar
            waitfor GarageScreen 90
            quit
            """);
        var options = new HostOptions
        {
            ScriptPath = script,
            DataDir = dataDir,
            Headless = !window,
            FirstScene = 1,
            Boot = () =>
            {
                // No advert may cover the screens this run clicks through.
                GameContent.Register(new GameOptions { AdsFail = true });
                Scenes.Register(SceneNumbers.Driving, Track);
            },
        };
        var errors = new StringWriter();
        var console = Console.Error;
        Console.SetError(errors);
        int code;
        try { code = window ? WindowHost.Run(options, () => new GameScriptControls()) : HeadlessHost.Run(options, () => new GameScriptControls()); }
        finally { Console.SetError(console); }
        Assert.True(code == 0, errors + string.Join("\n", Log.Recent.Select(l => l.Text)));
        // The promotion's "Show me" opened the garage on the promoted vehicle.
        Assert.Equal(4, Constants.currentcar);
        if (!window) return;
        foreach (var name in new[] { "hud", "pause", "levelclear", "levelfail", "continued", "rateus", "popup" })
            Assert.True(new FileInfo(Path.Combine(shots, name + ".png")).Length > 2000, name);
    }
}
