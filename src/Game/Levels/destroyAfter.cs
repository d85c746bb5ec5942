using System.Diagnostics.CodeAnalysis;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Game.Levels;

/// <summary>Removes its own object once <see cref="destroyTime"/> seconds of game time have passed (skid marks).</summary>
[SuppressMessage("Style", "IDE1006", Justification = "Named as the scenes, controls, saves and scripts know it.")]
public class destroyAfter : Behaviour
{
    public float destroyTime = 5f;
    float timer;

    public float Timer => timer;

    protected override void OnFrame()
    {
        timer += Clock.Delta;
        if (destroyTime <= timer) SceneObject.Destroy(Owner);
    }
}
