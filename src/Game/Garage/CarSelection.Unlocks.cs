using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Garage;

/// <summary>
/// Owning cosmetics: the three catalogues are unlocked item by item at their prices (the first item of each is
/// owned from the start, and a catalogue's free flag makes every item free), the four other kinds once for
/// 1000. The unlock button and price tag show for what is still locked.
/// </summary>
[SuppressMessage("Style", "IDE1006", Justification = "The garage keeps the names its screens, saves and scripts use.")]
public partial class CarSelection
{
    const int SingleUnlockPrice = CosmeticCatalogue.SingleUnlockPrice;

    /// <summary>
    /// The unlock record of item <paramref name="index"/> of a catalogue: the prefix and the item's text form,
    /// its asset name and type. Records hold the item's index once it is unlocked; an absent one reads 0, so
    /// item 0 is owned from the start.
    /// </summary>
    internal int Record(CosmeticKind kind, int index)
    {
        var items = ItemsOf(kind);
        if (index < 0 || index >= items.Length || items[index] is not { } item || kind.UnlockRecords() is not { } records) return 0;
        return records[kind.TextForm(item)].Get();
    }

    void SetRecord(CosmeticKind kind, int index)
    {
        var items = ItemsOf(kind);
        if (index < 0 || index >= items.Length || items[index] is not { } item || kind.UnlockRecords() is not { } records) return;
        records[kind.TextForm(item)].Set(index);
    }

    int PriceAt(float position)
    {
        var i = (int)position - 1;
        return i >= 0 && i < priceforcustomization.Length ? priceforcustomization[i] : 0;
    }

    void SetPriceLabel(string text)
    {
        if (FirstChild(allthingsprice)?.GetComponent<Text>() is { } label) label.Value = text;
    }

    void ShowUnlock(bool shown)
    {
        SetShown(allthingsbuy, shown);
        SetShown(allthingsprice, shown);
    }

    /// <summary>The unlock button and price tag, shown for what is still locked, with its price.</summary>
    public void checkunlock()
    {
        var kind = Kind;
        if (kind.FreeUnlocks() is { } free)
        {
            var i = Position - 1;
            ShowUnlock(Record(kind, i) != i);
            if (allthingsprice is { ActiveSelf: true })
            {
                // Free only where this catalogue's own free-unlock flag is set: that is the flag the unlock honours.
                SetPriceLabel(free.Get() == 1 ? "Free" : PriceAt(sliderval).ToString(CultureInfo.InvariantCulture));
            }
        }
        else if (kind.Purchase() is { } purchase)
        {
            var unlocked = purchase.Get() == 1;
            ShowUnlock(!unlocked);
            if (!unlocked) SetPriceLabel(SingleUnlockPrice.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Unlocks the item on show (at its price, or free where the catalogue's free flag is set) or the current single-unlock kind (1000).</summary>
    public void Unlockcustomization()
    {
        var kind = Kind;
        if (kind.FreeUnlocks() is { } free && kind.ChosenItem() is { } chosen)
        {
            var i = Position - 1;
            if (free.Get() == 1)
            {
                SetRecord(kind, i);
                chosen.Set(i);
                ShowUnlock(false);
                return;
            }
            var price = PriceAt(sliderval);
            if (Progress.Money < price)
            {
                NotEnough(price, gems: false, "this one");
                return;
            }
            if (kind == CosmeticKind.Flags)
            {
                SaveKeys.Carflagdefault.Set(1);
                SaveKeys.Flag.Set(1);
            }
            else if (kind == CosmeticKind.Rims)
            {
                SaveKeys.Carrimdefault.Set(1);
                SaveKeys.Rim.Set(1);
            }
            Pay(price);
            SetRecord(kind, i);
            chosen.Set(i);
        }
        else if (kind.IsSingleUnlock())
        {
            if (Progress.Money < SingleUnlockPrice)
            {
                NotEnough(SingleUnlockPrice, gems: false, "this one");
                return;
            }
            var car = Constants.ChosenVehicle;
            switch (kind)
            {
                case CosmeticKind.Tires:
                    SaveKeys.Cartiresdefault[car].Set(1);
                    Pay(SingleUnlockPrice);
                    SaveKeys.Tirespaint.Set(1);
                    break;
                case CosmeticKind.Led:
                    SaveKeys.Carleddefault.Set(1);
                    Show(FirstChild(SceneObject.FindWithTag("led")));
                    SaveKeys.Led.Set(1);
                    Pay(SingleUnlockPrice);
                    break;
                case CosmeticKind.Tint:
                    SaveKeys.Cartintdefault[car].Set(1);
                    Pay(SingleUnlockPrice);
                    Show(led?.Owner);
                    SaveKeys.Tint.Set(1);
                    break;
                default:
                    SaveKeys.Cartextdefault.Set(1);
                    Pay(SingleUnlockPrice);
                    SaveKeys.Text.Set(1);
                    break;
            }
        }
        else
        {
            return;
        }
        ShowUnlock(false);
        applycustomization();
    }

    /// <summary>Takes the price from the money as it stands in the store, and shows what is left.</summary>
    void Pay(int price)
    {
        Progress.AddMoney(-price);
        scoretext();
    }
}
