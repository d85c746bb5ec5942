using System.Globalization;
using System.Numerics;
using Trailbreaker.Game.Levels;
using Trailbreaker.Game.Records;
using Trailbreaker.Game.Ui;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;
using static Trailbreaker.Game.Ui.ScreenKit;

namespace Trailbreaker.Game.Menus;

/// <summary>The menu screens of the garage scene: the main menu, the level-selection panel and the rating prompt.</summary>
public static class MenuScreens
{
    public const int LevelCount = 15;

    static readonly UiColor offColor = new(0x55, 0x52, 0x4C);

    public static readonly MenuPicture MusicOn = new(UiIcon.MusicNote, UiStyle.Forest, "Music on");
    public static readonly MenuPicture MusicOff = new(UiIcon.MusicNote, offColor, "Music off");
    public static readonly MenuPicture SoundOn = new(UiIcon.Speaker, UiStyle.Forest, "Sound on");
    public static readonly MenuPicture SoundOff = new(UiIcon.SpeakerMuted, offColor, "Sound off");

    public static void Register()
    {
        Templates.Register("Menus/MainMenu", BuildMainMenu);
        Templates.Register("Menus/LevelSelection", BuildLevelSelection);
    }

    /// <summary>
    /// The title across the top, above the garage's sign; Play, Settings and Quit in a column on the right, clear of
    /// the vehicle on the turntable; the two switches bottom left, the store links bottom right.
    /// </summary>
    static SceneObject BuildMainMenu()
    {
        var root = Canvas("MainMenu");
        Dim(root, 0.35f).GetComponent<Image>()!.RaycastTarget = false;
        var menu = root.AddComponent<MainMenu>(m =>
        {
            m.objectToInstantiate = "Garage";
            m.musicon = MusicOn;
            m.musicoff = MusicOff;
            m.soundon = SoundOn;
            m.soundoff = SoundOff;
        });
        var links = root.AddComponent<links>();

        var sun = Box(root, "Sun", Top, new Vector2(250, 8), new Vector2(130, 130), UiStyle.Sunset.WithAlpha(0.85f), 65);
        sun.GetComponent<Image>()!.Shape = ImageShape.Circle;
        sun.GetComponent<Image>()!.RaycastTarget = false;
        Label(root, "Title", "TRAILBREAKER", Top, new Vector2(0, 46), new Vector2(1100, 100), 84, bold: true, color: UiStyle.Sand).Shadow = true;
        Label(root, "Tagline", "Mud, rock and river. Find the parking zone.", Top, new Vector2(0, 140), new Vector2(900, 40), UiStyle.LabelSize,
            color: UiStyle.TextLight.WithAlpha(0.9f)).Shadow = true;

        Button(root, "Play", "Play", UiIcon.Play, Right, new Vector2(-64, -30), new Vector2(340, 96), UiStyle.Sunset, menu.Play, UiStyle.TitleSize);
        Button(root, "Settings", "Settings", UiIcon.Gear, Right, new Vector2(-64, 70), new Vector2(340, 64), UiStyle.Forest, SettingsScreen.Open);
        Button(root, "Quit", "Quit", UiIcon.Close, Right, new Vector2(-64, 146), new Vector2(340, 64), UiStyle.Mud, menu.Quit);

        var music = Button(root, "Music", MusicOn.Caption, MusicOn.Icon, BottomLeft, new Vector2(32, -32), new Vector2(230, 68), MusicOn.Face, menu.Music);
        var sound = Button(root, "Sound", SoundOn.Caption, SoundOn.Icon, BottomLeft, new Vector2(280, -32), new Vector2(230, 68), SoundOn.Face, menu.Sound);
        menu.musicbtn = music.Owner;
        menu.soundbtn = sound.Owner;

        Button(root, "rate_us", "Rate us", UiIcon.Check, BottomRight, new Vector2(-280, -32), new Vector2(230, 68), UiStyle.Mud, links.rate_us);
        Button(root, "more_games", "More games", UiIcon.Gem, BottomRight, new Vector2(-32, -32), new Vector2(230, 68), UiStyle.Mud, links.more_games);
        // Between Settings and Quit and the switches and links along the bottom.
        SaveNotice(root, Bottom, new Vector2(0, -118), 720);
        Label(root, "Version", "v" + App.Version, TopRight, new Vector2(-20, 16), new Vector2(200, 28), UiStyle.SmallSize,
            align: TextAlign.Right, color: UiStyle.TextLight.WithAlpha(0.6f));
        return root;
    }

