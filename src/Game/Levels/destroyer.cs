using System.Diagnostics.CodeAnalysis;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Game.Levels;

/// <summary>
/// The loading cover of the first level start in the program's life: shown at start, removed after 3 seconds of
/// game time. Leaving the scene before then leaves <see cref="firsttime"/> set, so the next start shows it again.
/// </summary>
[SuppressMessage("Style", "IDE1006", Justification = "Named as the scenes, controls, saves and scripts know it.")]
public class destroyer : Behaviour
{
    public SceneObject? Loading;

    /// <summary>True until a cover has stayed its full time; never set back within the program's life.</summary>
    public static bool firsttime = true;

    /// <summary>Seconds of game time the cover stays.</summary>
    public const float CoverSeconds = 3f;

    protected override void OnFirstRun()
    {
        if (!firsttime) return;
        Loading?.SetActive(true);
        After(CoverSeconds, destroy);
    }

    public void destroy()
    {
        firsttime = false;
        SceneObject.Destroy(Loading);
    }
}
