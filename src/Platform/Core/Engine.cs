namespace Trailbreaker.Platform.Core;

/// <summary>
/// The engine: the active scene, every component, the frame loop and the object lifecycle. Everything here runs on
/// the main thread. Both hosts call <see cref="Frame"/> once per frame.
/// <para>
/// One class in five files by concern: this one holds the engine's state, its reset and its fault handling;
/// Engine.Frame.cs the frame and its phases; Engine.Lifecycle.cs creating, enabling and destroying objects and
/// components; Engine.Loading.cs scene loads and the switch; Engine.Queries.cs the lookups behaviours use.
/// </para>
/// </summary>
public static partial class Engine
{
    static Scene active = new(-1) { IsLive = true };
    static AsyncLoad? pending;
    static readonly List<Component> components = new();
    static readonly List<Component> startQueue = new();
    static readonly List<SceneObject> destroyQueue = new();
    static readonly List<Component> componentDestroyQueue = new();
    static readonly List<SceneObject> batch = new();
    static readonly List<(string Key, Action Hook)> inputHooks = new();
    static readonly List<(string Key, Action Hook)> endHooks = new();
    static readonly List<IDrawInterpolation> interpolated = new();
    static int batchDepth;
    static float fixedAccumulator;

    internal static SequenceScheduler Sequences { get; } = new();

    public static Scene ActiveScene => active;
    public static AsyncLoad? PendingLoad => pending;
    internal static Scene CreationScene => buildingScene ?? active;
    static Scene? buildingScene;

    /// <summary>Exceptions thrown by handlers: logged, counted, and the frame goes on.</summary>
    public static int FaultCount { get; private set; }

    /// <summary>Components alive in the engine (all scenes, loading ones included).</summary>
    public static int ComponentCount => components.Count;

    public static int ObjectCount => active.ObjectCount;

    /// <summary>Clears every object, scene, template, timer and hook: a fresh engine (tests, start-up).</summary>
    public static void Reset()
    {
        foreach (var c in components)
            c.IsDestroyed = true;
        active.DisposeSystems();
        pending?.Target?.DisposeSystems();
        components.Clear();
        startQueue.Clear();
        destroyQueue.Clear();
        componentDestroyQueue.Clear();
        batch.Clear();
        inputHooks.Clear();
        endHooks.Clear();
        Sequences.Clear();
        batchDepth = 0;
        fixedAccumulator = 0;
        ExtraFixedSteps = 0;
        fixedStepScale = 1;
        FaultCount = 0;
        pending = null;
        buildingScene = null;
        active = new Scene(-1) { IsLive = true };
        Clock.Reset();
        Scenes.Clear();
        Templates.Clear();
        Shell.Reset();
        App.ResetQuit();
    }

    // ---- faults ----

    static void Guard(Action a)
    {
        try { a(); }
        catch (Exception e) { GuardFault(e); }
    }

    static void GuardFault(Exception e)
    {
        FaultCount++;
        Log.Error($"Unhandled {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    static void Fault(Component c, string handler, Exception e)
    {
        FaultCount++;
        Log.Error($"{c.GetType().Name} on \"{c.Owner.Path}\" threw in {handler}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }
}
