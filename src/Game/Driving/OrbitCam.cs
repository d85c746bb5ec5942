using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Trailbreaker.Game.Run;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.Physics;

namespace Trailbreaker.Game.Driving;

/// <summary>
/// The orbit view: the camera circles its target at <see cref="distance"/>, turned by dragging on the HUD (through
/// <see cref="drag"/>), and keeps turning a little after the drag ends. In the driving scene the target is the shown
/// vehicle; elsewhere the authored one. Something on a blocking layer between the target and the camera pulls the
/// camera in to just in front of it. Runs in the late step, after the vehicle has moved.
/// </summary>
[SuppressMessage("Style", "IDE1006", Justification = "Named as the scenes, controls, saves and scripts know it.")]
public class OrbitCam : Behaviour
{
    public Transform? target;
    Vector3 targetOffset = Vector3.Zero;

    /// <summary>Wanted distance in metres; also how far the line of sight is checked.</summary>
    public float distance = 4f;

    /// <summary>The driving scene's vehicles, indexed by <see cref="Constants.ChosenVehicle"/>.</summary>
    public List<SceneObject> cars = new();

    /// <summary>Layers that block the view (bit n for layer n); empty blocks nothing. Set by the scene builder.</summary>
    internal int lineOfSightMask;

    /// <summary>Metres kept in front of a blocking surface.</summary>
    public float closerRadius = 0.2f;

    /// <summary>Distance smoothing; the smoothing time is 0.3 × this, in seconds.</summary>
    public float closerSnapLag = 0.2f;

    /// <summary>Drag gains: degrees per frame added per unit of pointer axis, times 0.02.</summary>
    public float xSpeed = 200f;
    public float ySpeed = 80f;

    /// <summary>Pitch limits in degrees.</summary>
    public float yMinLimit = -20f;
    public float yMaxLimit = 80f;

    float currentDistance = 10f;
#pragma warning disable CS0414, IDE0052 // written at start as the camera's own heading and pitch; nothing reads them
    float x;
    float y;
#pragma warning restore CS0414, IDE0052
    float distanceVelocity;
    float rotationYAxis;
    float rotationXAxis;
    float velocityX;
    float velocityY;

    /// <summary>Read-outs for the HUD and tests: heading and pitch in degrees, their speeds in degrees per frame, distance in metres.</summary>
    public float Heading => rotationYAxis;
    public float Pitch => rotationXAxis;
    public float HeadingSpeed => velocityX;
    public float PitchSpeed => velocityY;
    public float CurrentDistance => currentDistance;

    /// <summary>The object whose body the line of sight passes through (the target's own colliders never block it).</summary>
    Rigidbody? TargetBody => target?.Owner.GetComponent<Rigidbody>();

    protected override void OnFirstRun()
    {
        var e = Transform.EulerAngles;
        x = e.Y;
        y = e.X;
        currentDistance = distance;
        ownBody = GetComponent<Rigidbody>();
    }

    // A camera that carries a body must not be spun by it: its turning is held at zero every step.
    Rigidbody? ownBody;

    protected override void OnLateFrame()
    {
        if (Constants.NextScene == 2 && Constants.ChosenVehicle >= 0 && Constants.ChosenVehicle < cars.Count)
            target = cars[Constants.ChosenVehicle].Transform;
        if (ownBody != null) ownBody.AngularVelocity = Vector3.Zero;
        if (target == null || target.Owner.IsDestroyed) return;
        var dt = Clock.Delta;

        rotationYAxis += velocityX;
        rotationXAxis = ClampAngle(rotationXAxis + velocityY, yMinLimit, yMaxLimit);
        var rotation = Transform.FromEuler(new Vector3(rotationXAxis, rotationYAxis, 0));
        var centre = (target.Owner.GetComponent<Rigidbody>()?.InterpolatedPosition ?? target.Position) + targetOffset;
        var direction = Vector3.Transform(-Vector3.UnitZ, rotation);
        var wanted = AdjustLineOfSight(centre, direction);
        currentDistance = Damp.Smooth(currentDistance, wanted, ref distanceVelocity, closerSnapLag * 0.3f, dt);
        Transform.Rotation = rotation;
        Transform.Position = centre + direction * currentDistance;

        velocityX = Lerp(velocityX, 0, dt * 9);
        velocityY = Lerp(velocityY, 0, dt * 9);
    }

    /// <summary>One drag event of the HUD's drag area: the pointer's movement this frame spins the orbit.</summary>
    public void drag()
    {
        if (target == null) return;
        velocityX += InputState.GetAxis("Mouse X") * xSpeed * 0.02f;
        velocityY -= InputState.GetAxis("Mouse Y") * ySpeed * 0.02f;
    }

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360) angle += 360;
        if (angle > 360) angle -= 360;
        return Math.Clamp(angle, min, max);
    }

    /// <summary>The distance the camera may stand from the centre along the direction without a blocker in between.</summary>
    float AdjustLineOfSight(Vector3 centre, Vector3 direction)
    {
        if (lineOfSightMask != 0 && Physics.Raycast(centre, direction, distance, out var hit, lineOfSightMask, TargetBody))
            return hit.Distance - closerRadius;
        return distance;
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0, 1);
}
