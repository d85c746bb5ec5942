using System.Numerics;
using Trailbreaker.Game.Driving;
using Trailbreaker.Game.EndScreens;
using Trailbreaker.Game.Ui;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.Physics;

namespace Trailbreaker.Game.Tests.Outcomes;

/// <summary>
/// A driving scene in miniature: a screen manager with a HUD, a box vehicle carrying <see cref="playercontrol"/>
/// that glides along +z without gravity, and tagged volumes and ground placed on its way.
/// </summary>
public abstract class TrackFixture : GameFixture
{
    protected readonly SceneObject Hud;
    protected readonly UIManager Manager;
    protected SceneObject Vehicle = null!;
    protected Rigidbody Body = null!;
    protected readonly EntryLog Entries;

    protected TrackFixture()
    {
        Clock.Scale = 1;
        Hud = ScreenKit.Canvas("DrivingHud");
        Hud.Tag = "hudmenu";
        PauseTemplate.AddPauseButton(Hud);
        Manager = SceneParts.ScreenManager(Hud);
        Entries = new SceneObject("EntryLog").AddComponent<EntryLog>();
    }

    /// <summary>The vehicle at <paramref name="at"/>, moving at <paramref name="speed"/> m/s along +z.</summary>
    protected void SpawnVehicle(Vector3 at, float speed = 10f, bool gravity = false)
    {
        Vehicle = Engine.Build(() =>
        {
            var root = new SceneObject("Vehicle");
            root.Transform.Position = at;
            root.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 1f, 3f);
            var rb = root.AddComponent<Rigidbody>();
            rb.Mass = 1200;
            rb.UseGravity = gravity;
            rb.CanSleep = false;
            root.AddComponent<playercontrol>();
            root.AddComponent<EntryProbe>().Log = Entries;
            return root;
        });
        Body = Vehicle.GetComponent<Rigidbody>()!;
        Body.Velocity = new Vector3(0, 0, speed);
    }

    /// <summary>A trigger volume tagged <paramref name="tag"/> across the way at z.</summary>
    protected static SceneObject Volume(string tag, float z, float depth = 1f)
    {
        var o = new SceneObject(tag + "@" + z) { Tag = tag };
        o.Transform.Position = new Vector3(0, 1, z);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(8, 4, depth);
        box.IsTrigger = true;
        return o;
    }

    /// <summary>A static slab whose top is at y = 0.</summary>
    protected static SceneObject Slab(string tag)
    {
        var o = new SceneObject("Slab") { Tag = tag };
        o.Transform.Position = new Vector3(0, -0.5f, 0);
        o.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        return o;
    }

    /// <summary>Screens of that name on show (template roots, so destroyed ones are gone).</summary>
    protected static int Count(string screen) =>
        Scenes.Active.AllObjects().Count(o => o.Name == screen && o.Parent == null && !o.IsDestroyed);

    protected static void Tap(Key key)
    {
        InputState.BeginFrame();
        InputState.TapKey(key);
        Engine.Frame(Frame);
        InputState.BeginFrame();
    }

    /// <summary>Game time of each trigger entry and first ground contact the vehicle reports.</summary>
    public sealed class EntryLog : Behaviour
    {
        public readonly List<(string Tag, double Time)> Seen = new();
    }

    sealed class EntryProbe : Behaviour
    {
        public EntryLog? Log;
        protected override void OnTriggerEntry(SceneObject other) => Log?.Seen.Add((other.Tag, Clock.Time));

        protected override void OnContactStay(SceneObject other)
        {
            if (Log != null && !Log.Seen.Exists(s => s.Tag == "contact:" + other.Tag)) Log.Seen.Add(("contact:" + other.Tag, Clock.Time));
        }
    }
}
