namespace Trailbreaker.Platform.Core;

/// <summary>A per-scene service stepped with the fixed step (the physics world).</summary>
public interface ISceneSystem : IDisposable
{
    void FixedStep(float dt);

    /// <summary>
    /// The whole scene is about to be torn down and the system disposed after it: what its objects undo one by one
    /// as they go (a physics world removing each of a terrain's triangles) can be skipped.
    /// </summary>
    void Discarding() { }
}

/// <summary>
/// A scene system that moves objects to in-between poses for drawing (the window host only) and puts them back after.
/// </summary>
public interface IDrawInterpolation
{
    void BeforeDraw(float fraction);
    void AfterDraw();
}

/// <summary>A loaded (or loading) world: its root objects, in creation order, and its systems.</summary>
public sealed class Scene
{
    readonly List<SceneObject> roots = new();
    readonly List<ISceneSystem> systems = new();
    int objectCount;

    internal Scene(int number) => Number = number;

    public int Number { get; }

    /// <summary>True once the scene is the active one; objects of a scene still loading run no handlers.</summary>
    public bool IsLive { get; internal set; }

    public IReadOnlyList<SceneObject> Roots => roots;
    public IReadOnlyList<ISceneSystem> Systems => systems;
    public int ObjectCount => objectCount;

    public T GetOrAddSystem<T>(Func<T> create) where T : class, ISceneSystem
    {
        foreach (var s in systems)
            if (s is T t) return t;
        var made = create();
        systems.Add(made);
        return made;
    }

    public T? GetSystem<T>() where T : class, ISceneSystem
    {
        foreach (var s in systems)
            if (s is T t) return t;
        return null;
    }

    internal void AddRoot(SceneObject o) => roots.Add(o);
    internal void RemoveRoot(SceneObject o) => roots.Remove(o);
    internal void Register(SceneObject o) => objectCount++;
    internal void Unregister(SceneObject o) => objectCount--;

    internal void DiscardSystems()
    {
        foreach (var s in systems)
            s.Discarding();
    }

    internal void DisposeSystems()
    {
        foreach (var s in systems)
            s.Dispose();
        systems.Clear();
    }

    /// <summary>Every object of the scene, depth first in child order.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        for (var i = 0; i < roots.Count; i++)
            foreach (var o in roots[i].SelfAndDescendants())
                yield return o;
    }
}

/// <summary>
/// An asynchronous scene load. Raw progress runs from 0 to 0.9 while the scene is built and becomes 1
/// when the new scene has replaced the old one at the end of a frame.
/// </summary>
public sealed class AsyncLoad
{
    internal AsyncLoad(int scene) => SceneNumber = scene;

    public int SceneNumber { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool Failed { get; internal set; }
    internal Scene? Target { get; set; }
    internal IEnumerator<object?>? Builder { get; set; }
    internal Task? WaitingTask { get; set; }
    internal bool Built { get; set; }
    internal double StartedReal { get; set; }
    internal System.Diagnostics.Stopwatch Watch { get; } = System.Diagnostics.Stopwatch.StartNew();
}

/// <summary>
/// Builds a scene. It runs on the main thread in slices: yield null to end the slice for this frame,
/// a float in 0..1 to report how far the build is, or a <see cref="Task"/> to wait for work on another thread
/// (generate meshes there; create objects only here).
/// </summary>
public delegate IEnumerable<object?> SceneBuilder(Scene scene);

/// <summary>Scenes by number, and loading them.</summary>
public static class Scenes
{
    static readonly Dictionary<int, SceneBuilder> builders = new();

    /// <summary>Raised after a load finished: scene number and milliseconds from request to switch.</summary>
    public static event Action<int, double>? Loaded;

    public static void Register(int number, SceneBuilder builder) => builders[number] = builder;

    public static bool Has(int number) => builders.ContainsKey(number);

    public static Scene Active => Engine.ActiveScene;

    public static AsyncLoad? Pending => Engine.PendingLoad;

    /// <summary>Begins loading a scene; it replaces the current one at the end of the frame in which it is built.</summary>
    public static AsyncLoad LoadAsync(int number)
    {
        var op = new AsyncLoad(number) { StartedReal = Clock.RealTime };
        if (!builders.TryGetValue(number, out var builder))
        {
            Log.Error($"There is no scene {number}; the current scene stays");
            op.Failed = true;
            op.IsDone = true;
            op.Progress = 1;
            return op;
        }
        op.Target = new Scene(number);
        op.Builder = builder(op.Target).GetEnumerator();
        Engine.BeginLoad(op);
        return op;
    }

    /// <summary>Loads a scene completely and switches to it now (start-up, tests).</summary>
    public static void LoadNow(int number)
    {
        var op = LoadAsync(number);
        if (op.Failed) return;
        Engine.FinishLoadNow(op);
    }

    internal static void RaiseLoaded(int number, double ms) => Loaded?.Invoke(number, ms);

    internal static void Clear()
    {
        builders.Clear();
        Loaded = null;
    }
}

/// <summary>Object templates by resource path ("Menus/Loading", "Levels/Level01"): named factories.</summary>
public static class Templates
{
    static readonly Dictionary<string, Func<SceneObject>> factories = new(StringComparer.Ordinal);

    public static void Register(string path, Func<SceneObject> factory) => factories[path] = factory;

    public static bool Has(string path) => factories.ContainsKey(path);

    public static IEnumerable<string> Paths => factories.Keys;

    /// <summary>
    /// Builds a fresh copy of the template as a root of the scene being built. Its handlers run once the
    /// whole tree exists, so every field the factory sets is in place when they run. A missing path is
    /// logged and creates nothing.
    /// </summary>
    public static SceneObject? Create(string path)
    {
        if (!factories.TryGetValue(path, out var factory))
        {
            Log.Error($"No template at \"{path}\"");
            return null;
        }
        return Engine.Build(factory);
    }

    internal static void Clear() => factories.Clear();
}
