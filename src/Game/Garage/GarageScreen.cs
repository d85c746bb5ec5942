using System.Numerics;
using Trailbreaker.Game.Ads;
using Trailbreaker.Game.Driving;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Ui;
using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;
using static Trailbreaker.Game.Ui.ScreenKit;

namespace Trailbreaker.Game.Garage;

/// <summary>
/// The garage screen template ("Menus/Garage"): balances along the top, the vehicle's card on the right, browse
/// arrows either side of the turntable, the level chooser and volume sliders on the left, Buy or Next at the
/// bottom, the rewarded video and the unlock-all offer on the right, links on the left, and the privacy notice
/// and the not-enough-money card over it all when they are shown. Every control is named after its operation.
/// </summary>
public static class GarageScreen
{
    public const string TemplateName = "Garage";

    public static void Register() => Templates.Register("Menus/" + TemplateName, Build);

    static readonly UiColor barColor = new(0x16, 0x14, 0x12, 215);

    public static SceneObject Build()
    {
        // The root keeps the name the other screens and scripts know it by.
        var root = Canvas("GarageScreen");
        var cs = root.AddComponent<CarSelection>(c =>
        {
            c.carsprice = VehicleRoster.All.Select(v => v.Price).ToArray();
            c.skybox = GarageShowroom.Skies;
            c.backObjectToInstantiate = "MainMenu";
            c.RateAddress = GarageCatalogue.RatingPage;
            c.SiblingGame1Address = GarageCatalogue.SiblingGames[0].Page;
            c.SiblingGame2Address = GarageCatalogue.SiblingGames[1].Page;
            c.SiblingGame3Address = GarageCatalogue.SiblingGames[2].Page;
            c.carcolor = Enumerable.Range(0, VehicleRoster.Count).Select(VehicleMaterials.Body).ToArray();
            c.tyre = VehicleMaterials.Tyre;
            c.glass = VehicleMaterials.Glass;
        });

        // Dragging anywhere not covered by a control spins the turntable.
        var drag = Fill(root, "Rotate");
        var trigger = drag.AddComponent<EventTrigger>();
        var spin = () => SceneObject.FindWithTag("cars")?.Parent?.GetComponent<camerarotation>()?.Rotate();
        trigger.Drag += _ => spin();

        TopBar(root, cs);

        var main = Fill(root, "MainPanel");
        RectLayout.Of(main);
        cs.mainmenupanel = main;
        SideCard(main, cs);
        BuyAndNext(main, cs);
        LevelChooser(main, cs);
        Volumes(main, cs);
        Offers(main, cs);
        Links(main, cs);
        GarageWorkshop.Build(root, main, cs);
        CustomizationPanels.Build(root, main, cs);

        cs.left = RoundButton(root, "Left", UiIcon.ArrowLeft, Left, new Vector2(250, 10), 84, UiStyle.Mud.WithAlpha(0.9f), cs.Left, click: false).Owner;
        cs.right = RoundButton(root, "Right", UiIcon.ArrowRight, Right, new Vector2(-484, 10), 84, UiStyle.Mud.WithAlpha(0.9f), cs.Right, click: false).Owner;

        cs.back = Button(root, "AllBack", "Back", UiIcon.ArrowLeft, TopLeft, new Vector2(24, 92), new Vector2(180, 56), UiStyle.Mud, cs.AllBack).Owner;
        cs.back.SetActive(false);

        // Esc goes back one step: from a workshop sub-screen to the main panel, from the garage to the main menu,
        // and it closes the not-enough-money card; the topmost of those that are shown takes it.
        root.AddComponent<BackKey>(k => k.back = cs.Back);
        cs.back.AddComponent<BackKey>(k => k.back = cs.AllBack);
        cs.notenoughcash = NotEnoughCash(root);
        cs.privacypolicy = PrivacyNotice(root, cs);
        // Under the top bar, between the links and the vehicle's card, over nothing but the showroom's wall; below
        // the privacy notice while that shows.
        SaveNotice(root, Top, new Vector2(-100, 84), 520).GiveWayTo = cs.privacypolicy;
        return root;
    }

