using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Game.Levels;

/// <summary>Spins its object about its local z axis by <see cref="speed"/> degrees every frame (per frame, not per second).</summary>
[SuppressMessage("Style", "IDE1006", Justification = "Named as the scenes, controls, saves and scripts know it.")]
public class rotatecircle : Behaviour
{
    public float speed;

    protected override void OnFrame() =>
        Transform.LocalRotation = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, speed * MathF.PI / 180f), Transform.LocalRotation);
}
