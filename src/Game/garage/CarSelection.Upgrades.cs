using System.Diagnostics.CodeAnalysis;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game;

/// <summary>Speed and brake upgrades of the shown vehicle.</summary>
[SuppressMessage("Style", "IDE1006", Justification = "The garage keeps the names its screens, saves and scripts use.")]
public partial class CarSelection
{
    public SceneObject? upgradationpanel, upgradationopener;
    public Slider? speedslider, brakeslider;

    // The upgrade levels show on their sliders once the upgrade screen exists; nothing to show before that.
    public void checkupgradation() { }
}
