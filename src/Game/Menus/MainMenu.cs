using System.Diagnostics.CodeAnalysis;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Ui;
using Trailbreaker.Platform.Audio;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Menus;

/// <summary>
/// What a switch button shows: its icon, the colour of its face and its caption. The button's own Image is the
/// face; its "Icon" child shows the icon and its "Label" child the caption.
/// </summary>
public sealed record MenuPicture(UiIcon Icon, UiColor Face, string Caption)
{
    public void ShowOn(SceneObject? button)
    {
        if (button == null) return;
        if (button.GetComponent<Image>() is { } face) face.Color = Face;
        if (button.FindChild("Icon")?.GetComponent<Image>() is { } icon) icon.Icon = Icon;
        if (button.FindChild("Label")?.GetComponent<Text>() is { } label) label.Value = Caption;
    }

    /// <summary>Whether the button shows this picture now.</summary>
    public bool IsShownOn(SceneObject? button) =>
        button?.FindChild("Icon")?.GetComponent<Image>() is { } icon && icon.Icon == Icon
        && button.FindChild("Label")?.GetComponent<Text>() is { } label && label.Value == Caption;
}

/// <summary>
/// The main menu: music and sound switches whose pictures show their state, Play (opens the next screen) and
/// Quit. The switch states live only in the store; each start re-reads them. A stored "music" int other than 0 or
/// 1 leaves the music switch alone. The sound switch is one of the sound's three controls (see
/// <see cref="SoundSetting"/>): it shows on while any sound plays, and nothing stored is a new game, on. "music" is shared with the garage's volume slider
/// (see <see cref="MusicSetting"/>): the switch reads as on while the garage's volume is above 0, and turns
/// the music on at the garage's level.
/// </summary>
[SuppressMessage("Style", "IDE1006", Justification = "Named as the scenes, controls, saves and scripts know it.")]
public class MainMenu : Behaviour
{
    public string objectToInstantiate = "";
    public AudioSource? bgmusic;
    public SceneObject? musicbtn;
    public SceneObject? soundbtn;
    public MenuPicture? musicon;
    public MenuPicture? musicoff;
    public MenuPicture? soundon;
    public MenuPicture? soundoff;

    protected override void OnFirstRun()
    {
        bgmusic = SceneObject.FindWithTag("menumusic")?.GetComponent<AudioSource>();
        if (bgmusic == null)
            Log.Warning("The main menu found no menu music (an object tagged \"menumusic\" with an audio source)");
        switch (MusicSetting.SwitchedOn)
        {
            case false:
                SetMusicVolume(0);
                musicoff?.ShowOn(musicbtn);
                break;
            case true:
                SetMusicVolume(MusicSetting.Volume);
                musicon?.ShowOn(musicbtn);
                break;
        }
        // The listener's master volume is the fail card's mute; a menu reached from there plays again.
        AudioListener.Volume = 1;
        SoundSetting.Apply();
        ShowSound();
    }

    bool? shownSound;

    void ShowSound()
    {
        shownSound = SoundSetting.SwitchedOn;
        (shownSound.Value ? soundon : soundoff)?.ShowOn(soundbtn);
    }

    /// <summary>The settings screen opens over the menu and its "Sound" row is the same volume: the switch follows it.</summary>
    protected override void OnFrame()
    {
        if (shownSound != SoundSetting.SwitchedOn) ShowSound();
    }

    void SetMusicVolume(float v)
    {
        if (bgmusic != null) bgmusic.Volume = v;
    }

    public void Play()
    {
        UIManager.CreateScreen(objectToInstantiate);
        SceneObject.Destroy(Owner);
    }

    public void Quit() => App.Quit();

    public void Music()
    {
        switch (MusicSetting.SwitchedOn)
        {
            case false:
                MusicSetting.SetSwitch(true);
                SetMusicVolume(MusicSetting.Volume);
                musicon?.ShowOn(musicbtn);
                break;
            case true:
                MusicSetting.SetSwitch(false);
                SetMusicVolume(0);
                musicoff?.ShowOn(musicbtn);
                break;
        }
    }

    public void Sound()
    {
        SoundSetting.SetSwitch(!SoundSetting.SwitchedOn);
        ShowSound();
    }
}
