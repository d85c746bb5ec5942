using System.Numerics;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Driving;

/// <summary>
/// The on-screen steering wheel: the player grabs it and turns it round its centre with the pointer (mouse or
/// finger); let go, it springs back to straight ahead. It reports <see cref="Angle"/> (degrees, positive clockwise:
/// to the right) and <see cref="MaxAngle"/>. Needs an <see cref="EventTrigger"/> on its object; <see cref="marker"/>,
/// when set, is moved round the rim to show the turn.
/// </summary>
public class SteeringWheelControl : Behaviour
{
    /// <summary>Degrees either way the wheel turns at most.</summary>
    public float MaxAngle = 180f;

    /// <summary>Degrees per second the released wheel turns back.</summary>
    public float ReturnSpeed = 540f;

    /// <summary>A small mark on the rim, placed at the wheel's turn; its distance from the centre in pixels.</summary>
    public SceneObject? Marker;
    public float MarkerRadius = 46f;

    public float Angle { get; private set; }
    public bool Held { get; private set; }

    float grabbed;

    protected override void OnCreate()
    {
        var trigger = GetComponent<EventTrigger>() ?? Owner.AddComponent<EventTrigger>();
        trigger.DragThreshold = 0;
        trigger.PointerDown += p =>
        {
            Held = true;
            grabbed = PointerAngle(p);
        };
        trigger.Drag += _ => Turn(InputState.PointerPosition);
        trigger.PointerUp += _ => Held = false;
    }

    protected override void OnDisabled() => Held = false;

    /// <summary>The turn follows the pointer's angle round the centre since the last look.</summary>
    void Turn(Vector2 pointer)
    {
        var now = PointerAngle(pointer);
        var d = ((now - grabbed) % 360 + 540) % 360 - 180;
        grabbed = now;
        Angle = Math.Clamp(Angle + d, -MaxAngle, MaxAngle);
    }

    /// <summary>Degrees clockwise from straight up of a screen point round the wheel's centre.</summary>
    float PointerAngle(Vector2 p)
    {
        var c = RectLayout.Of(Owner).ScreenRect.Center;
        return MathF.Atan2(p.X - c.X, -(p.Y - c.Y)) * 180f / MathF.PI;
    }

    protected override void OnFrame()
    {
        // Real time: the wheel springs back the same in a paused or slowed game.
        if (!Held && Angle != 0)
        {
            var step = ReturnSpeed * Clock.RealDelta;
            Angle = MathF.Abs(Angle) <= step ? 0 : Angle - MathF.Sign(Angle) * step;
        }
        if (Marker != null)
        {
            var a = Angle * MathF.PI / 180f;
            RectLayout.Of(Marker).AnchoredPosition = new Vector2(MathF.Sin(a), -MathF.Cos(a)) * MarkerRadius;
        }
    }
}
