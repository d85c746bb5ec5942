/*
 * Draws a medal as two nested circles and supplies its colours and its name. Build makes the disc
 * with the ring as its child, then calls Show, which paints both and can be called again whenever
 * the medal changes. Show finds the ring as the disc's first child, so nothing may be placed
 * before it.
 */
using System.Numerics;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;
using static Trailbreaker.Game.Ui.ScreenKit;

namespace Trailbreaker.Game.Records;

/// <summary>A medal drawn from shapes: a disc in the medal's metal with an inner ring; a faint empty ring for none.</summary>
public static class MedalBadge
{
    public static readonly UiColor GoldMetal = new(0xF2, 0xC2, 0x30);
    public static readonly UiColor SilverMetal = new(0xC9, 0xCE, 0xD6);
    public static readonly UiColor BronzeMetal = new(0xC7, 0x7B, 0x3A);

    /// <summary>
    /// None, like a number outside the enum, falls to the last arm and gets a faint white instead
    /// of a metal.
    /// </summary>
    public static UiColor Metal(Medal m) => m switch
    {
        Medal.Gold => GoldMetal,
        Medal.Silver => SilverMetal,
        Medal.Bronze => BronzeMetal,
        _ => new UiColor(255, 255, 255, 40),
    };

    public static string Name(Medal m) => m switch
    {
        Medal.Gold => "Gold",
        Medal.Silver => "Silver",
        Medal.Bronze => "Bronze",
        _ => "No medal",
    };

    /// <summary>The disc and its ring; <see cref="Show"/> sets the medal.</summary>
    public static Image Build(SceneObject parent, string name, Vector2 anchor, Vector2 pos, float size)
    {
        var disc = Group(parent, name, anchor, pos, new Vector2(size, size)).AddComponent<Image>();
        disc.Shape = ImageShape.Circle;
        disc.Shadow = true;
        disc.RaycastTarget = false;
        // Centred on the disc and sized from it: a 60 unit badge gets a ring of 39.6.
        var ring = Group(disc.Owner, "Ring", Centre, Vector2.Zero, new Vector2(size * 0.66f, size * 0.66f)).AddComponent<Image>();
        ring.Shape = ImageShape.Circle;
        ring.RaycastTarget = false;
        Show(disc, Medal.None);
        return disc;
    }

    public static void Show(Image disc, Medal m)
    {
        var metal = Metal(m);
        disc.Color = metal;
        disc.Outline = m == Medal.None ? new UiColor(255, 255, 255, 70) : new UiColor(0x3A, 0x2C, 0x20, 200);
        // A disc without a child, or whose first child has no Image, is painted alone.
        if (disc.Owner.ChildCount > 0 && disc.Owner.GetChild(0).GetComponent<Image>() is { } ring)
        {
            ring.Color = m == Medal.None ? UiColor.Clear : metal.Lighten(0.35f);
            ring.Outline = m == Medal.None ? UiColor.Clear : new UiColor(0x3A, 0x2C, 0x20, 120);
        }
    }
}
