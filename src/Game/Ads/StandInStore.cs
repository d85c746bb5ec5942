using System.Globalization;
using Trailbreaker.Game.Ui;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Ads;

/// <summary>A product the game would sell through a platform's store, with the price the store would show.</summary>
public sealed record StoreProduct(string Id, string Title, string Unlocks, decimal Price);

/// <summary>
/// In-app purchases on the desktop, where the game has no shop: a stand-in for the platform's store, as the local
/// ad network stands in for the ad networks. A purchase asks first on a card that names what it unlocks, its price
/// and that nothing is charged; Cancel changes nothing; a confirmed purchase is logged and then delivered, the way
/// a store calls the game back once it has been paid.
/// </summary>
public static class StandInStore
{
    public static readonly StoreProduct AllVehicles = new("unlock_all_vehicles", "Unlock all vehicles",
        "every vehicle in the garage, yours to drive at once", 4.99m);

    public static readonly StoreProduct AllTuning = new("unlock_all_tuning", "Unlock all tuning",
        "the workshop's tuning for every vehicle", 2.99m);

    /// <summary>The card's name, which scripts and tests address.</summary>
    public const string CardName = "StorePurchase";

    public static string PriceText(StoreProduct p) => "$" + p.Price.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>Asks to buy <paramref name="product"/>; <paramref name="delivered"/> runs only once the player confirms.</summary>
    public static SceneObject Offer(StoreProduct product, Action delivered)
    {
        Log.Info($"Store: offered \"{product.Id}\" at {PriceText(product)}");
        return ConfirmCard.Show(CardName, product.Title,
            $"Unlocks {product.Unlocks}, for {PriceText(product)}.\nThis is a stand-in purchase: nothing is charged.",
            "Buy " + PriceText(product), UiIcon.Coin, UiStyle.Sunset, () =>
            {
                Log.Info($"Store: purchase of \"{product.Id}\" at {PriceText(product)} confirmed (stand-in store, nothing charged)");
                delivered();
            });
    }
}
