using System.Diagnostics.CodeAnalysis;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game;

/// <summary>Wheel and suspension tuning of the shown vehicle: wheel gap, tyre radius, front and rear springs.</summary>
[SuppressMessage("Style", "IDE1006", Justification = "The garage keeps the names its screens, saves and scripts use.")]
public partial class CarSelection
{
    public Slider? tyreslider, springsliderfront, springsliderrear, tyreradiusslider;
    public SceneObject? Tunningpanel, frontsuspension, rearsuspension, tyresoffset, tyresradius, tuninglockimage;

    // The shown vehicle's rig parts, found by tag (only the shown vehicle is active).
    public SceneObject? wheelcolliders, orignalwheels, rearright, frontright, rearleft, frontleft, suspension;

    /// <summary>
    /// Finds the parts of the vehicle that has just become the shown one. Setting the two tyre sliders from
    /// the store comes with the tuning screen.
    /// </summary>
    public void getwheels()
    {
        wheelcolliders = SceneObject.FindWithTag("wheelcolliders");
        orignalwheels = SceneObject.FindWithTag("orignalcolliders");
        flag = SceneObject.FindWithTag("flag");
        if (wheelcolliders is { ChildCount: >= 4 } w)
        {
            rearright = w.GetChild(0);
            frontright = w.GetChild(1);
            rearleft = w.GetChild(2);
            frontleft = w.GetChild(3);
        }
        suspension = SceneObject.FindWithTag("suspension");
        textmesh = SceneObject.FindWithTag("3dtext");
        rim = SceneObject.FindAllWithTag("rim");
    }

    // The stored tuning is not applied in the garage yet (it arrives with the tuning screen); until then every
    // vehicle shows as built: springs 0.5 m, tyre radius 0.4, no wheel gap.
    public void checktyreradius() { }
    public void checktunining() { }
    public void ChangeSpringval() { }
    public void checktyresgap() { }

    /// <summary>Garage start clears the gap-applied flags before the gap is applied again (with the tuning screen).</summary>
    void ClearGapFlags() { }
}
