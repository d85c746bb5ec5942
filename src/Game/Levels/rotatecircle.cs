using System.Numerics;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Game.Levels;

/// <summary>Spins its object about its local z axis by <see cref="speed"/> degrees every frame (per frame, not per second).</summary>
public class rotatecircle : Behaviour
{
    public float speed;

    protected override void OnFrame() =>
        Transform.LocalRotation = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, speed * MathF.PI / 180f), Transform.LocalRotation);
}
