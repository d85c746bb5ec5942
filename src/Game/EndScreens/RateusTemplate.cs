/*
 * Builds the rating prompt as a dimmed canvas with one card. "Rate now" goes to the Rateus
 * controller, which opens the rating page and leaves the prompt up; "Later" and the back key
 * destroy the whole root directly, since the controller has no closing method.
 */
using System.Numerics;
using Trailbreaker.Game.Ui;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;
using static Trailbreaker.Game.Ui.ScreenKit;

namespace Trailbreaker.Game.EndScreens;

/// <summary>"Rateus": the rating prompt over some level clears; rating leaves it up, "Later" closes it.</summary>
public static class RateusTemplate
{
    public static SceneObject Build()
    {
        var root = Canvas("Rateus", EndScreenTemplates.PromptOrder);
        Dim(root, 0.5f);
        var card = Card(root, "Card", new Vector2(520, 340), "Enjoying the ride?", UiIcon.Check);
        card.GetComponent<Image>()!.Color = UiStyle.PromptCard;
        card.GetComponent<Image>()!.Outline = UiStyle.Gold.WithAlpha(0.8f);
        var stars = Group(card, "Stars", Top, new Vector2(0, 104), new Vector2(300, 48));
        // Decoration without handlers: the icons start at 8, 68, 128, 188 and 248, and the last
        // ends at 292, leaving the same 8 free at the right of the 300 wide group.
        for (var i = 0; i < 5; i++)
            Icon(stars, "Star" + i, UiIcon.Gem, Left, new Vector2(8 + i * 60, 0), 44, UiStyle.Gold);
        Label(card, "Message", "A rating helps other drivers find the trail.", Top, new Vector2(0, 166), new Vector2(460, 40),
            UiStyle.SmallSize + 2, color: UiStyle.TextLight.WithAlpha(0.85f));

        var rate = root.AddComponent<Rateus>();
        root.AddComponent<BackKey>(k => k.back = () => SceneObject.Destroy(root));
        Button(card, "RateUS", "Rate now", UiIcon.Check, BottomRight, new Vector2(-32, -32), new Vector2(210, 68), UiStyle.Sunset, rate.RateUS);
        Button(card, "Close", "Later", UiIcon.Close, BottomLeft, new Vector2(32, -32), new Vector2(210, 68), UiStyle.Mud, () => SceneObject.Destroy(root));
        return root;
    }
}
