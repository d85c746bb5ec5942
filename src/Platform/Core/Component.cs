using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Trailbreaker.Platform.Core;

/// <summary>
/// A part of a scene object. The engine calls the handlers below; a type only pays for those it overrides.
/// Order: <see cref="OnCreate"/> when the object first becomes active (or when created active),
/// <see cref="OnEnabled"/>, <see cref="OnFirstRun"/> before the first frame or fixed step, then every frame
/// <see cref="OnFrame"/> and <see cref="OnLateFrame"/>, every fixed step <see cref="OnFixedStep"/>;
/// <see cref="OnDisabled"/> and <see cref="OnDestroyed"/> at the end.
/// </summary>
/// <remarks>
/// Which handlers a type overrides is read from its methods when it is attached; the annotation keeps those
/// methods' descriptions in a trimmed build, for every component type.
/// </remarks>
[DynamicallyAccessedMembers(HandlerMasks.Members)]
public abstract class Component
{
    bool enabled = true;

    public SceneObject Owner { get; internal set; } = null!;
    public Transform Transform => Owner.Transform;
    public string Name => Owner.Name;
    public string Tag => Owner.Tag;

    public bool IsDestroyed { get; internal set; }
    internal bool Created { get; set; }
    internal bool Started { get; set; }
    internal bool EnabledCalled { get; set; }
    internal HandlerMask Handlers { get; private set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Engine.EnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && Owner.ActiveInHierarchy;

    internal void Attached() => Handlers = HandlerMasks.For(GetType());

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnFirstRun() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnFixedStep() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }

    /// <summary>A trigger volume was entered by (or entered) the other collider's object; once per entry.</summary>
    protected internal virtual void OnTriggerEntry(SceneObject other) { }

    /// <summary>Called once per physics step for each collider this object's body touches.</summary>
    protected internal virtual void OnContactStay(SceneObject other) { }

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    /// <summary>
    /// Starts a timed sequence on this component's object. It runs at once up to its first wait and ends when
    /// the object is destroyed. Yield null for the next frame, <see cref="Wait"/> values, another
    /// sequence, or an <see cref="AsyncLoad"/>.
    /// </summary>
    public Sequence StartSequence(IEnumerator routine) => Engine.Sequences.Start(this, routine);

    public void StopSequence(Sequence? s) => s?.Stop();

    public void StopAllSequences() => Engine.Sequences.StopAll(this);

    /// <summary>Calls the action after that many seconds of game time, unless this object is destroyed first.</summary>
    public Sequence After(float seconds, Action action) => StartSequence(Delayed(seconds, action));

    static IEnumerator Delayed(float seconds, Action action)
    {
        yield return Wait.Seconds(seconds);
        action();
    }
}

/// <summary>A game behaviour: a component written by the game. Behaves exactly as any component.</summary>
public abstract class Behaviour : Component
{
}

[Flags]
internal enum HandlerMask
{
    None = 0,
    Frame = 1,
    LateFrame = 2,
    FixedStep = 4,
    TriggerEntry = 8,
    ContactStay = 16,
}

internal static class HandlerMasks
{
    internal const DynamicallyAccessedMemberTypes Members = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;
    static readonly Dictionary<Type, HandlerMask> cache = new();

    /// <summary>Which per-step handlers a type overrides, so the frame loop skips the rest.</summary>
    internal static HandlerMask For([DynamicallyAccessedMembers(Members)] Type type)
    {
        lock (cache)
        {
            if (cache.TryGetValue(type, out var mask))
                return mask;
            mask = HandlerMask.None;
            if (Overrides(type, nameof(Component.OnFrame))) mask |= HandlerMask.Frame;
            if (Overrides(type, nameof(Component.OnLateFrame))) mask |= HandlerMask.LateFrame;
            if (Overrides(type, nameof(Component.OnFixedStep))) mask |= HandlerMask.FixedStep;
            if (Overrides(type, nameof(Component.OnTriggerEntry))) mask |= HandlerMask.TriggerEntry;
            if (Overrides(type, nameof(Component.OnContactStay))) mask |= HandlerMask.ContactStay;
            cache[type] = mask;
            return mask;
        }
    }

    static bool Overrides([DynamicallyAccessedMembers(Members)] Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m != null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }
}
