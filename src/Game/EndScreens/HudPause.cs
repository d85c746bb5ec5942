using Trailbreaker.Game.Levels;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Ui;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.EndScreens;

/// <summary>
/// The driving HUD's pause: freezes the run and opens the pause screen. Lives on the HUD, so it hears Esc and P
/// only while the HUD is shown (never behind a pause, fail or clear screen).
/// </summary>
public class HudPause : Behaviour
{
    long shownFrame = -1;

    protected override void OnEnabled() => shownFrame = Clock.Frame;

    protected override void OnFrame()
    {
        // The Esc that resumed the pause screen in this frame brought the HUD back: it must not pause again.
        if (Clock.Frame == shownFrame || EventSystem.KeyboardCaptured || Clock.Scale == 0) return;
        if (InputState.KeyPressed(Key.Escape) || InputState.KeyPressed(Key.P)) Pause();
    }

    public void Pause()
    {
        Clock.Scale = 0;
        LevelCatalog.PrepareAhead(Constants.ChosenLevel, next: false);
        UIManager.CreateScreen("PauseMenu");
        UIManager.Instance?.DisableHudmenu();
    }
}
