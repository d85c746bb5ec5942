using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Trailbreaker.Game.Run;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Game.Ui;

/// <summary>The splash: six seconds of real time (a frozen clock does not hold it up), then the garage scene.</summary>
[SuppressMessage("Style", "IDE1006", Justification = "Named as the scenes, controls, saves and scripts know it.")]
public class load_scene : Behaviour
{
    protected override void OnFirstRun() => StartSequence(load());

    public IEnumerator load()
    {
        yield return Wait.RealSeconds(6f);
        Scenes.LoadAsync(SceneNumbers.Garage);
    }
}
