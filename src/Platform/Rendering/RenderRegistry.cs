using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Rendering;

/// <summary>
/// The enabled components of one kind, kept as they switch on and off so drawing does not walk every
/// component of the engine each frame. An engine reset drops components without switching them off, so
/// readers skip (and prune) destroyed ones.
/// </summary>
internal sealed class RenderRegistry<T> where T : Component
{
    readonly HashSet<T> set = new();
    readonly List<T> snapshot = new();
    bool dirty = true;

    public void Add(T c) { if (set.Add(c)) dirty = true; }
    public void Remove(T c) { if (set.Remove(c)) dirty = true; }

    /// <summary>Live members in a stable order; the list is reused, do not keep it.</summary>
    public List<T> Live()
    {
        if (dirty)
        {
            set.RemoveWhere(c => c.IsDestroyed);
            snapshot.Clear();
            snapshot.AddRange(set);
            dirty = false;
        }
        else if (snapshot.Exists(c => c.IsDestroyed))
        {
            dirty = true;
            return Live();
        }
        return snapshot;
    }
}
