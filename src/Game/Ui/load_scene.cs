using System.Collections;
using Trailbreaker.Game.Run;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Game.Ui;

/// <summary>The splash: six seconds of real time (a frozen clock does not hold it up), then the garage scene.</summary>
public class load_scene : Behaviour
{
    protected override void OnFirstRun() => StartSequence(load());

    public IEnumerator load()
    {
        yield return Wait.RealSeconds(6f);
        Scenes.LoadAsync(SceneNumbers.Garage);
    }
}
