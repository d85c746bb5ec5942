using System.Numerics;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Physics;

namespace Trailbreaker.Platform.Tests.Physics;

/// <summary>Small scene builders shared by the physics and vehicle tests.</summary>
internal static class PhysicsScene
{
    public static void Fresh()
    {
        Engine.Reset();
        Log.ToConsole = false;
    }

    /// <summary>Runs the engine for that many seconds of 60 Hz frames (the fixed step stays 100 Hz).</summary>
    public static void Run(float seconds)
    {
        var frames = (int)MathF.Round(seconds * 60f);
        for (var i = 0; i < frames; i++)
            Engine.Frame(1 / 60f);
    }

    public static void RunUntil(Func<bool> done, float maxSeconds)
    {
        var frames = (int)MathF.Round(maxSeconds * 60f);
        for (var i = 0; i < frames && !done(); i++)
            Engine.Frame(1 / 60f);
    }

    public static SceneObject Ground(string tag = "Untagged", float size = 200f)
    {
        var g = new SceneObject("Ground") { Tag = tag };
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        var box = g.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1, size);
        return g;
    }

    public static (SceneObject Obj, Rigidbody Body) Box(Vector3 at, float mass = 10f, Vector3? size = null, string name = "Box")
    {
        var o = Engine.Build(() =>
        {
            var root = new SceneObject(name);
            root.Transform.Position = at;
            var b = root.AddComponent<BoxCollider>();
            b.Size = size ?? Vector3.One;
            var rb = root.AddComponent<Rigidbody>();
            rb.Mass = mass;
            return root;
        });
        return (o, o.GetComponent<Rigidbody>()!);
    }

    /// <summary>
    /// Tips twelve boxes, turned every which way, from 2 to 12 m up onto whatever ground the scene has, so that many
    /// touches begin in the same steps; after 4 s, their poses as bits (to compare runs to the last bit) and the
    /// highest box's height.
    /// </summary>
    public static (string Poses, float Highest) TipBoxHeap()
    {
        var boxes = new List<SceneObject>();
        for (var i = 0; i < 12; i++)
        {
            var (box, _) = Box(new Vector3(i % 4 * 2.2f - 3, 2 + i * 0.9f, i / 4 * 2.8f - 3), 20f, new Vector3(1.5f, 0.5f, 2.5f));
            box.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f * i, 0.3f * i, 0.2f * i);
            boxes.Add(box);
        }
        Run(4);
        var poses = string.Join(" ", boxes.Select(b =>
        {
            var p = b.Transform.Position;
            var q = b.Transform.Rotation;
            return string.Join(",", new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W }.Select(v => BitConverter.SingleToInt32Bits(v).ToString("X8")));
        }));
        return (poses, boxes.Max(b => b.Transform.Position.Y));
    }
}

/// <summary>Records the callbacks an object receives.</summary>
internal sealed class CallbackProbe : Behaviour
{
    public readonly List<SceneObject> Entries = new();
    public readonly List<(long Step, SceneObject Other)> Stays = new();
    public Func<long>? StepOf;

    protected internal override void OnTriggerEntry(SceneObject other) => Entries.Add(other);

    protected internal override void OnContactStay(SceneObject other) => Stays.Add((StepOf?.Invoke() ?? 0, other));
}