    static void TopBar(SceneObject root, CarSelection cs)
    {
        var bar = Box(root, "TopBar", TopLeft, Vector2.Zero, new Vector2(1280, 72), barColor, 0);
        RectLayout.Of(bar).AnchorMin = new Vector2(0, 0);
        RectLayout.Of(bar).AnchorMax = new Vector2(1, 0);
        RectLayout.Of(bar).Pivot = new Vector2(0.5f, 0);
        RectLayout.Of(bar).SizeDelta = new Vector2(0, 72);
        Button(bar, "Back", "Menu", UiIcon.Home, Left, new Vector2(16, 0), new Vector2(170, 52), UiStyle.Mud, cs.Back, click: false);
        Label(bar, "Title", "GARAGE", Left, new Vector2(206, 0), new Vector2(300, 52), UiStyle.TitleSize - 6, bold: true, TextAlign.Left, UiStyle.Sand);

        // Wide enough for the largest balance the store holds (ten digits) on one line; a longer text (a sign
        // more) shrinks rather than breaking over two lines.
        var money = Box(bar, "Money", Right, new Vector2(-406, 0), new Vector2(260, 52), UiColor.Black.WithAlpha(0.35f), 26);
        Icon(money, "Coin", UiIcon.Coin, Left, new Vector2(12, 0), 34, UiStyle.Gold);
        cs.score = Label(money, "ScoreText", "0", Left, new Vector2(56, 0), new Vector2(194, 52), 30, bold: true, TextAlign.Left, UiStyle.Gold);
        cs.score.Overflow = TextOverflow.Shrink;
        var gems = Box(bar, "Gems", Right, new Vector2(-144, 0), new Vector2(250, 52), UiColor.Black.WithAlpha(0.35f), 26);
        Icon(gems, "Gem", UiIcon.Gem, Left, new Vector2(12, 0), 34, UiStyle.Gem);
        cs.gemstext = Label(gems, "GemsText", "0", Left, new Vector2(56, 0), new Vector2(184, 52), 30, bold: true, TextAlign.Left, UiStyle.Gem);
        cs.gemstext.Overflow = TextOverflow.Shrink;
        // The top bar shows the stored balances as they stand: a video paid, a purchase made anywhere, shows at once.
        money.AddComponent<BalanceLabel>(b => (b.Label, b.Key, b.Format) = (cs.score, SaveKeys.Score, "0"));
        gems.AddComponent<BalanceLabel>(b => (b.Label, b.Key, b.Format) = (cs.gemstext, SaveKeys.Gems, "0"));
        // On a desktop a bare red cross reads as "close this panel": it says Quit, and asks before it quits.
        Button(bar, "Quit", "Quit", UiIcon.Close, Right, new Vector2(-12, 0), new Vector2(120, 48), UiStyle.Danger, () =>
            ConfirmCard.Show("QuitPrompt", "Quit the game?", "Your progress is saved.", "Quit", UiIcon.Close, UiStyle.Danger, cs.Quit),
            UiStyle.SmallSize, click: false);
    }

    static void SideCard(SceneObject main, CarSelection cs)
    {
        var card = Box(main, "VehicleCard", TopRight, new Vector2(-24, 92), new Vector2(380, 372), UiStyle.Panel, 18, shadow: true);
        var info = card.AddComponent<GarageInfoPanel>();
        info.Selection = cs;
        info.NameLabel = Label(card, "VehicleName", "", TopLeft, new Vector2(24, 16), new Vector2(280, 52), UiStyle.TitleSize - 4, bold: true, TextAlign.Left, UiStyle.TextLight);
        info.BlurbLabel = Label(card, "VehicleBlurb", "", TopLeft, new Vector2(24, 66), new Vector2(340, 28), UiStyle.SmallSize, false, TextAlign.Left, UiStyle.Sand);
        info.PriceLabel = Label(card, "VehiclePrice", "", TopLeft, new Vector2(24, 98), new Vector2(260, 40), 30, bold: true, TextAlign.Left);

        // The lock mark of a vehicle not yet owned.
        var lockMark = Box(card, "Lock", TopRight, new Vector2(-20, 20), new Vector2(56, 56), UiStyle.Danger, 28);
        Icon(lockMark, "LockIcon", UiIcon.Lock, Centre, Vector2.Zero, 32, UiStyle.TextLight);
        cs.lockbutton = lockMark;

        // One row a figure, in the order of GarageStats.Stat: the name, the bar, the measured figure.
        var y = 150f;
        var rows = new[] { ("Speed", "Top speed"), ("Acceleration", "0–50 km/h"), ("Grip", "Grip"), ("Braking", "Braking"), ("Weight", "Weight") };
        for (var k = 0; k < rows.Length; k++)
        {
            var (name, title) = rows[k];
            Label(card, name + "Label", title, TopLeft, new Vector2(24, y), new Vector2(112, 30), UiStyle.SmallSize, false, TextAlign.Left, UiStyle.TextLight.WithAlpha(0.85f));
            var bar = Slider(card, "Stat" + name, TopLeft, new Vector2(136, y + 6), new Vector2(138, 18));
            bar.Interactable = false;
            bar.HandleColor = UiColor.Clear;
            bar.FillColor = name == "Weight" ? UiStyle.Sand : UiStyle.Sunset;
            info.Bars[k] = bar;
            info.Figures[k] = Label(card, "Stat" + name + "Figure", "", TopLeft, new Vector2(282, y), new Vector2(84, 30), UiStyle.SmallSize, false, TextAlign.Right, UiStyle.TextLight);
            y += 42;
        }
    }

