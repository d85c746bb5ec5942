using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Input;

namespace Trailbreaker.Game.Garage;

/// <summary>
/// Turns its object about the vertical through <see cref="car"/> as the pointer moves: bound to the
/// showroom's drag area, it spins the turntable (and the vehicle on it) with the player's finger.
/// </summary>
[SuppressMessage("Style", "IDE1006", Justification = "The name its screens and scripts use.")]
public class camerarotation : Behaviour
{
    public SceneObject? car;

    float xrot;
#pragma warning disable CS0169, IDE0051 // kept with its partner field; nothing reads it yet
#pragma warning restore CS0169, IDE0051

    public void Rotate()
    {
        if (car == null) return;
        xrot = InputState.GetAxis("Mouse X") * 3;
        CameraBehaviour.RotateAround(Transform, car.Transform.Position, -Vector3.UnitY, xrot);
    }
}
