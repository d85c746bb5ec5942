/*
 * Builds the promotion card for one roster vehicle and wires it to a Popup controller on the same
 * root. A single index supplies the card's name, blurb and price and also tells the controller
 * which vehicle to open in the garage. Closing destroys this root and leaves the screen beneath as
 * it was.
 */
using System.Numerics;
using Trailbreaker.Game.Ui;
using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;
using static Trailbreaker.Game.Ui.ScreenKit;

namespace Trailbreaker.Game.EndScreens;

/// <summary>"popup": promotes a gem-priced vehicle of the garage over the level-clear screen.</summary>
public static class PopupTemplate
{
    /// <summary>The vehicle on offer: the first of the gem-priced ones.</summary>
    const int PromotedCar = 4;

    public static SceneObject Build()
    {
        var root = Canvas("popup", EndScreenTemplates.PromptOrder);
        Dim(root, 0.5f);
        var card = Card(root, "Card", new Vector2(560, 380), "New in the garage", UiIcon.Gem);
        card.GetComponent<Image>()!.Color = UiStyle.PromptCard;
        card.GetComponent<Image>()!.Outline = UiStyle.Gem.WithAlpha(0.8f);
        card.FindChild("TitleIcon")!.GetComponent<Image>()!.Color = UiStyle.Gem;
        // Hands over the same index the texts below are read from, so "Show me" opens the garage
        // on the vehicle the card describes.
        var controller = root.AddComponent<Popup>(p => p.PromotedCar = PromotedCar);
        root.AddComponent<BackKey>(k => k.back = controller.Close);

        // The prompt names the vehicle it wants the player to see: "a heavier rig" alone is a riddle.
        var car = VehicleRoster.Get(PromotedCar);
        Label(card, "Name", car.Name, Top, new Vector2(0, 92), new Vector2(490, 40), UiStyle.LabelSize + 2, bold: true, color: UiStyle.Gem);
        // The blurb runs straight into the rest of the sentence, so it must not end in a full
        // stop. The wording says gems whatever the vehicle's currency, so the promoted index has
        // to be a gem-priced one.
        Label(card, "Message", car.Blurb + ", paid for in gems. Have a look at it before the next trail.",
            Top, new Vector2(0, 136), new Vector2(490, 64), UiStyle.SmallSize + 2, color: UiStyle.TextLight.WithAlpha(0.9f));
        var price = Box(card, "Price", Top, new Vector2(0, 204), new Vector2(200, 52), UiColor.Black.WithAlpha(0.35f), 26);
        Icon(price, "Icon", UiIcon.Gem, Left, new Vector2(16, 0), 32, UiStyle.Gem);
        // The invariant culture keeps the number's form independent of the player's system
        // settings; a gem price of 120 reads "120 gems". The label starts at 56, clear of the
        // icon, which ends at 16 + 32 = 48.
        Label(price, "Value", car.Price.ToString(System.Globalization.CultureInfo.InvariantCulture) + (car.Currency == Currency.Gems ? " gems" : ""), Left, new Vector2(56, 0), new Vector2(140, 52), UiStyle.SmallSize, bold: true, TextAlign.Left, UiStyle.Gem);

        Button(card, "Showcar", "Show me", UiIcon.ArrowRight, BottomRight, new Vector2(-32, -32), new Vector2(230, 68), UiStyle.Sunset, controller.Showcar);
        Button(card, "Close", "Not now", UiIcon.Close, BottomLeft, new Vector2(32, -32), new Vector2(230, 68), UiStyle.Mud, controller.Close);
        return root;
    }
}
