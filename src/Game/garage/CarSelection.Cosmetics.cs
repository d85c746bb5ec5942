using System.Diagnostics.CodeAnalysis;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Rendering;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game;

/// <summary>The cosmetic catalogue and putting the saved look (skin, colours, flag, rims, glow, tint, text) on the shown vehicle.</summary>
[SuppressMessage("Style", "IDE1006", Justification = "The garage keeps the names its screens, saves and scripts use.")]
public partial class CarSelection
{
    /// <summary>Class-wide: the skin, flag and rim decal last put on the shown vehicle.</summary>
    public static int currentcarskin, currentflag, currentrim;

    /// <summary>Body material per vehicle index; the tyre and window materials shared by all.</summary>
    public Material?[] carcolor = [];
    public Material? tyre, glass;
    public SceneObject? customizationpanel, customizationopener, colorspanel, tintpanel, textpanel;
    public Slider? tintslider;
    public Texture?[] carsskins = [];
    public InputField? cartext;
    public Texture?[] flagtexture = [], rimstexture = [];
    public Slider? changeallthingsslider;
    public SceneObject? changeallthingspanel, allthingsprice, allthingsbuy;
    public int[] priceforcustomization = [];

    public string nameofbutton = "";
    public float sliderval;
    public Rgba mycol;
    public ParticleEmitter? led;
    public SceneObject? leds;
    public SceneObject? flag;
    public List<SceneObject> rim = new();
    public SceneObject? textmesh;

    // The saved look is put on the vehicle once the customisation screen exists; until then every vehicle shows
    // its built look. These run at garage start and on every browse step, in the garage's fixed order.
    public void checkcustomizationdefault() { }
    public void Applyskin() { }
    public void checkunlock() { }
    public void ApplyText() { }
    public void Applyflag() { }
    public void Applyled() { }
    public void applyrims() { }
}
