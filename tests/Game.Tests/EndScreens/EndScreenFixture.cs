using Trailbreaker.Game.EndScreens;
using Trailbreaker.Game.Ui;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Storage;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Tests.EndScreens;

/// <summary>The end screens over a driving scene stand-in: a screen manager with a HUD, the game running.</summary>
public abstract class EndScreenFixture : GameFixture
{
    protected readonly SceneObject Hud;

    protected EndScreenFixture()
    {
        Trailbreaker.Platform.Audio.AudioListener.Reset();
        Clock.Scale = 1;
        Hud = ScreenKit.Canvas("DrivingHud");
        Hud.Tag = "hudmenu";
        PauseTemplate.AddPauseButton(Hud);
        SceneParts.ScreenManager(Hud);
    }

    public override void Dispose()
    {
        Trailbreaker.Platform.Audio.AudioListener.Reset();
        base.Dispose();
    }

    /// <summary>What the garage's first run writes on a fresh store.</summary>
    protected static void GarageFirstRun()
    {
        Store.SetFloat("music", 0.5f);
        Store.SetFloat("sound", 0.5f);
        Store.SetInt("score", 5000);
        Store.SetInt("checkvolume", 1);
    }

    protected static int Count(string screen) =>
        Scenes.Active.AllObjects().Count(o => o.Name == screen && o.Parent == null && !o.IsDestroyed);

    protected static T Find<T>(string path) where T : class =>
        UiControls.Find(path)?.GetComponent<T>() ?? throw new Xunit.Sdk.XunitException("no " + typeof(T).Name + " at " + path);
}
