using Trailbreaker.Game.Records;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Rendering;
using Trailbreaker.Platform.Vehicles;

namespace Trailbreaker.Game.Driving;

/// <summary>The saved vehicle setup, applied at the first frame in a fixed order.</summary>
public partial class GameManager
{
    /// <summary>Names of the set-up steps in the order they ran this run (tests check the order).</summary>
    internal readonly List<string> setuplog = new();

    static int Car => Constants.currentcar;

    /// <summary>
    /// The setup this run drives with: the stored one, or a replay's own. Read once at the first frame, before
    /// the set-up steps below apply it.
    /// </summary>
    public VehicleSetup Setup { get; private set; } = VehicleSetup.FirstRun;

    void ReadSetup() => RunRecorder.SetupInUse = Setup = ReplaySession.Current?.Record.Setup ?? VehicleSetup.Stored(Car);

    public void checkcustomizationdefault()
    {
        setuplog.Add(nameof(checkcustomizationdefault));
        if (Constants.currentcar == 0) return;
        if (SaveKeys.Carrimdefault.Get() == 0)
            foreach (var r in rims)
                if (r.ActiveSelf) r.SetActive(false);
        if (SaveKeys.Carflagdefault.Get() == 0 && flag is { ActiveSelf: true }) flag.SetActive(false);
        if (SaveKeys.Carleddefault.Get() == 0 && carglow?.Owner is { ActiveSelf: true } glow) glow.SetActive(false);
        if (SaveKeys.Cartextdefault.Get() == 0 && textmesh is { ActiveSelf: true }) textmesh.SetActive(false);
    }

    void getwheels()
    {
        setuplog.Add(nameof(getwheels));
        wheelcollider = SceneObject.FindWithTag("wheelcolliders");
        orignalwheels = SceneObject.FindWithTag("orignalcolliders");
        if (wheelcollider is not { ChildCount: >= 4 }) return;
        rearright = wheelcollider.GetChild(0);
        frontright = wheelcollider.GetChild(1);
        rearleft = wheelcollider.GetChild(2);
        frontleft = wheelcollider.GetChild(3);
    }

    static WheelCollider? Wheel(SceneObject? o) => o?.GetComponent<WheelCollider>();

    void ChangeSpringval()
    {
        setuplog.Add(nameof(ChangeSpringval));
        var rear = Setup.SpringRear;
        var front = Setup.SpringFront;
        if (Wheel(rearright) is { } rr) rr.SpringLength = rear / 10;
        if (Wheel(frontright) is { } fr) fr.SpringLength = front / 10;
        if (Wheel(rearleft) is { } rl) rl.SpringLength = rear / 10;
        if (Wheel(frontleft) is { } fl) fl.SpringLength = front / 10;
    }

    void Applytyreoffset()
    {
        setuplog.Add(nameof(Applytyreoffset));
        var d = Setup.Gap;
        foreach (var w in new[] { rearright, frontright, rearleft, frontleft })
            if (Wheel(w) is { } wc) wc.RimOffset = d;
        if (SceneObject.FindWithTag("suspension") is { } s)
        {
            var scale = s.Transform.LocalScale;
            s.Transform.LocalScale = scale with { X = scale.X + 2 * d };
        }
    }

    void applytyreradius()
    {
        setuplog.Add(nameof(applytyreradius));
        var r = Setup.Radius;
        foreach (var w in new[] { rearright, frontright, rearleft, frontleft })
            if (Wheel(w) is { } wc) wc.WheelWidth = r;
        if (orignalwheels == null) return;
        for (var i = 0; i < orignalwheels.ChildCount; i++)
        {
            var t = orignalwheels.GetChild(i).Transform;
            // As wide as the garage showed it after stepping to this radius.
            t.LocalScale = t.LocalScale with { X = t.LocalScale.X + SetupRanges.TyreWidening(r) };
            Log.Info("radius" + orignalwheels.ChildCount);
        }
    }

    void applyrims()
    {
        setuplog.Add(nameof(applyrims));
        var index = SaveKeys.Lastrimunlocked.Get();
        var tinted = StoredColor.TryRead(SaveKeys.Rimcolor, out var c);
        foreach (var r in rims)
        {
            if (r.GetComponent<SpriteDisplay>() is not { } sprite) continue;
            if (index >= 0 && index < rimstexture.Count) sprite.Sprite = rimstexture[index];
            if (tinted) sprite.Color = c;
        }
    }

    void Applyflag()
    {
        setuplog.Add(nameof(Applyflag));
        var index = SaveKeys.Lastflagunlocked.Get();
        if (flag?.GetComponent<MeshRenderer>()?.Material is { } m && index >= 0 && index < flagtexture.Count)
            m.MainTexture = flagtexture[index];
    }

    void Applyled()
    {
        setuplog.Add(nameof(Applyled));
        if (SaveKeys.Led.Get() != 1 && Constants.currentcar != 0) return;
        if (carglow != null && StoredColor.TryRead(SaveKeys.Ledcolor, out var c))
            carglow.StartColor = c with { A = 0.2f };
    }

    void ApplyText()
    {
        setuplog.Add(nameof(ApplyText));
        if (SaveKeys.Text.Get() != 1 && Constants.currentcar != 0) return;
        // Cut and cleaned as the garage shows it: an edited save cannot stretch the plate or fill it with glyphs the font lacks.
        if (textmesh?.GetComponent<TextLabel3D>() is { } label) label.Text = PlateText.Shown(Car);
        if (StoredColor.TryRead(SaveKeys.Textcolor, out var c) && textmesh?.GetComponent<MeshRenderer>()?.Material is { } m)
            m.MainColor = c;
    }

    void applyupgradation()
    {
        setuplog.Add(nameof(applyupgradation));
        if (CurrentCar?.GetComponent<VehicleController>() is not { } vc) return;
        vc.EngineMaxPower += Setup.SpeedUpgrade * SetupRanges.UpgradeBonus;
        vc.BrakeMaxTorque += Setup.BrakeUpgrade * SetupRanges.UpgradeBonus;
    }
}
