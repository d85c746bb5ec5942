/*
 * Fills the store with one kind of bad value, then plays the opening of the game on it through
 * button clicks and the Up key. Kinds gives the theory one label per case, and Write turns the
 * label into values for three key lists, split by the type each key is written as. The test then
 * goes from scene 0 through the menu and garage into level 1. It passes only if the log shows no
 * exception and the vehicle has really moved.
 */
using System.Numerics;
using Trailbreaker.Game.Driving;
using Trailbreaker.Game.Garage;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.Storage;

namespace Trailbreaker.Game.Tests.Robustness;

/// <summary>
/// A store a player edited by hand, one kind of bad value at a time written into every key it fits: the game
/// still starts, reaches the garage, starts level 1 and drives, with no exception in the log.
/// </summary>
public class BadStoredValueTests : GameFixture
{
    /// <summary>
    /// The names are matched as plain strings, so a misspelt one would be written without complaint
    /// and test nothing.
    /// </summary>
    static readonly string[] IntKeys =
    [
        "unlocklevels", "unlockcar0", "unlocktuning0", "carchecked0", "score", "gems", "lastskinunlocked", "lastrimunlocked",
        "lastflagunlocked", "carskindefault", "carrimdefault", "carflagdefault", "carleddefault", "cartextdefault", "led", "text",
        "tirespaint", "tint", "NoAdsPurchase", "skip", "claim", "checkvolume", "Sound", "RewardWacthed",
    ];

    static readonly string[] FloatKeys =
        ["speedbike0", "brakebike0", "spring0", "springrear0", "tyredis0", "tyredisslider0", "tyreradius0", "music", "sound"];

    static readonly string[] TextKeys = ["rimcolor", "ledcolor", "textcolor", "textcar0", "carscolor0"];

    /// <summary>
    /// All digits, so it looks like a number but is far beyond the range of an int.
    /// </summary>
    static readonly string LongText = new('9', 5000);

    /// <summary>
    /// These labels must match the cases in Write. An unknown label writes nothing to the int and
    /// float keys.
    /// </summary>
    public static TheoryData<string> Kinds =>
        ["text for a number", "NaN", "+inf", "-inf", "1e30", "negative", "int min", "int max", "5000 characters"];

    static void Write(string kind)
    {
        foreach (var k in IntKeys)
        {
            // NaN, the infinities and 1e30 have no int form, so those kinds leave these keys alone
            // and test only the float and text keys.
            switch (kind)
            {
                case "text for a number": Store.SetString(k, "lots"); break;
                case "negative": Store.SetInt(k, -3); break;
                case "int min": Store.SetInt(k, int.MinValue); break;
                case "int max": Store.SetInt(k, int.MaxValue); break;
                case "5000 characters": Store.SetString(k, LongText); break;
            }
        }
        foreach (var k in FloatKeys)
        {
            switch (kind)
            {
                case "text for a number": Store.SetString(k, "lots"); break;
                case "NaN": Store.SetFloat(k, float.NaN); break;
                case "+inf": Store.SetFloat(k, float.PositiveInfinity); break;
                case "-inf": Store.SetFloat(k, float.NegativeInfinity); break;
                case "1e30": Store.SetFloat(k, 1e30f); break;
                case "negative": Store.SetFloat(k, -3); break;
                case "int min": Store.SetFloat(k, int.MinValue); break;
                // A float cannot hold 2147483647 exactly; the nearest is 2147483648, one past the
                // int range.
                case "int max": Store.SetFloat(k, int.MaxValue); break;
                case "5000 characters": Store.SetString(k, LongText); break;
            }
        }
        foreach (var k in TextKeys)
        {
            switch (kind)
            {
                case "negative": Store.SetString(k, "-3"); break;
                case "NaN": Store.SetString(k, "NaN"); break;
                case "5000 characters": Store.SetString(k, LongText); break;
                // For a text key the wrong type is a number, so the six kinds without a case of
                // their own, such as "+inf" and "int max", all store 7.
                default: Store.SetInt(k, 7); break;
            }
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_game_starts_reaches_the_garage_and_drives_level_1(string kind)
    {
        // Must come before the scene loads, so that the start itself meets the bad values.
        Write(kind);
        Scenes.LoadNow(0);
        Assert.True(RunUntil(() => Trailbreaker.Platform.UI.UiControls.Find("Play") != null, 10), "no main menu");
        Frames(2);
        Click("Play");
        Frames(2);
        Assert.NotNull(CarSelection.instance);
        Click("Next");
        Frames(1);
        Click("SelectLevel_1");
        // The scene number can change before the level is set up, so the wait also asks for a
        // GameManager with a Level before CurrentCar is read.
        Assert.True(RunUntil(() => Scenes.Active.Number == 2 && GameManager.Instance is { Level: not null }, 20), "level 1 did not start");
        Frames(2);
        var vehicle = GameManager.Instance!.CurrentCar!;
        var start = vehicle.Transform.Position;
        // Drive off as a player does, closing any advert as it comes up (a card takes the keys while it shows).
        InputState.SetKey(Key.Up, true);
        // The advert check is repeated each frame because one may come up at any point of the
        // drive.
        for (var frame = 0; frame < 120; frame++)
        {
            if (Trailbreaker.Platform.UI.UiControls.Find("CloseAd") != null) Click("CloseAd");
            Frames(1);
        }
        InputState.SetKey(Key.Up, false);

        // Looks in the log for errors that were caught and logged, which would not fail the test
        // by themselves.
        var faults = Log.Recent.Where(l => l.Text.Contains("Unhandled") || l.Text.Contains("Exception")).Select(l => l.Text).ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(3)));
        Assert.True(Vector3.Distance(start, vehicle.Transform.Position) > 3, "the vehicle did not drive off");
    }
}
