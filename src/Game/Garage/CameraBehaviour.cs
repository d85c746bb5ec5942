using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Trailbreaker.Game.Run;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.Rendering;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Garage;

/// <summary>
/// The showroom camera's circling: without a touch it turns slowly round the shown vehicle and widens to a
/// 60 degree view; a one-finger drag steers the turn (at most 2 × <see cref="cameraRotateSpeed"/> degrees a
/// frame) and closes in towards 50 degrees. The mouse is the one touch.
/// </summary>
public class CameraBehaviour : Behaviour
{
    /// <summary>Degrees per frame per pixel of drag; the idle turn is 2 % of it per frame.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the scenes, controls, saves and scripts know it.")]
    public int cameraRotateSpeed = 5;

    /// <summary>The garage's vehicles, indexed by <see cref="Constants.ChosenVehicle"/>.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the scenes, controls, saves and scripts know it.")]
    public List<SceneObject> cars = new();

    float x;
#pragma warning disable CS0169, IDE0051 // kept with its partner field; nothing reads it yet
    float y;
#pragma warning restore CS0169, IDE0051

    /// <summary>
    /// A part of the shown vehicle to bring round to the camera (the plate while it is being typed), or none.
    /// Without a touch the camera then stops circling and the turntable turns the part to face it. The
    /// turntable turns rather than the camera so the view keeps the wall behind the vehicle that it had.
    /// </summary>
    public SceneObject? ShowPart;

    /// <summary>What turns to bring <see cref="showPart"/> round: the turntable the vehicles stand on.</summary>
    public SceneObject? Turntable;

    /// <summary>Most the turn to <see cref="showPart"/> makes, degrees per second.</summary>
    public float SwingSpeed = 180;

    /// <summary>
    /// Where across the window the vehicle stands, 0 left to 1 right: left of the middle, in the room between the
    /// store column and the vehicle's card, so the browse arrows either side of it never cover it.
    /// </summary>
    public float ScreenX = 0.41f;

    /// <summary>The window shape the showroom is framed for; a narrower window steps back to keep the vehicle as wide.</summary>
    const float FramedAspect = 16f / 9f;

    Camera? view;

    protected override void OnFrame()
    {
        var dt = Clock.Delta;
        view ??= Camera.Main ?? GetComponent<Camera>();
        var touching = InputState.PointerHeld;
        if (touching)
        {
            var move = InputState.PointerDelta;
            if (move != Vector2.Zero)
            {
                x = Lerp(x, Math.Clamp(move.X, -2f, 2f) * cameraRotateSpeed, dt * 3);
                if (view != null)
                    view.FieldOfView = Lerp(Math.Clamp(view.FieldOfView, 50, 60), 50, dt);
            }
        }
        else
        {
            x = Lerp(x, cameraRotateSpeed * 0.02f, dt * 3);
            if (view != null) view.FieldOfView = Lerp(view.FieldOfView, 60, dt);
        }

        var i = Constants.ChosenVehicle;
        if (i < 0 || i >= cars.Count || cars[i] == null) return;
        if (!touching && Turntable != null && ShowPart is { ActiveInHierarchy: true } part)
        {
            // The idle turn gives way; it builds up again from still once the part is let go.
            x = 0;
            var centre = cars[i].Transform.Position;
            RotateAround(Turntable.Transform, centre, Vector3.UnitY, Swing(part.Transform.Position, Transform.Position, centre, dt));
        }
        else
        {
            RotateAround(Transform, cars[i].Transform.Position, Vector3.UnitY, x);
        }
        Frame(cars[i], dt);
    }

    /// <summary>Degrees about the upright through <paramref name="centre"/> to turn <paramref name="part"/> this frame, on its way to face <paramref name="target"/>.</summary>
    float Swing(Vector3 part, Vector3 target, Vector3 centre, float dt)
    {
        var from = new Vector2(part.X - centre.X, part.Z - centre.Z);
        var to = new Vector2(target.X - centre.X, target.Z - centre.Z);
        if (from.LengthSquared() < 1e-6f || to.LengthSquared() < 1e-6f) return 0;
        // Signed angle about +Y from where the part faces to where the camera stands.
        var degrees = MathF.Atan2(from.Y * to.X - from.X * to.Y, Vector2.Dot(from, to)) * 180 / MathF.PI;
        var eased = degrees * Math.Clamp(dt * 4, 0, 1);
        var most = SwingSpeed * dt;
        return Math.Clamp(eased, -most, most);
    }

    readonly Dictionary<SceneObject, float> sizes = new();

    /// <summary>
    /// Glides in or out so the shown vehicle fills the same share of the view: a quad and a six-wheel hauler
    /// both stand whole on the turntable, with room for the side panel.
    /// </summary>
    void Frame(SceneObject car, float dt)
    {
        if (!sizes.TryGetValue(car, out var radius))
        {
            radius = BoundingRadius(car);
            sizes[car] = radius;
        }
        if (radius <= 0) return;
        var centre = car.Transform.Position + new Vector3(0, radius * 0.35f, 0);
        var offset = Transform.Position - centre;
        var distance = offset.Length();
        if (distance < 1e-3f) return;
        // The interface keeps its proportions to the window's width; so does the vehicle, when the camera stands
        // back in a narrower window (at 4:3 the vehicle would otherwise fill the arrows' room).
        var aspect = Screen.Height > 0 ? Screen.Width / (float)Screen.Height : FramedAspect;
        var wanted = Math.Clamp(radius * 2.6f, 4.5f, 16f) * MathF.Max(1, FramedAspect / aspect);
        var next = Lerp(distance, wanted, dt * 2.5f);
        Transform.Position = centre + offset / distance * next;
        Transform.LookAt(centre);
        // Then a turn to the right so the vehicle stands at ScreenX of the width.
        var fov = view?.FieldOfView ?? 60;
        var halfWidth = MathF.Tan(fov * MathF.PI / 360f) * aspect;
        var yaw = MathF.Atan((0.5f - ScreenX) * 2 * halfWidth);
        Transform.Rotation = Quaternion.Normalize(Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw), Transform.Rotation));
    }

    static float BoundingRadius(SceneObject car)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in car.GetComponentsInChildren<MeshRenderer>(includeInactive: false))
        {
            if (r.Mesh is not { } mesh) continue;
            var b = mesh.Bounds.Transformed(r.Transform.WorldMatrix);
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
        }
        return min.X > max.X ? 0 : (max - min).Length() / 2;
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0, 1);

    /// <summary>Turns <paramref name="t"/> about the axis through <paramref name="point"/> by <paramref name="degrees"/>, position and facing both.</summary>
    internal static void RotateAround(Transform t, Vector3 point, Vector3 axis, float degrees)
    {
        if (degrees == 0) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        t.Position = point + Vector3.Transform(t.Position - point, q);
        t.Rotation = Quaternion.Normalize(Quaternion.Concatenate(t.Rotation, q));
    }
}
