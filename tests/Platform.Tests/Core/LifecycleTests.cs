/*
 * Drives the engine frame by frame and checks when component handlers run and how clocks, waits
 * and delayed calls advance. Recorder writes its handler calls into one static journal, so a test
 * can compare the order across several objects. LifecycleTests clears that journal before each
 * test, while TimeTests leaves it to the tests that use it. Time moves when a test calls
 * Engine.Frame, by the length it passes, so the counts do not depend on the speed of the machine.
 */
using System.Collections;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Tests.Core;

/// <summary>Records every handler call into a shared journal.</summary>
sealed class Recorder : Behaviour
{
    public static readonly List<string> Journal = new();
    public string Label = "?";
    /// <summary>
    /// Tells whether Label had been set by the time OnCreate ran; it compares with the default, so
    /// a test must not use ? as a label.
    /// </summary>
    public bool SeenFieldAtCreate;
    public int Frames;

    protected internal override void OnCreate() { SeenFieldAtCreate = Label != "?"; Journal.Add(Label + ":create"); }
    protected internal override void OnEnabled() => Journal.Add(Label + ":enabled");
    protected internal override void OnFirstRun() => Journal.Add(Label + ":first");
    protected internal override void OnFrame() { Frames++; Journal.Add(Label + ":frame"); }
    protected internal override void OnLateFrame() => Journal.Add(Label + ":late");
    protected internal override void OnFixedStep() => Journal.Add(Label + ":fixed");
    protected internal override void OnDisabled() => Journal.Add(Label + ":disabled");
    protected internal override void OnDestroyed() => Journal.Add(Label + ":destroyed");
}

public class LifecycleTests
{
    public LifecycleTests()
    {
        Engine.Reset();
        Log.ToConsole = false;
        Recorder.Journal.Clear();
    }

    static Recorder Make(string label, SceneObject? parent = null)
    {
        var o = new SceneObject(label, parent);
        // The callback runs before OnCreate, so the first entry already carries the label.
        return o.AddComponent<Recorder>(r => r.Label = label);
    }

    [Fact]
    public void Handlers_run_in_order_create_enabled_first_fixed_frame_late()
    {
        Make("a");
        Engine.Frame(1 / 60f);
        Assert.Equal(new[] { "a:create", "a:enabled", "a:first", "a:fixed", "a:frame", "a:late" }, Recorder.Journal);
    }

    [Fact]
    public void Template_handlers_run_after_the_whole_tree_is_built()
    {
        Templates.Register("Menus/Thing", () =>
        {
            var root = new SceneObject("Thing");
            var r = root.AddComponent<Recorder>();
            // Labels are set after AddComponent here, yet OnCreate sees them: handlers wait until
            // the builder returns, then run parent before child, each with create and enabled
            // together.
            r.Label = "root";
            var child = new SceneObject("Child", root);
            child.AddComponent<Recorder>().Label = "child";
            return root;
        });
        var made = Templates.Create("Menus/Thing")!;
        Assert.True(made.GetComponent<Recorder>()!.SeenFieldAtCreate);
        Assert.Equal(new[] { "root:create", "root:enabled", "child:create", "child:enabled" }, Recorder.Journal);
    }

    [Fact]
    public void Missing_template_logs_and_creates_nothing()
    {
        var before = Engine.ObjectCount;
        Assert.Null(Templates.Create("Menus/Nope"));
        Assert.Equal(before, Engine.ObjectCount);
        Assert.Contains(Log.Recent, l => l.Level == LogLevel.Error && l.Text.Contains("Menus/Nope"));
    }

    [Fact]
    public void Inactive_object_waits_for_activation_before_create()
    {
        var holder = new SceneObject("holder");
        holder.SetActive(false);
        var r = Make("x", holder);
        Engine.Frame(1 / 60f);
        Assert.Empty(Recorder.Journal);
        holder.SetActive(true);
        Engine.Frame(1 / 60f);
        // Just both ends of the journal are compared, so the number of fixed steps between first
        // and frame does not matter.
        Assert.Equal(new[] { "x:create", "x:enabled", "x:first" }, Recorder.Journal.Take(3));
        Assert.Equal(new[] { "x:frame", "x:late" }, Recorder.Journal.TakeLast(2));
        holder.SetActive(false);
        Assert.Equal("x:disabled", Recorder.Journal[^1]);
        Engine.Frame(1 / 60f);
        Assert.Equal(1, r.Frames);
    }

    [Fact]
    public void Destroy_is_deferred_to_end_of_frame_but_hides_from_lookups_at_once()
    {
        var r = Make("gone");
        r.Owner.Tag = "t";
        Engine.Frame(1 / 60f);
        // Destroyed between frames, the object is gone from lookups at once, but its handler waits
        // for the next Frame, in which it gets no OnFrame any more.
        SceneObject.Destroy(r.Owner);
        Assert.Null(SceneObject.FindWithTag("t"));
        Assert.DoesNotContain("gone:destroyed", Recorder.Journal);
        Engine.Frame(1 / 60f);
        Assert.Contains("gone:destroyed", Recorder.Journal);
        Assert.Equal(1, r.Frames);
    }

