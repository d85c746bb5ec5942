using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.UI;

/// <summary>
/// Fades and gates a whole subtree. The effective values combine every group up the parent chain:
/// alphas multiply, and one group that is not interactable (or does not block) is enough for the subtree.
/// A panel hidden with Alpha 0, Interactable false and BlocksRaycasts false neither draws nor takes the pointer.
/// </summary>
public sealed class CanvasGroup : Component
{
    float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    // The walks below index the component lists: they run for every drawn and hit-tested UI object each frame,
    // and an iterator or a boxed enumerator per object visited would be garbage every frame.

    /// <summary>Opacity of the object after every group above it (disabled groups do not count).</summary>
    public static float EffectiveAlpha(SceneObject o)
    {
        var a = 1f;
        for (var x = o; x != null; x = x.Parent)
        {
            var list = x.Components;
            for (var i = 0; i < list.Count; i++)
                if (list[i] is CanvasGroup { IsDestroyed: false } g && g.Enabled) a *= g.alpha;
        }
        return a;
    }

    /// <summary>The nearest group that makes the object not interactable, or null.</summary>
    public static CanvasGroup? BlockingInteraction(SceneObject o)
    {
        for (var x = o; x != null; x = x.Parent)
        {
            var list = x.Components;
            for (var i = 0; i < list.Count; i++)
                if (list[i] is CanvasGroup { IsDestroyed: false } g && g.Enabled && !g.Interactable) return g;
        }
        return null;
    }

    /// <summary>The nearest group that lets the pointer pass through the object, or null.</summary>
    public static CanvasGroup? PassingRaycasts(SceneObject o)
    {
        for (var x = o; x != null; x = x.Parent)
        {
            var list = x.Components;
            for (var i = 0; i < list.Count; i++)
                if (list[i] is CanvasGroup { IsDestroyed: false } g && g.Enabled && !g.BlocksRaycasts) return g;
        }
        return null;
    }

    public static bool IsInteractable(SceneObject o) => BlockingInteraction(o) == null;
    public static bool BlocksPointer(SceneObject o) => PassingRaycasts(o) == null;
}
