using System.Globalization;
using Trailbreaker.Game.Records;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Ui;
using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Driving;

/// <summary>
/// The replay viewer, the driving scene's state while a replay is current: it runs the physics at the chosen
/// speed (×0.25 to ×4) or not at all, one step at a time, or ahead to a point of the timeline, while game time
/// and the cameras run on (so the orbit view turns freely while paused). Going back on the timeline plays the
/// run again from its start up to there: a replay is the simulation, and the simulation only runs forward.
/// Keys: Space pause, . one step, ← → five seconds back or on, - + speed, C camera, Esc leave.
/// </summary>
public class ReplayViewer : Behaviour
{
    public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f, 4f];

    /// <summary>Most steps run ahead in one frame while seeking in the window (a frame of level 15 stays short).</summary>
    const int SeekStepsPerFrame = 400;

    /// <summary>Seconds a press of ← or → moves along the timeline.</summary>
    const float SeekJump = 5f;

    public Text? Title, State, TimeText, SpeedText, PlayLabel;
    public Slider? Timeline;

    public static ReplayViewer? Instance { get; private set; }

    int speedIndex = 2;
    bool paused;
    int seekTarget = -1;
    bool flat;
    ReplaySession? session;

    public ReplaySession? Session => session;
    public float Speed => Speeds[speedIndex];
    public bool Paused => paused;
    public bool Seeking => seekTarget >= 0;

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
        Engine.FixedStepScale = 1;
    }

    protected override void OnFirstRun()
    {
        session = ReplaySession.Current;
        if (session == null) return;
        if (Timeline != null)
        {
            Timeline.Min = 0;
            Timeline.Max = session.Record.Steps;
            Timeline.WholeNumbers = true;
            Timeline.ValueChanged += v => Seek((int)v);
        }
        if (Title != null)
        {
            var v = VehicleRoster.TryGet(session.Record.Vehicle)?.Name ?? "?";
            var time = session.Record.Seconds is { } s ? "  ·  " + Medals.Time(s) : "";
            Title.Value = $"Replay  ·  Level {session.Record.Level}  ·  {v}{time}";
        }
        if (session.SeekTo >= 0)
        {
            seekTarget = session.SeekTo;
            session.SeekTo = -1;
            paused = true;
        }
        Apply();
    }

    /// <summary>Runs the whole replay as fast as the machine can, no pauses (headless runs and benches).</summary>
    public void RunFlat() => flat = true;

    protected override void OnFrame()
    {
        if (session == null) return;
        if (!EventSystem.KeyboardCaptured) Keys();
        if (flat)
        {
            Engine.FixedStepScale = 0;
            if (!session.Ended) Engine.ExtraFixedSteps = Math.Min(1000, session.Record.Steps - session.Step);
        }
        else if (seekTarget >= 0)
        {
            var left = seekTarget - session.Step;
            if (left > 0) Engine.ExtraFixedSteps = App.Headless ? left : Math.Min(left, SeekStepsPerFrame);
            else seekTarget = -1;
            Apply();
        }
        else if (session.Ended && !paused)
        {
            paused = true;
            Apply();
        }
        Show();
    }

    void Keys()
    {
        if (InputState.KeyPressed(Key.Space)) PlayPause();
        if (InputState.KeyRepeated(Key.Period)) Step();
        if (InputState.KeyRepeated(Key.Right)) Seek(session!.Step + (int)(SeekJump / session.Record.StepSeconds));
        if (InputState.KeyRepeated(Key.Left)) Seek(session!.Step - (int)(SeekJump / session.Record.StepSeconds));
        if (InputState.KeyPressed(Key.Equal) || InputState.KeyPressed(Key.KpAdd)) Faster();
        if (InputState.KeyPressed(Key.Minus) || InputState.KeyPressed(Key.KpSubtract)) Slower();
    }

    /// <summary>The physics runs at the speed unless paused or seeking (then the seek's steps run).</summary>
    void Apply() => Engine.FixedStepScale = paused || seekTarget >= 0 ? 0 : Speed;

    public void PlayPause()
    {
        if (session == null) return;
        if (session.Ended)
        {
            // At the end, play means from the start again.
            paused = false;
            Seek(0);
            return;
        }
        paused = !paused;
        Apply();
    }

    /// <summary>One physics step, paused.</summary>
    public void Step()
    {
        if (session == null || session.Ended || seekTarget >= 0) return;
        paused = true;
        Apply();
        Engine.ExtraFixedSteps = 1;
    }

    public void Faster()
    {
        speedIndex = Math.Min(Speeds.Length - 1, speedIndex + 1);
        Apply();
    }

    public void Slower()
    {
        speedIndex = Math.Max(0, speedIndex - 1);
        Apply();
    }

    /// <summary>To a step of the timeline: on from here, or from the start again for one behind.</summary>
    public void Seek(int step)
    {
        if (session == null) return;
        step = Math.Clamp(step, 0, session.Record.Steps);
        if (step == session.Step) return;
        if (step > session.Step)
        {
            seekTarget = step;
            Apply();
            return;
        }
        session.SeekTo = step;
        Engine.FixedStepScale = 0;
        Constants.scenetoload = SceneNumbers.Driving;
        UIManager.CreateScreen("Loading");
    }

    /// <summary>Leaves the viewer for where the replay was opened from.</summary>
    public void Exit()
    {
        var exit = session?.ExitScene ?? SceneNumbers.Garage;
        ReplaySession.Stop();
        Engine.FixedStepScale = 1;
        Constants.scenetoload = exit;
        UIManager.CreateScreen("Loading");
    }

    /// <summary>Drives this level from its start, out of the viewer.</summary>
    public void Drive()
    {
        ReplaySession.Stop();
        Engine.FixedStepScale = 1;
        Constants.scenetoload = SceneNumbers.Driving;
        UIManager.CreateScreen("Loading");
    }

    string lastState = "";
    int lastStep = -1;

    void Show()
    {
        var s = session!;
        var ci = CultureInfo.InvariantCulture;
        if (s.Step != lastStep)
        {
            lastStep = s.Step;
            Timeline?.SetValueWithoutNotify(s.Step);
            if (TimeText != null)
                TimeText.Value = string.Create(ci, $"{Medals.Time(s.Step * s.Record.StepSeconds)} / {Medals.Time(s.Record.Steps * s.Record.StepSeconds)}")
                                 + (s.Record.StartStep >= 0 ? "   clock " + Medals.Time(s.Record.ClockAt(s.Step)) : "");
        }
        if (SpeedText != null) SpeedText.Value = Speed < 1 ? string.Create(ci, $"×{Speed:0.##}") : string.Create(ci, $"×{Speed:0}");
        if (PlayLabel != null) PlayLabel.Value = s.Ended ? "Again" : paused ? "Play" : "Pause";
        var now = seekTarget >= 0 ? "Seeking…"
            : s.Simulating ? $"Re-run from the recorded inputs, matching the recording ({s.CheckpointsMatched} of {s.Record.Checkpoints.Length} checkpoints so far)"
            : "From the recorded poses: " + s.Fallback;
        if (now != lastState && State != null)
        {
            lastState = now;
            State.Value = now;
        }
    }
}
