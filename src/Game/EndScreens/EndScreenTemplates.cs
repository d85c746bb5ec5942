using System.Globalization;
using System.Numerics;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Ui;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;
using static Trailbreaker.Game.Ui.ScreenKit;

namespace Trailbreaker.Game.EndScreens;

/// <summary>
/// The screens that end or interrupt a run, stored under "Menus/": level clear, level fail, pause, and the
/// rating prompt and promotion that some clears bring along. Each dims the frozen scene behind a centred card.
/// </summary>
public static class EndScreenTemplates
{
    /// <summary>Above the end screens: the prompts that come with a clear.</summary>
    public const int PromptOrder = PopupOrder + 1;


    public static void Register()
    {
        Templates.Register("Menus/LevelClearMenu", LevelClearTemplate.Build);
        Templates.Register("Menus/LevelFailMenu", LevelFailTemplate.Build);
        Templates.Register("Menus/PauseMenu", PauseTemplate.Build);
        Templates.Register("Menus/Rateus", RateusTemplate.Build);
        Templates.Register("Menus/popup", PopupTemplate.Build);
    }

    /// <summary>A coin and a gold money figure that follows the store.</summary>
    internal static void MoneyBalance(SceneObject parent, Vector2 anchor, Vector2 pos)
    {
        var row = Box(parent, "Money", anchor, pos, new Vector2(230, 56), UiColor.Black.WithAlpha(0.35f), 28);
        Icon(row, "Icon", UiIcon.Coin, Left, new Vector2(14, 0), 34, UiStyle.Gold);
        var label = Label(row, "Value", "", Left, new Vector2(58, 0), new Vector2(160, 56), UiStyle.LabelSize, bold: true, TextAlign.Left,
            UiStyle.Gold);
        row.AddComponent<BalanceLabel>(b =>
        {
            b.Label = label;
            b.Key = SaveKeys.Score;
        });
    }

    /// <summary>A gem and a cyan gem figure; its text is the stored balance when the screen is made.</summary>
    internal static Text GemBalance(SceneObject parent, Vector2 anchor, Vector2 pos)
    {
        var row = Box(parent, "GemBalance", anchor, pos, new Vector2(180, 56), UiColor.Black.WithAlpha(0.35f), 28);
        Icon(row, "Icon", UiIcon.Gem, Left, new Vector2(14, 0), 34, UiStyle.Gem);
        return Label(row, "Gems", Progress.Gems.ToString(CultureInfo.InvariantCulture), Left, new Vector2(58, 0), new Vector2(110, 56),
            UiStyle.LabelSize, bold: true, TextAlign.Left, UiStyle.Gem);
    }

    /// <summary>A thin line across a card, between its parts.</summary>
    internal static void Rule(SceneObject card, float y, float width)
    {
        Box(card, "Rule", Top, new Vector2(0, y), new Vector2(width, 2), new UiColor(255, 255, 255, 28), 1);
    }
}
