using System.Diagnostics.CodeAnalysis;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Driving;

/// <summary>
/// The HUD's drag area: every drag on it turns the orbit camera of the main camera. It lies behind the HUD's
/// buttons, so a press on a button never drags.
/// </summary>
[SuppressMessage("Style", "IDE1006", Justification = "Named as the scenes, controls, saves and scripts know it.")]
public class drag : Behaviour
{
    SceneObject? cam;

    protected override void OnFirstRun()
    {
        var trigger = GetComponent<EventTrigger>() ?? Owner.AddComponent<EventTrigger>();
        trigger.Drag += _ => Dragged();
        cam = SceneObject.FindWithTag("MainCamera");
    }

    void Dragged()
    {
        Log.Info("drag");
        cam?.GetComponent<OrbitCam>()?.drag();
    }
}
