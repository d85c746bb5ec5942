using Trailbreaker.Game.Boot;
using Trailbreaker.Game.Run;
using Trailbreaker.Platform.Ads;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Hosting;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Tests;

/// <summary>A fresh engine with the game's content registered and an in-memory store: a new run of the game.</summary>
public abstract class GameFixture : IDisposable
{
    public const float Frame = 1 / 60f;

    protected GameFixture()
    {
        Log.ToConsole = false;
        Log.ClearRecent();
        GameSession.Reset();
        GameContent.Register(new GameOptions());
    }

    public virtual void Dispose()
    {
        // A test may switch adverts off or make them fail; the next one starts with the stand-in as shipped.
        AdSettings.Reset();
        GameSession.Reset();
        GC.SuppressFinalize(this);
    }

    /// <summary>One press of Esc in a frame of its own, as a player gives it.</summary>
    protected static void Esc()
    {
        InputState.BeginFrame();
        InputState.TapKey(Key.Escape);
        Engine.Frame(Frame);
        InputState.BeginFrame();
    }

    protected static void Frames(int n)
    {
        for (var i = 0; i < n; i++) Engine.Frame(Frame);
    }

    /// <summary>Runs frames for that many seconds of real time.</summary>
    protected static void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / Frame));

    /// <summary>Runs frames until the condition holds; false if it did not within the limit (seconds of real time).</summary>
    protected static bool RunUntil(Func<bool> condition, float limit = 30)
    {
        for (var t = 0f; t < limit; t += Frame)
        {
            if (condition()) return true;
            Engine.Frame(Frame);
        }
        return condition();
    }

    protected static void Click(string name)
    {
        var r = UiControls.Click(name);
        Assert.True(r.Ok, $"click {name}: {r}");
    }
}
