using System.Diagnostics.CodeAnalysis;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Game.Garage;

/// <summary>
/// The garage's shared back step: the Back control (and Esc, through its <see cref="BackKey"/>) closes the
/// innermost open workshop panel.
/// </summary>
[SuppressMessage("Style", "IDE1006", Justification = "The garage keeps the names its screens, saves and scripts use.")]
public partial class CarSelection
{
    static bool Shown(SceneObject? o) => o != null && o.ActiveSelf;

    /// <summary>
    /// Closes one panel, the first of this list that is open: the three menus close to the main panel, then the
    /// customisation panels close their kind, the tuning sub-panels close to the tuning menu, and the upgrade
    /// sub-panel to the upgrade menu. Every step ends with the default-look pass.
    /// </summary>
    public void AllBack()
    {
        if (BackStep())
        {
            checkcustomizationdefault();
        }
        else
        {
            // No workshop panel is open, yet the main panel is hidden (the Back control shows only then): without
            // this the garage would be stuck with nothing but a Back that does nothing.
            SetShown(mainmenupanel, true);
        }
        PanelRules();
    }

    /// <summary>One step back; false when no workshop panel was open.</summary>
    bool BackStep()
    {
        if (CustomizationMenuBack()) return true;

        if (Shown(Tunningpanel))
        {
            Tunningpanel!.SetActive(false);
            SetShown(mainmenupanel, true);
            return true;
        }
        if (Shown(upgradationpanel))
        {
            upgradationpanel!.SetActive(false);
            SetShown(mainmenupanel, true);
            return true;
        }

        // The customisation panels: the item browser's opener, tint, text, then the colours alone.
        if (CustomizationKindBack()) return true;

        foreach (var sub in new[] { rearsuspension, frontsuspension, tyresoffset, tyresradius })
        {
            if (!Shown(sub)) continue;
            sub!.SetActive(false);
            SetShown(Tunningpanel, true);
            return true;
        }
        if (Shown(upgradationopener))
        {
            upgradationopener!.SetActive(false);
            SetShown(upgradationpanel, true);
            return true;
        }
        return false;
    }
}
