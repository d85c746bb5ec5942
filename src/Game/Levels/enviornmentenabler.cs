using System.Diagnostics.CodeAnalysis;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Game.Levels;

/// <summary>Shows <see cref="enviornment"/> when it starts (a level's scenery is authored hidden and shown here).</summary>
[SuppressMessage("Style", "IDE1006", Justification = "Named as the scenes, controls, saves and scripts know it.")]
public class enviornmentenabler : Behaviour
{
    public SceneObject? enviornment;

    protected override void OnFirstRun() => enviornment?.SetActive(true);
}
