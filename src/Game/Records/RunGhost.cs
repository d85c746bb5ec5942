using Trailbreaker.Game.Run;
using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Rendering;

namespace Trailbreaker.Game.Records;

/// <summary>
/// The ghost: the level's best run drawn beside the player as its own vehicle at half opacity, moved along the
/// run's kept poses by the run clock (it sets off when the player does), never a body, so it touches nothing.
/// Off in replays and when the player switched it off in Settings.
/// </summary>
public class RunGhost : Behaviour
{
    /// <summary>The ghost's opacity.</summary>
    public const float Opacity = 0.5f;

    public static RunGhost? Instance { get; private set; }

    /// <summary>No ghost from an earlier run of the game.</summary>
    internal static void ResetRun() => Instance = null;

    RunRecord? record;
    SceneObject? shell;

    /// <summary>The shown ghost's vehicle, or null when there is none.</summary>
    public SceneObject? Shell => shell;

    public RunRecord? Record => record;

    /// <summary>The ghost is shown unless switched off in Settings (it is on until the player says otherwise).</summary>
    public static bool Wanted => PlayerSettings.Ghost.Value;

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnFirstRun()
    {
        if (ReplaySession.Current != null) return;
        record = BestRuns.Record(BestRuns.LevelBest(Constants.currentlevel));
        if (RunRecorder.Current is { } recorder) recorder.Compare = record;
        if (record == null || record.Poses.Length == 0 || record.StartStep < 0) return;
        shell = VehicleRigBuilder.BuildShell(record.Vehicle);
        shell.Name = "Ghost";
        Trim(shell);
        RoadDetail.Apply(shell);
        Fade(shell);
        Place();
        shell.SetActive(Wanted);
    }

    /// <summary>
    /// Parts too small to read through a see-through body but dear to draw (the driver and hands, the steering
    /// wheel, the suspension, the plate, the rim decals): the ghost goes without them, which halves its triangles.
    /// </summary>
    static readonly HashSet<string> dropped = ["Hands", "Driver", "SteeringWheel", "Suspension", "Text", "WheelTop"];

    static void Trim(SceneObject root)
    {
        foreach (var o in root.SelfAndDescendants().ToList())
            if (dropped.Contains(o.Name)) SceneObject.Destroy(o);
    }

    /// <summary>Every drawn part gets its own copy of its material, see-through.</summary>
    static void Fade(SceneObject root)
    {
        foreach (var o in root.SelfAndDescendants())
        {
            if (o.GetComponent<MeshRenderer>() is { Material: { } m } r)
            {
                var ghost = m.Clone();
                ghost.Transparent = true;
                ghost.MainColor = m.MainColor with { A = m.MainColor.A * Opacity };
                r.Material = ghost;
            }
            if (o.GetComponent<SpriteDisplay>() is { } sprite)
                sprite.Color = sprite.Color with { A = sprite.Color.A * Opacity };
        }
    }

    protected override void OnLateFrame()
    {
        if (shell == null) return;
        var wanted = Wanted;
        if (shell.ActiveSelf != wanted) shell.SetActive(wanted);
        if (wanted) Place();
    }

    /// <summary>
    /// Where the ghost was at this moment of its own clock: both clocks start at the first pedal input, and
    /// between physics steps it is drawn as far on as the player's vehicle is.
    /// </summary>
    void Place()
    {
        if (shell == null || record == null) return;
        var steps = record.StartStep + 0.0;
        if (RunRecorder.Current is { Started: true } r)
            steps = record.StartStep + r.Seconds / record.StepSeconds + (r.Finished ? 0 : Engine.FixedStepFraction - 1);
        steps = Math.Clamp(steps, record.StartStep, record.Steps);
        var pose = record.PoseAt(steps);
        shell.Transform.Position = pose.Position;
        shell.Transform.Rotation = pose.Rotation;
    }
}
