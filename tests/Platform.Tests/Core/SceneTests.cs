using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Tests.Core;

public class SceneTests
{
    public SceneTests()
    {
        Engine.Reset();
        Log.ToConsole = false;
        Recorder.Journal.Clear();
    }

    static IEnumerable<object?> Slow(Scene s, string label, int slices)
    {
        for (var i = 0; i < slices; i++)
        {
            new SceneObject($"{label}{i}").AddComponent<Recorder>(r => r.Label = $"{label}{i}");
            yield return (i + 1) / (float)slices;
            yield return null;
        }
    }

    [Fact]
    public void Async_load_reports_progress_up_to_point_nine_then_switches_at_end_of_frame()
    {
        Scenes.Register(1, s => Slow(s, "one", 4));
        Scenes.Register(2, s => Slow(s, "two", 4));
        Scenes.LoadNow(1);
        Assert.Equal(1, Scenes.Active.Number);
        var op = Scenes.LoadAsync(2);
        var seen = new List<float>();
        while (!op.IsDone)
        {
            Engine.Frame(1 / 60f);
            seen.Add(op.Progress);
        }
        Assert.Equal(2, Scenes.Active.Number);
        Assert.Contains(0.9f, seen);
        Assert.All(seen, p => Assert.InRange(p, 0f, 1f));
        Assert.Equal(1f, seen[^1]);
        // The new scene's objects ran no handler while it was being built.
        var firstTwo = Recorder.Journal.IndexOf("two0:create");
        Assert.True(Recorder.Journal.IndexOf("one0:destroyed") < firstTwo);
        Assert.Null(SceneObject.Find("one0"));
        Assert.NotNull(SceneObject.Find("two3"));
    }

    [Fact]
    public void Survivors_move_into_the_new_scene()
    {
        Scenes.Register(1, s => Slow(s, "one", 1));
        Scenes.Register(2, s => Slow(s, "two", 1));
        Scenes.LoadNow(1);
        var keeper = new SceneObject("keeper");
        keeper.AddComponent<Recorder>(r => r.Label = "keeper");
        SceneObject.SurviveLoads(keeper);
        var op = Scenes.LoadAsync(2);
        while (!op.IsDone) Engine.Frame(1 / 60f);
        Assert.Same(keeper, SceneObject.Find("keeper"));
        Assert.DoesNotContain("keeper:destroyed", Recorder.Journal);
        Assert.Equal(2, keeper.Scene.Number);
    }

    [Fact]
    public void Unknown_scene_is_refused_and_the_current_scene_stays()
    {
        Scenes.Register(1, s => Slow(s, "one", 1));
        Scenes.LoadNow(1);
        var op = Scenes.LoadAsync(7);
        Assert.True(op.Failed);
        Engine.Frame(1 / 60f);
        Assert.Equal(1, Scenes.Active.Number);
        Assert.Contains(Log.Recent, l => l.Level == LogLevel.Error && l.Text.Contains("scene 7"));
    }

    // Headless, a frame takes no real time: a load takes the frames its builder asks for (one per null), however slow
    // its steps and its worker are. Counted by the wall clock, a busy machine added frames, and everything that
    // counts frames or game time after the load came out differently from one run to the next.
    [Fact]
    public void A_headless_load_takes_the_frames_its_builder_asks_for_however_slow_its_steps_and_its_worker()
    {
        IEnumerable<object?> Build(Scene s)
        {
            for (var i = 0; i < 3; i++)
            {
                // Each step outlasts the slice a window gives the build in a frame.
                Thread.Sleep((int)Engine.LoadSliceMs + 5);
                yield return (i + 1) / 4f;
            }
            yield return Task.Delay(60);
            yield return null;
            new SceneObject("built");
        }
        Scenes.Register(1, s => Slow(s, "one", 1));
        Scenes.Register(2, Build);
        Scenes.LoadNow(1);
        var op = Scenes.LoadAsync(2);
        var frames = 0;
        while (!op.IsDone && frames < 100)
        {
            Engine.Frame(1 / 60f);
            frames++;
        }
        Assert.Equal(2, frames);
        Assert.NotNull(SceneObject.Find("built"));
    }

    // Carried over, what was left of the old scene's last fixed step shifted every step of the new scene against its
    // frames (and the inputs they bring) by however long the load took.
    [Fact]
    public void A_new_scene_takes_its_fixed_steps_from_its_own_first_frame_whatever_the_old_scene_left()
    {
        IEnumerable<object?> Build(Scene s)
        {
            new SceneObject("two").AddComponent<Recorder>(r => r.Label = "two");
            yield break;
        }
        Scenes.Register(1, s => Slow(s, "one", 1));
        Scenes.Register(2, Build);
        Scenes.LoadNow(1);
        Engine.Frame(1 / 60f);
        Scenes.LoadAsync(2);
        // One step and a third of one in the old scene, and the switch at the end of the frame.
        Engine.Frame(1 / 60f);
        Assert.Equal(2, Scenes.Active.Number);
        int Steps() => Recorder.Journal.Count(e => e == "two:fixed");
        var expected = new[] { 1, 3, 5, 6, 8 };
        foreach (var total in expected)
        {
            Engine.Frame(1 / 60f);
            Assert.Equal(total, Steps());
        }
    }

    // In the window, the loading screen hands its spare time to the load's worker between frames. Work that comes in
    // then is taken up at once: waiting for the next frame to go on drew one more loading frame (20 to 35 ms of a
    // level's load) only to get there. Work that does not come in leaves the load where it was.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Work_that_comes_in_while_the_loading_screen_waits_is_taken_up_and_switched_to_before_the_next_frame(bool comesIn)
    {
        using var gate = new ManualResetEventSlim();
        var work = Task.Run(() => gate.Wait());
        IEnumerable<object?> Build(Scene s)
        {
            new SceneObject("before the work");
            yield return work;
            new SceneObject("after the work").AddComponent<Recorder>(r => r.Label = "after");
        }
        Scenes.Register(1, s => Slow(s, "one", 1));
        Scenes.Register(2, Build);
        Scenes.LoadNow(1);
        App.Windowed = true;
        try
        {
            var op = Scenes.LoadAsync(2);
            Engine.Frame(1 / 60f);
            Assert.Equal(1, Scenes.Active.Number);
            if (comesIn) gate.Set();
            Engine.WaitForLoadWork(comesIn ? 5000 : 20);
            Assert.Equal(comesIn ? 2 : 1, Scenes.Active.Number);
            Assert.Equal(comesIn, op.IsDone);
            // Switched to as at the end of a frame: the new scene's objects were created and nothing of the old is left.
            Assert.Equal(comesIn, Recorder.Journal.Contains("after:create"));
            Assert.Equal(!comesIn, SceneObject.Find("one0") != null);
            gate.Set();
            while (!op.IsDone) Engine.Frame(1 / 60f);
            Assert.NotNull(SceneObject.Find("after the work"));
        }
        finally
        {
            App.Windowed = false;
        }
    }

    [Fact]
    public void Builder_can_wait_for_work_on_another_thread()
    {
        int[]? data = null;
        IEnumerable<object?> Build(Scene s)
        {
            var t = Task.Run(() => data = Enumerable.Range(0, 1000).ToArray());
            yield return t;
            new SceneObject("made" + data!.Length);
        }
        Scenes.Register(3, Build);
        var op = Scenes.LoadAsync(3);
        for (var i = 0; i < 600 && !op.IsDone; i++)
        {
            Thread.Sleep(1);
            Engine.Frame(1 / 60f);
        }
        Assert.NotNull(SceneObject.Find("made1000"));
    }
}
