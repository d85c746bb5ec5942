namespace Trailbreaker.Platform.Core;

public static partial class Engine
{
    // ---- lookups (active objects of the active scene) ----

    // The walks below index the lists instead of using foreach: a foreach over an IReadOnlyList boxes its enumerator,
    // and these lookups run every frame from behaviours (one box per object visited).

    internal static SceneObject? FindWithTag(string tag)
    {
        var roots = active.Roots;
        for (var i = 0; i < roots.Count; i++)
            if (FindTag(roots[i], tag) is { } found) return found;
        return null;
    }

    static SceneObject? FindTag(SceneObject o, string tag)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return null;
        if (o.Tag == tag) return o;
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
            if (FindTag(children[i], tag) is { } found) return found;
        return null;
    }

    internal static List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        var roots = active.Roots;
        for (var i = 0; i < roots.Count; i++)
            CollectTag(roots[i], tag, list);
        return list;
    }

    static void CollectTag(SceneObject o, string tag, List<SceneObject> list)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        if (o.Tag == tag) list.Add(o);
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
            CollectTag(children[i], tag, list);
    }

    internal static SceneObject? FindByName(string name)
    {
        var roots = active.Roots;
        for (var i = 0; i < roots.Count; i++)
            if (FindName(roots[i], name) is { } found) return found;
        return null;
    }

    static SceneObject? FindName(SceneObject o, string name)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return null;
        if (o.Name == name) return o;
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
            if (FindName(children[i], name) is { } found) return found;
        return null;
    }

    internal static T? FindComponent<T>() where T : Component
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed && c.Owner.ActiveInHierarchy) return t;
        return null;
    }

    /// <summary>Every live component of a type in the active scene (active objects only unless asked).</summary>
    public static List<T> FindComponents<T>(bool includeInactive = false) where T : Component
    {
        var list = new List<T>();
        FindComponents(list, includeInactive);
        return list;
    }

    /// <summary>The same components into a list the caller keeps (it is emptied first): nothing allocated per call.</summary>
    public static void FindComponents<T>(List<T> into, bool includeInactive = false) where T : Component
    {
        into.Clear();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed && c.Owner.Scene == active && (includeInactive || c.Owner.ActiveInHierarchy))
                into.Add(t);
    }
}