    static void BuyAndNext(SceneObject main, CarSelection cs)
    {
        // Buy: child 0 the price, child 1 the money mark, child 2 the gem mark.
        var buy = Box(main, "Buy", Bottom, new Vector2(-20, -28), new Vector2(320, 84), UiStyle.Sunset, UiStyle.CornerRadius, shadow: true);
        buy.AddComponent<Button>().Click += cs.Buy;
        var price = Label(buy, "Price", "$0", Left, new Vector2(150, 8), new Vector2(160, 50), 32, bold: true, TextAlign.Left, UiStyle.TextLight);
        price.Shadow = true;
        Icon(buy, "MoneyMark", UiIcon.Coin, Left, new Vector2(104, 8), 38, UiStyle.Gold);
        Icon(buy, "GemMark", UiIcon.Gem, Left, new Vector2(104, 8), 38, UiStyle.Gem);
        Label(buy, "Caption", "BUY", Left, new Vector2(22, 0), new Vector2(80, 84), UiStyle.LabelSize + 2, bold: true, TextAlign.Left, UiStyle.TextLight).Shadow = true;
        Label(buy, "Hint", "unlock this vehicle", Left, new Vector2(150, -22), new Vector2(170, 24), 15, false, TextAlign.Left, UiStyle.TextLight.WithAlpha(0.8f));
        cs.buybutton = buy;

        cs.nextbutton = Button(main, "Next", "Next", UiIcon.Play, Bottom, new Vector2(-20, -28), new Vector2(320, 84), UiStyle.Forest.Lighten(0.1f), cs.Next,
            UiStyle.LabelSize + 4, click: false).Owner;
    }

    static void LevelChooser(SceneObject main, CarSelection cs)
    {
        var box = Box(main, "LevelChooser", BottomLeft, new Vector2(24, -28), new Vector2(330, 84), UiStyle.Panel, 18, shadow: true);
        cs.leftlevelbutton = RoundButton(box, "Leftlevel", UiIcon.ArrowLeft, Left, new Vector2(12, 0), 60, UiStyle.Mud, cs.Leftlevel, click: false).Owner;
        cs.levelstext = Label(box, "LevelText", "Level1", Centre, Vector2.Zero, new Vector2(180, 60), 32, bold: true, TextAlign.Center, UiStyle.Sand);
        cs.rightlevelbutton = RoundButton(box, "Rightlevel", UiIcon.ArrowRight, Right, new Vector2(-12, 0), 60, UiStyle.Mud, cs.Rightlevel, click: false).Owner;
    }

    static void Volumes(SceneObject main, CarSelection cs)
    {
        var box = Box(main, "Volumes", BottomLeft, new Vector2(24, -126), new Vector2(330, 100), UiStyle.Panel, 18, shadow: true);
        Icon(box, "MusicIcon", UiIcon.MusicNote, TopLeft, new Vector2(18, 14), 30, UiStyle.Sand);
        cs.musicslider = Slider(box, "Music", TopLeft, new Vector2(64, 18), new Vector2(244, 24), onChanged: _ => cs.Music());
        Icon(box, "SoundIcon", UiIcon.Speaker, TopLeft, new Vector2(18, 56), 30, UiStyle.Sand);
        cs.soundslider = Slider(box, "Sound", TopLeft, new Vector2(64, 60), new Vector2(244, 24), onChanged: _ => cs.Sound());
    }

    static void Offers(SceneObject main, CarSelection cs)
    {
        var video = Button(main, "Videoad_garage", "", UiIcon.Video, BottomRight, new Vector2(-24, -28), new Vector2(300, 84), UiStyle.Forest,
            () => cs.Videoad("garage"));
        Label(video.Owner, "Reward", "+300", Left, new Vector2(72, -12), new Vector2(120, 40), 30, bold: true, TextAlign.Left, UiStyle.Gold).Shadow = true;
        Label(video.Owner, "Caption", "Watch a video", Left, new Vector2(72, 20), new Vector2(220, 28), UiStyle.SmallSize, false, TextAlign.Left, UiStyle.TextLight);
        RectLayout.Of(video.Owner.FindChild("Icon")!).Place(Left, new Vector2(20, 0), new Vector2(38, 38));
        cs.ads1 = video.Owner;
    }

