using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Game.Levels;

/// <summary>Turns its object half round its local y axis every frame, so it shows two orientations on alternate frames.</summary>
[SuppressMessage("Style", "IDE1006", Justification = "Named as the scenes, controls, saves and scripts know it.")]
public class rotatethis : Behaviour
{
    protected override void OnFrame() =>
        Transform.LocalRotation = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), Transform.LocalRotation);
}
