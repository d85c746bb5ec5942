using Trailbreaker.Platform.Core;

namespace Trailbreaker.Game.Levels;

/// <summary>Shows <see cref="enviornment"/> when it starts (a level's scenery is authored hidden and shown here).</summary>
public class enviornmentenabler : Behaviour
{
    public SceneObject? enviornment;

    protected override void OnFirstRun() => enviornment?.SetActive(true);
}
