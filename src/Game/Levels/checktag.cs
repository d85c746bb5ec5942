using System.Diagnostics.CodeAnalysis;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Game.Levels;

/// <summary>Notes in the log when something tagged "content" enters its trigger volume; nothing else.</summary>
[SuppressMessage("Style", "IDE1006", Justification = "Named as the scenes, controls, saves and scripts know it.")]
public class checktag : Behaviour
{
    protected override void OnTriggerEntry(SceneObject other)
    {
        if (other.Tag == "content") Log.Info("contetnt");
    }
}
