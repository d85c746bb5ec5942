namespace Trailbreaker.Platform.Core;

/// <summary>
/// An object of a scene: a name, a tag, an active flag, ordered children, a transform and components.
/// Objects are created in the scene that is being built (the active one, or the one a load is building).
/// </summary>
public sealed class SceneObject
{
    readonly List<SceneObject> children = new();
    readonly List<Component> components = new();
    bool activeSelf = true;

    public SceneObject(string name = "Object", SceneObject? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        Scene = parent?.Scene ?? Engine.CreationScene;
        Scene.Register(this);
        if (parent != null)
            SetParent(parent);
        else
            Scene.AddRoot(this);
        Engine.NoteCreated(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public Scene Scene { get; internal set; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => children;
    public int ChildCount => children.Count;
    public IReadOnlyList<Component> Components => components;

    /// <summary>Marked for destruction (it goes at the end of the frame).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Built inside a template or batch whose handlers have not run yet.</summary>
    internal bool Pending { get; set; }

    /// <summary>Survives scene loads.</summary>
    public bool SurvivesLoad { get; internal set; }

    /// <summary>Any number; the editor's "layer" for ray-cast masks (0 to 31).</summary>
    public int Layer { get; set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o.Parent)
                if (!o.activeSelf) return false;
            return !IsDestroyed && Scene.IsLive;
        }
    }

    public SceneObject GetChild(int index) => children[index];

    public override string ToString() => Name;

    /// <summary>The path of names from the root, "Root/Child/Leaf".</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    public void SetActive(bool value)
    {
        if (activeSelf == value)
            return;
        var wasActive = ActiveInHierarchy;
        activeSelf = value;
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive)
            Engine.ActivationChanged(this, isActive);
    }

    public void SetParent(SceneObject? parent, bool keepWorldPosition = false)
    {
        if (parent == Parent)
            return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this)
                throw new InvalidOperationException($"{Name} cannot become a child of its own descendant {parent!.Name}");
        var worldPos = Transform.Position;
        var worldRot = Transform.Rotation;
        var wasActive = ActiveInHierarchy;
        if (Parent != null)
            Parent.children.Remove(this);
        else
            Scene.RemoveRoot(this);
        Parent = parent;
        if (parent != null)
        {
            parent.children.Add(this);
            if (parent.Scene != Scene)
                MoveToScene(parent.Scene);
        }
        else
            Scene.AddRoot(this);
        if (keepWorldPosition)
        {
            Transform.Position = worldPos;
            Transform.Rotation = worldRot;
        }
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive)
            Engine.ActivationChanged(this, isActive);
    }

    internal void MoveToScene(Scene scene)
    {
        Scene.Unregister(this);
        Scene = scene;
        scene.Register(this);
        foreach (var c in children)
            c.MoveToScene(scene);
    }

    internal void DetachFromParentForDestroy()
    {
        if (Parent != null)
            Parent.children.Remove(this);
        else
            Scene.RemoveRoot(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Adds a component whose fields are set by <paramref name="init"/> before any handler runs.</summary>
    public T AddComponent<T>(Action<T> init) where T : Component, new()
    {
        var c = new T();
        init(c);
        Attach(c);
        return c;
    }

    public Component AddComponent(Component c)
    {
        Attach(c);
        return c;
    }

    void Attach(Component c)
    {
        if (c.Owner != null)
            throw new InvalidOperationException($"{c.GetType().Name} already belongs to {c.Owner.Name}");
        c.Owner = this;
        components.Add(c);
        c.Attached();
        Engine.ComponentAdded(c);
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) yield return t;
    }

    /// <summary>The first component of the type on this object or below it (depth first), inactive objects included when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Scene.IsLive)
            return null;
        if (GetComponent<T>() is { } own)
            return own;
        foreach (var ch in children)
        {
            if (!includeInactive && !ch.activeSelf) continue;
            if (ch.GetComponentInChildren<T>(includeInactive) is { } found)
                return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectComponents(list, includeInactive);
        return list;
    }

    void CollectComponents<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var ch in children)
            ch.CollectComponents(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
            if (o.GetComponent<T>() is { } t) return t;
        return null;
    }

    /// <summary>A descendant by name, or a path of names "a/b/c" relative to this object.</summary>
    public SceneObject? FindChild(string nameOrPath)
    {
        var parts = nameOrPath.Split('/');
        SceneObject? at = this;
        foreach (var part in parts)
        {
            at = at.children.FirstOrDefault(c => c.Name == part && !c.IsDestroyed);
            if (at == null) return null;
        }
        return at;
    }

    /// <summary>This object and every descendant, depth first.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        for (var i = 0; i < children.Count; i++)
            foreach (var d in children[i].SelfAndDescendants())
                yield return d;
    }

    // Lookups of the engine; they see active objects only.
    public static SceneObject? FindWithTag(string tag) => Engine.FindWithTag(tag);
    public static List<SceneObject> FindAllWithTag(string tag) => Engine.FindAllWithTag(tag);
    public static SceneObject? Find(string name) => Engine.FindByName(name);
    public static T? FindComponent<T>() where T : Component => Engine.FindComponent<T>();

    public static void Destroy(SceneObject? obj) { if (obj != null) Engine.Destroy(obj); }
    public static void Destroy(Component? c) { if (c != null) Engine.DestroyComponent(c); }
    public static void SurviveLoads(SceneObject obj) => Engine.SurviveLoads(obj);
}