    /// <summary>
    /// The level-selection panel, hidden until the garage shows it: a strip of 15 level cards five at a time,
    /// arrows either side, Back and "Latest" below.
    /// </summary>
    static SceneObject BuildLevelSelection()
    {
        var root = Canvas("LevelSelection");
        root.Tag = "LevelSelection";
        root.AddComponent<CanvasGroup>(g =>
        {
            g.Alpha = 0;
            g.Interactable = false;
            g.BlocksRaycasts = false;
        });
        Dim(root, 0.55f);
        var card = Card(root, "Card", new Vector2(1120, 500), "Choose a level", UiIcon.Play);
        Label(card, "Hint", "Clear a level to open the next one.", TopLeft, new Vector2(90, 74), new Vector2(700, 30), UiStyle.SmallSize,
            align: TextAlign.Left, color: UiStyle.TextLight.WithAlpha(0.7f));

        const float pitch = 170, cardW = 150, cardH = 190;
        var scrollerObj = Group(card, "Scroller", Centre, new Vector2(0, 10), new Vector2(pitch * 5 - (pitch - cardW), cardH));
        // The scroller's first child is its label: it reads which levels are in view.
        var marker = Label(scrollerObj, "Marker", "", TopRight, new Vector2(0, -36), new Vector2(400, 28), UiStyle.SmallSize,
            align: TextAlign.Right, color: UiStyle.Sand);
        marker.Bold = true;
        var strip = Group(scrollerObj, "Levels", Left, Vector2.Zero, new Vector2(pitch * LevelCount, cardH));

        var selection = root.AddComponent<LevelSelection>(s =>
        {
            s.backBtnInstantiate = "Garage";
            s.nextBtnInstantiate = "Loading";
            s.buttons = new Button?[LevelCount];
            s.parent = strip;
        });
        // Esc is Back while the panel is shown; its canvas group switches the key off with the panel.
        root.AddComponent<BackKey>(k => k.back = selection.Back);
        for (var n = 1; n <= LevelCount; n++)
            LevelCard(strip, selection, n, new Vector2((n - 1) * pitch, 0), new Vector2(cardW, cardH));

        var scroller = scrollerObj.AddComponent<SlideScroller>(s =>
        {
            s.Content = strip;
            s.SlideWidth = pitch;
            s.VisibleSlides = 5;
            s.RangeFormat = "Levels {0}–{1} of {2}";
        });
        // A screenful a press: fifteen levels are three pages, not ten presses.
        RoundButton(card, "PreviousPage", UiIcon.ArrowLeft, Left, new Vector2(36, 10), 64, UiStyle.Mud, scroller.PreviousPage);
        RoundButton(card, "NextPage", UiIcon.ArrowRight, Right, new Vector2(-36, 10), 64, UiStyle.Mud, scroller.NextPage);

        Button(card, "Back", "Back", UiIcon.ArrowLeft, BottomLeft, new Vector2(36, -30), new Vector2(200, 64), UiStyle.Mud, selection.Back);
        Button(card, "levelgap", "Latest level", UiIcon.ArrowRight, BottomRight, new Vector2(-36, -30), new Vector2(250, 64), UiStyle.Forest,
            scroller.levelgap);
        return root;
    }

    /// <summary>
    /// One level's card: "Level", its number and its name when open, and a mark once cleared; greyed with a lock and
    /// the name until the level is unlocked.
    /// </summary>
    static void LevelCard(SceneObject strip, LevelSelection selection, int n, Vector2 pos, Vector2 size)
    {
        var name = LevelCatalog.Levels.TryGetValue(n, out var def) ? def.Name : "";
        var b = Button(strip, "SelectLevel_" + n.ToString(CultureInfo.InvariantCulture), "", UiIcon.None, Left, pos, size, UiStyle.Forest,
            () => selection.SelectLevel(n));
        // Locked until the level selection's start says otherwise.
        b.Interactable = false;
        var o = b.Owner;
        var number = Group(o, "Number", Centre, Vector2.Zero, size);
        Label(number, "Caption", "LEVEL", Top, new Vector2(0, 24), new Vector2(size.X, 26), UiStyle.SmallSize, bold: true,
            color: UiStyle.Sand);
        Label(number, "Value", n.ToString(CultureInfo.InvariantCulture), Centre, new Vector2(0, -2), new Vector2(size.X, 80), 62, bold: true).Shadow = true;
        var title = Label(number, "Name", name, Bottom, new Vector2(0, -40), new Vector2(size.X - 12, 26), UiStyle.SmallSize - 2, bold: true,
            color: UiStyle.TextLight);
        title.Overflow = TextOverflow.Shrink;
        // Up top between the watch button and the medal: the bottom line is the best time's.
        var cleared = Group(number, "Cleared", Top, new Vector2(0, 4), new Vector2(70, 20));
        Icon(cleared, "Mark", UiIcon.Check, Left, new Vector2(0, 0), 16, UiStyle.Gold);
        Label(cleared, "Text", "Cleared", Left, new Vector2(18, 0), new Vector2(54, 20), UiStyle.SmallSize - 6, bold: true,
            TextAlign.Left, UiStyle.Gold);
        var locked = Group(o, "Locked", Centre, Vector2.Zero, size);
        Icon(locked, "Lock", UiIcon.Lock, Centre, new Vector2(0, -10), 58, UiStyle.Danger);
        var caption = Label(locked, "Caption", "Level " + n.ToString(CultureInfo.InvariantCulture), Bottom, new Vector2(0, -36), new Vector2(size.X, 28),
            UiStyle.SmallSize, color: UiStyle.TextLight.WithAlpha(0.8f));
        Label(locked, "Name", name, Bottom, new Vector2(0, -12), new Vector2(size.X - 12, 24), UiStyle.SmallSize - 4,
            color: UiStyle.TextLight.WithAlpha(0.6f)).Overflow = TextOverflow.Shrink;
        o.AddComponent<LevelButtonFace>(f =>
        {
            f.Button = b;
            f.Number = number;
            f.Locked = locked;
            f.LockedCaption = caption;
            f.Cleared = cleared;
            f.Level = n;
        });

        // The level's medal and best time, and a button that watches the best run.
        var medal = MedalBadge.Build(number, "Medal", TopRight, new Vector2(-10, 10), 32);
        var best = Label(number, "Best", "", Bottom, new Vector2(0, -12), new Vector2(size.X - 12, 26), UiStyle.SmallSize, bold: true,
            color: UiStyle.Sand);
        var watch = RoundButton(number, "WatchBest_" + n.ToString(CultureInfo.InvariantCulture), UiIcon.Video, TopLeft, new Vector2(8, 8), 36,
            UiStyle.VideoBlue, () => selection.WatchBest(n));
        o.AddComponent<LevelCardBest>(c =>
        {
            c.Level = n;
            c.MedalIcon = medal;
            c.Best = best;
            c.Watch = watch.Owner;
        });
    }
}
