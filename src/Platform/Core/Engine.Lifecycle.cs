/*
 * Takes scene objects and their components from creation through enabling and disabling to
 * destruction, catching what each handler throws so the rest still run. New components, finished
 * builds, activation changes and enabled flips all lead to CreateAndEnable or Disable, where the
 * Created and EnabledCalled flags stop a handler from repeating. Newly enabled components wait in
 * startQueue for the frame to give them their first run. Destruction marks at once and queues the
 * rest, which EndOfFrame carries out before and after a scene switch.
 */
namespace Trailbreaker.Platform.Core;

public static partial class Engine
{
    // ---- object lifecycle ----

    internal static void NoteCreated(SceneObject o)
    {
        // During a Build, Pending makes the component, activation and enabled paths return early;
        // ReleaseBatch catches up.
        if (batchDepth > 0)
        {
            o.Pending = true;
            batch.Add(o);
        }
    }

    internal static void ComponentAdded(Component c)
    {
        // Listed even while inactive, since RunHandlers checks Started and the active state on
        // each pass.
        components.Add(c);
        if (c.Owner.Pending || !c.Owner.ActiveInHierarchy)
            return;
        CreateAndEnable(c);
    }

    /// <summary>Runs the factory with creation handlers held back until the whole tree is built.</summary>
    public static SceneObject Build(Func<SceneObject> factory)
    {
        batchDepth++;
        SceneObject root;
        try
        {
            root = factory();
        }
        finally
        {
            batchDepth--;
        }
        // Nested builds only lower the depth (2 to 1), so inner objects wait for the outermost
        // tree.
        if (batchDepth == 0)
            ReleaseBatch();
        return root;
    }

    static void ReleaseBatch()
    {
        // Copied and cleared first, because a handler may call Build and refill the batch.
        var made = batch.ToArray();
        batch.Clear();
        foreach (var o in made)
            o.Pending = false;
        foreach (var o in made)
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.Components.ToArray())
                CreateAndEnable(c);
        }
    }

    static void CreateAndEnable(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Created)
        {
            c.Created = true;
            try { c.OnCreate(); }
            catch (Exception e) { Fault(c, "Create", e); }
        }
        // Tested after OnCreate, which may itself have disabled or destroyed the component.
        if (c.Enabled && !c.EnabledCalled && !c.IsDestroyed && c.Owner.ActiveInHierarchy)
        {
            c.EnabledCalled = true;
            try { c.OnEnabled(); }
            catch (Exception e) { Fault(c, "Enabled", e); }
            // Toggling before the first run can queue a component twice; RunFirstRuns skips it
            // once Started.
            if (!c.Started)
                startQueue.Add(c);
        }
    }

    static void Disable(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        try { c.OnDisabled(); }
        catch (Exception e) { Fault(c, "Disabled", e); }
    }

    internal static void ActivationChanged(SceneObject o, bool isActive)
    {
        if (o.Pending || !o.Scene.IsLive) return;
        if (isActive) Activate(o, true);
        else Deactivate(o, true);
    }

    static void Activate(SceneObject o, bool root)
    {
        // A child switched off itself stays off, along with its whole subtree, when an ancestor is
        // activated.
        if (!root && !o.ActiveSelf) return;
        foreach (var c in o.Components.ToArray())
            CreateAndEnable(c);
        foreach (var ch in o.Children.ToArray())
            Activate(ch, false);
    }

    static void Deactivate(SceneObject o, bool root)
    {
        if (!root && !o.ActiveSelf) return;
        foreach (var c in o.Components.ToArray())
            Disable(c);
        foreach (var ch in o.Children.ToArray())
            Deactivate(ch, false);
    }

    internal static void EnabledChanged(Component c)
    {
        if (c.Owner == null || c.Owner.Pending || !c.Owner.ActiveInHierarchy || c.IsDestroyed) return;
        if (c.Enabled) CreateAndEnable(c);
        else Disable(c);
    }

    internal static void Destroy(SceneObject o)
    {
        if (o.IsDestroyed) return;
        foreach (var d in o.SelfAndDescendants())
            d.IsDestroyed = true;
        // Only the top object is queued, as TearDown walks its descendants.
        destroyQueue.Add(o);
    }

    internal static void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        componentDestroyQueue.Add(c);
        // Marked before Disable, so an OnDisabled that destroys the component again returns early.
        c.IsDestroyed = true;
        Disable(c);
    }

    internal static void SurviveLoads(SceneObject o)
    {
        var root = o;
        while (root.Parent != null) root = root.Parent;
        root.SurvivesLoad = true;
    }

    static void ProcessDestroyQueue()
    {
        // Loops because OnDestroyed may queue further components.
        while (componentDestroyQueue.Count > 0)
        {
            var list = componentDestroyQueue.ToArray();
            componentDestroyQueue.Clear();
            foreach (var c in list)
            {
                if (c.Created)
                {
                    try { c.OnDestroyed(); }
                    catch (Exception e) { Fault(c, "Destroyed", e); }
                }
                c.Owner.RemoveComponent(c);
            }
        }
        while (destroyQueue.Count > 0)
        {
            var list = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in list)
                TearDown(o);
        }
    }

    static void TearDown(SceneObject o)
    {
        o.DetachFromParentForDestroy();
        foreach (var d in o.SelfAndDescendants().ToArray())
        {
            d.IsDestroyed = true;
            foreach (var c in d.Components)
            {
                Disable(c);
                // Components marked by DestroyComponent get OnDestroyed from their own queue, so
                // they are passed over here.
                if (c.Created && !c.IsDestroyed)
                {
                    c.IsDestroyed = true;
                    try { c.OnDestroyed(); }
                    catch (Exception e) { Fault(c, "Destroyed", e); }
                }
                // Also marks components that were never created, so CompactComponents drops them.
                c.IsDestroyed = true;
            }
            d.Scene.Unregister(d);
        }
    }
}