    [Fact]
    public void Lookups_see_active_objects_only_first_in_order()
    {
        var a = new SceneObject("a") { Tag = "car" };
        var b = new SceneObject("b") { Tag = "car" };
        var c = new SceneObject("c", b) { Tag = "car" };
        Assert.Same(a, SceneObject.FindWithTag("car"));
        a.SetActive(false);
        Assert.Same(b, SceneObject.FindWithTag("car"));
        Assert.Equal(new[] { b, c }, SceneObject.FindAllWithTag("car"));
        b.SetActive(false);
        Assert.Null(SceneObject.FindWithTag("car"));
        Assert.Null(SceneObject.Find("c"));
    }

    [Fact]
    public void Disabled_component_gets_create_but_no_first_run_until_enabled()
    {
        var o = new SceneObject("o");
        o.AddComponent<Recorder>(r => { r.Label = "r"; r.Enabled = false; });
        Engine.Frame(1 / 60f);
        Assert.Equal(new[] { "r:create" }, Recorder.Journal);
        o.GetComponent<Recorder>()!.Enabled = true;
        Engine.Frame(1 / 60f);
        Assert.Equal(new[] { "r:create", "r:enabled", "r:first" }, Recorder.Journal.Take(3));
        Assert.Equal("r:frame", Recorder.Journal[^2]);
    }
}

public class TimeTests
{
    public TimeTests()
    {
        Engine.Reset();
        Log.ToConsole = false;
    }

    /// <summary>
    /// Adds nothing of its own; sequences and delayed calls need some behaviour to run on.
    /// </summary>
    sealed class Host : Behaviour { }

    static IEnumerator Mark(List<string> into, Wait wait, string label)
    {
        yield return wait;
        into.Add(label);
    }

    [Fact]
    public void Time_scale_stops_game_time_and_fixed_steps_but_not_real_time()
    {
        new SceneObject("c").AddComponent<Recorder>(r => r.Label = "c");
        Engine.Frame(0.1f);
        var fixedBefore = Recorder.Journal.Count(j => j == "c:fixed");
        // A 0.1 s frame holds ten fixed steps. At scale 0 the 60 frames below add none, while real
        // time goes on to 0.1 + 60 / 60 = 1.1 s.
        Assert.Equal(10, fixedBefore);
        Clock.Scale = 0;
        var game = Clock.Time;
        for (var i = 0; i < 60; i++) Engine.Frame(1 / 60f);
        Assert.Equal(game, Clock.Time);
        Assert.Equal(fixedBefore, Recorder.Journal.Count(j => j == "c:fixed"));
        Assert.Equal(1.1, Clock.RealTime, 5);
        Recorder.Journal.Clear();
    }

    [Fact]
    public void A_stalled_frame_is_capped_so_physics_cannot_snowball()
    {
        new SceneObject("c").AddComponent<Recorder>(r => r.Label = "c");
        Recorder.Journal.Clear();
        Engine.Frame(5f);
        Assert.Equal((float)Clock.MaxFrameTime, Clock.Delta, 5);
        // At ten steps per 0.1 s, 5 s would ask for 500 steps; the capped frame must still take at
        // least one but not exceed the limit.
        Assert.InRange(Recorder.Journal.Count(j => j == "c:fixed"), 1, Engine.MaxFixedStepsPerFrame);
        // The time scale test counts fixed steps without clearing first, so entries left here
        // would add to its ten.
        Recorder.Journal.Clear();
    }

    [Fact]
    public void Sequences_wait_for_game_seconds_real_seconds_and_frames()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var seen = new List<string>();
        host.StartSequence(Mark(seen, Wait.Seconds(1), "game"));
        host.StartSequence(Mark(seen, Wait.RealSeconds(1), "real"));
        Clock.Scale = 0;
        // 70 frames are 1.17 s, enough for a 1 s wait. With the scale at 0 the real-time wait
        // alone can end in them.
        for (var i = 0; i < 70; i++) Engine.Frame(1 / 60f);
        Assert.Equal(new[] { "real" }, seen);
        Clock.Scale = 1;
        for (var i = 0; i < 70; i++) Engine.Frame(1 / 60f);
        Assert.Equal(new[] { "real", "game" }, seen);
    }

    [Fact]
    public void Sequence_ends_when_its_object_is_destroyed()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var fired = false;
        host.After(0.5f, () => fired = true);
        Engine.Frame(0.1f);
        SceneObject.Destroy(host.Owner);
        // One more second runs well past the 0.5 s delay, so the call would have come if the
        // sequence were still alive.
        for (var i = 0; i < 60; i++) Engine.Frame(1 / 60f);
        Assert.False(fired);
    }

    [Fact]
    public void Delayed_call_fires_once_after_its_delay()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var count = 0;
        host.After(0.5f, () => count++);
        // 29 frames are 0.483 s, just short of the delay. The 40 after them bring the total to
        // 1.15 s, long enough for a repeating call to show up a second time.
        for (var i = 0; i < 29; i++) Engine.Frame(1 / 60f);
        Assert.Equal(0, count);
        for (var i = 0; i < 40; i++) Engine.Frame(1 / 60f);
        Assert.Equal(1, count);
    }
}
