using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Trailbreaker.Platform.Audio;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Game.Ui;

/// <summary>
/// The screen manager of a scene: creates screen templates by name (at once or after a delay), switches
/// objects on and off, owns the driving HUD and the button click.
/// </summary>
public class UIManager : Behaviour
{
    public static UIManager? Instance;

    [SuppressMessage("Style", "IDE1006", Justification = "Named as the scenes, controls, saves and scripts know it.")]
    public SceneObject? hudmenu;
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the scenes, controls, saves and scripts know it.")]
    public AudioSource? buttonsound;

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    public static SceneObject? CreateScreen(string name) => Templates.Create("Menus/" + name);

    /// <summary>A sequence that waits <paramref name="delay"/> seconds of game time, then creates the screen; run it on the caller's object.</summary>
    public IEnumerator CreateScreenAfter(float delay, string name)
    {
        yield return Wait.Seconds(delay);
        CreateScreen(name);
    }

    public static void EnableMenuusingtag(string tag) => SceneObject.FindWithTag(tag)?.SetActive(true);

    public static void DisableMenuusingtag(string tag) => SceneObject.FindWithTag(tag)?.SetActive(false);

    public static void EnableMenuusingname(string name) => FirstChild(name)?.SetActive(true);

    public static void DisableMenuusingname(string name) => FirstChild(name)?.SetActive(false);

    static SceneObject? FirstChild(string name) =>
        SceneObject.Find(name) is { ChildCount: > 0 } o ? o.GetChild(0) : null;

    public void Enablehudmenu()
    {
        if (hudmenu != null && !hudmenu.ActiveSelf) hudmenu.SetActive(true);
    }

    public void DisableHudmenu()
    {
        if (hudmenu != null && hudmenu.ActiveSelf) hudmenu.SetActive(false);
    }

    public void SceneToLoad()
    {
        Log.Info("laodscene");
        if (loading.instance != null)
            StartSequence(loading.instance.loadsceneasync());
    }

    [SuppressMessage("Style", "IDE1006", Justification = "Named as the scenes, controls, saves and scripts know it.")]
    public void btnsound() => buttonsound?.Play();
}