    /// <summary>
    /// The store links and the offers in one column on the left, out of the vehicle's way: rate us, the studio's
    /// other games, and the two unlock-alls (through the stand-in store: its card names the price and asks first).
    /// </summary>
    static void Links(SceneObject main, CarSelection cs)
    {
        var y = 92f;
        Button(main, "RaateUS", "Rate us", UiIcon.Check, TopLeft, new Vector2(24, y), new Vector2(200, 46), UiStyle.Sunset.Darken(0.15f), cs.RaateUS, UiStyle.SmallSize);
        Heading(main, "MoreGames", "More games", y + 54);
        Action[] ops = [cs.SiblingGame1, cs.SiblingGame2, cs.SiblingGame3];
        for (var i = 0; i < 3; i++)
            Button(main, "SiblingGame" + (i + 1), GarageCatalogue.SiblingGames[i].Title, UiIcon.Play, TopLeft, new Vector2(24, y + 82 + i * 52), new Vector2(200, 44),
                UiStyle.Panel, ops[i], UiStyle.SmallSize);
        Heading(main, "Offers", "Offers", y + 240);
        cs.ads2 = Button(main, "BuyInapp", "Unlock all vehicles", UiIcon.Lock, TopLeft, new Vector2(24, y + 268), new Vector2(200, 44), UiStyle.Mud,
            () => StandInStore.Offer(StandInStore.AllVehicles, cs.BuyInapp), UiStyle.SmallSize).Owner;
        Button(main, "tuninginapp", "Unlock all tuning", UiIcon.Gear, TopLeft, new Vector2(24, y + 320), new Vector2(200, 44), UiStyle.Mud,
            () => StandInStore.Offer(StandInStore.AllTuning, cs.tuninginapp), UiStyle.SmallSize);
    }

    static void Heading(SceneObject main, string name, string text, float y) =>
        Label(main, name, text, TopLeft, new Vector2(28, y), new Vector2(200, 26), UiStyle.SmallSize, false, TextAlign.Left, UiStyle.TextLight.WithAlpha(0.7f)).Shadow = true;

    static SceneObject NotEnoughCash(SceneObject root)
    {
        var panel = Fill(root, "NotEnoughCash");
        Dim(panel);
        var card = Card(panel, "Card", new Vector2(560, 300), "Not enough", UiIcon.Coin);
        Label(card, "Message", "You need more money or gems for this one. Clear levels, or watch a video for +300.", Top, new Vector2(0, 100),
            new Vector2(480, 90), UiStyle.LabelSize - 4, false, TextAlign.Center, UiStyle.TextLight);
        Button(card, "Close", "OK", UiIcon.Check, Bottom, new Vector2(0, -28), new Vector2(200, 64), UiStyle.Sunset, () => panel.SetActive(false));
        panel.AddComponent<BackKey>(k => k.back = () => panel.SetActive(false));
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The privacy notice: a strip over the top of the showroom that leaves every control free, so the garage can
    /// be used while it shows; Accept remembers the choice and closes it.
    /// </summary>
    static SceneObject PrivacyNotice(SceneObject root, CarSelection cs)
    {
        var panel = Box(root, "PrivacyPolicy", Top, new Vector2(-90, 84), new Vector2(620, 92), UiStyle.Panel, 16, shadow: true);
        panel.GetComponent<Image>()!.Outline = UiStyle.Sand.WithAlpha(0.5f);
        Icon(panel, "Icon", UiIcon.Check, Left, new Vector2(16, 0), 34, UiStyle.Sand);
        Label(panel, "Message", "Your progress stays on this computer. The adverts come from a stand-in inside the game and send nothing anywhere.",
            Left, new Vector2(62, 0), new Vector2(390, 80), UiStyle.SmallSize - 2, false, TextAlign.Left, UiStyle.TextLight);
        Button(panel, "Accept", "Accept", UiIcon.None, Right, new Vector2(-14, 0), new Vector2(136, 56), UiStyle.Forest.Lighten(0.1f), () =>
        {
            cs.Accept();
            panel.SetActive(false);
        });
        return panel;
    }
}
