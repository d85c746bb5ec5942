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
