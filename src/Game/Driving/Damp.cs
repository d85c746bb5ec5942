namespace Trailbreaker.Game.Driving;

/// <summary>Critically damped easing (no overshoot), frame-rate independent.</summary>
public static class Damp
{
    /// <summary>Moves current towards target with smoothing time <paramref name="time"/> seconds; velocity is its state.</summary>
    public static float Smooth(float current, float target, ref float velocity, float time, float dt)
    {
        if (dt <= 0) return current;
        time = MathF.Max(0.0001f, time);
        var omega = 2f / time;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        return target + (change + temp) * exp;
    }

    /// <summary>As <see cref="Smooth"/> for angles in degrees, taking the short way round.</summary>
    public static float SmoothAngle(float current, float target, ref float velocity, float time, float dt)
    {
        var delta = ((target - current) % 360 + 540) % 360 - 180;
        return Smooth(current, current + delta, ref velocity, time, dt);
    }
}
