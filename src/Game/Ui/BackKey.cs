using System.Diagnostics.CodeAnalysis;
using Trailbreaker.Platform.Ads;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Ui;

/// <summary>
/// What Esc does on a screen: the builder points <see cref="back"/> at the operation of the screen's back or
/// close button. Of all the screens that answer Esc and can be used now, only the topmost one (drawn last)
/// takes the key, and it uses the key up, so one Esc goes back exactly one step. A screen with no operation
/// (the loading screen) still takes the key, so nothing beneath it moves while it covers the game. An advert
/// on show or a text field being edited have the key before any screen.
/// </summary>
public class BackKey : Behaviour
{
    /// <summary>The operation Esc runs; null takes the key and does nothing.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the scenes, controls, saves and scripts know it.")]
    public Action? back;

    static readonly List<BackKey> live = new();
    static readonly List<SceneObject> order = new();

    /// <summary>A new run has no screens yet (the last run's were dropped with its engine, unannounced).</summary>
    internal static void ResetRun()
    {
        live.Clear();
        order.Clear();
    }
    long shownFrame = -1;

    protected override void OnEnabled()
    {
        live.Add(this);
        // The Esc that opened this screen belongs to the screen it came from.
        shownFrame = Clock.Frame;
    }

    protected override void OnDisabled() => live.Remove(this);

    protected override void OnDestroyed() => live.Remove(this);

    /// <summary>Shown and usable: active, not faded out, not shut by a canvas group.</summary>
    bool Usable => !IsDestroyed && IsActiveAndEnabled && !Owner.IsDestroyed && CanvasGroup.IsInteractable(Owner) && CanvasGroup.EffectiveAlpha(Owner) > 0;

    protected override void OnFrame()
    {
        if (Clock.Frame == shownFrame || !InputState.KeyPressed(Key.Escape)) return;
        if (AdNetwork.HoldsKeyboard || EventSystem.KeyboardCaptured) return;
        if (Topmost() != this) return;
        InputState.TakeKey(Key.Escape);
        back?.Invoke();
    }

    /// <summary>The usable one drawn last; the same answer for every instance within a frame.</summary>
    static BackKey? Topmost()
    {
        UiTree.DrawOrder(order);
        try
        {
            // An engine reset drops components without their handlers: forget those here.
            live.RemoveAll(k => k.IsDestroyed);
            BackKey? top = null;
            var topIndex = -1;
            for (var i = 0; i < live.Count; i++)
            {
                var k = live[i];
                if (!k.Usable) continue;
                var index = order.IndexOf(k.Owner);
                if (index > topIndex)
                {
                    top = k;
                    topIndex = index;
                }
            }
            return top;
        }
        finally
        {
            order.Clear();
        }
    }
}
