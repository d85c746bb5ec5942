using System.Diagnostics.CodeAnalysis;
using Trailbreaker.Game.Records;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Game.Driving;

/// <summary>
/// The saved vehicle setup, applied at the first frame in a fixed order. Each step is the vehicle dressing's
/// (<see cref="VehicleDressing"/>, the same the garage's turntable uses), put on the chosen vehicle as the road
/// wears it.
/// </summary>
public partial class GameManager
{
    /// <summary>Names of the set-up steps in the order they ran this run (tests check the order).</summary>
    internal readonly List<string> SetupLog = new();

    /// <summary>The chosen vehicle's dressing, made when the level's first frame binds the vehicle's parts.</summary>
    VehicleDressing? dressing;

    /// <summary>
    /// The setup this run drives with: the stored one, or a replay's own. Read once at the first frame, before
    /// the set-up steps below apply it.
    /// </summary>
    public VehicleSetup Setup { get; private set; } = VehicleSetup.FirstRun;

    void ReadSetup()
    {
        RunRecorder.SetupInUse = Setup = ReplaySession.Current?.Record.Setup ?? VehicleSetup.Stored(Constants.ChosenVehicle);
        if (dressing != null) dressing.Setup = Setup;
    }

    /// <summary>
    /// A look step runs when its kind is switched on, and always on a vehicle that keeps its parts; inside, the
    /// glow and the plate also ask that they were bought (<see cref="VehicleDressing.Dresses"/>).
    /// </summary>
    static bool LookStepRuns(CosmeticKind kind) =>
        VehicleDressing.SwitchedOn(kind) || VehicleRoster.KeepsCosmeticParts(Constants.ChosenVehicle);

    [SuppressMessage("Style", "IDE1006", Justification = "Named as the scenes, controls, saves and scripts know it.")]
    public void checkcustomizationdefault()
    {
        SetupLog.Add(nameof(checkcustomizationdefault));
        // The body's material comes from the garage as the garage left it.
        dressing?.DefaultLook(body: null);
    }

    void getwheels()
    {
        SetupLog.Add(nameof(getwheels));
        dressing?.BindWheels();
    }

    void ChangeSpringval()
    {
        SetupLog.Add(nameof(ChangeSpringval));
        dressing?.Springs();
    }

    void Applytyreoffset()
    {
        SetupLog.Add(nameof(Applytyreoffset));
        // The scene is loaded afresh for each run, so the rig takes the gap on its authored scale.
        dressing?.Gap();
    }

    void applytyreradius()
    {
        SetupLog.Add(nameof(applytyreradius));
        if (dressing == null) return;
        dressing.TyreRadius(widenTyres: true);
        var shown = dressing.VisibleWheels?.ChildCount ?? 0;
        for (var i = 0; i < shown; i++)
            Log.Info("radius" + shown);
    }

    void applyrims()
    {
        SetupLog.Add(nameof(applyrims));
        dressing?.DressRims(rimstexture);
    }

    void Applyflag()
    {
        SetupLog.Add(nameof(Applyflag));
        dressing?.DressFlag(flagtexture);
    }

    void Applyled()
    {
        SetupLog.Add(nameof(Applyled));
        dressing?.DressGlow();
    }

    void ApplyText()
    {
        SetupLog.Add(nameof(ApplyText));
        dressing?.DressPlate();
    }

    void applyupgradation()
    {
        SetupLog.Add(nameof(applyupgradation));
        dressing?.Upgrades();
    }
}
