/*
 * Checks how canvas units become window pixels, and how a rect follows from anchor, pivot, offsets
 * and a parent's scale. Window sizes are set before the canvas is built, and results are read back
 * either in pixels through ScreenRect or in canvas units through Rect. Y grows downward, so anchor
 * (1, 0) is the top-right corner.
 */
using System.Numerics;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Platform.Tests.UI;

public class LayoutTests : UiFixture
{
    [Theory]
    [InlineData(1280, 720, 1f, 1280f, 720f)]
    [InlineData(1920, 1080, 1.5f, 1280f, 720f)]
    [InlineData(800, 600, 0.625f, 1280f, 960f)]
    [InlineData(2560, 1080, 1.5f, 1706.667f, 720f)]
    public void Scale_fits_the_reference_area_and_the_canvas_covers_the_window(int w, int h, float scale, float unitsW, float unitsH)
    {
        // The smaller of w/1280 and h/720 wins: 800×600 gives 0.625 against 0.833, so the canvas
        // is 800/0.625 = 1280 by 600/0.625 = 960 units.
        Screen.Set(w, h);
        var canvas = NewCanvas().GetComponent<Canvas>()!;
        Assert.Equal(scale, canvas.Scale, 3);
        Assert.Equal(unitsW, canvas.Size.X, 2);
        Assert.Equal(unitsH, canvas.Size.Y, 2);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    [InlineData(1000, 1000)]
    public void Corner_anchors_stay_in_corners_and_a_centred_card_stays_centred(int w, int h)
    {
        Screen.Set(w, h);
        var s = Canvas.ScaleFor(w, h);
        var root = NewCanvas();
        var topRight = Panel(root, "Pause", new Vector2(1, 0), new Vector2(-20, 20), new Vector2(80, 80));
        var bottomLeft = Panel(root, "Left", new Vector2(0, 1), new Vector2(30, -30), new Vector2(120, 120));
        var card = Panel(root, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 400));

        var tr = topRight.GetComponent<RectLayout>()!.ScreenRect;
        // Positions are in units, so the 20-unit margin shrinks with the scale: 12.5 pixels at
        // 800×600.
        Assert.Equal(w - 20 * s, tr.Right, 2);
        Assert.Equal(20 * s, tr.Top, 2);
        Assert.Equal(80 * s, tr.Width, 2);

        var bl = bottomLeft.GetComponent<RectLayout>()!.ScreenRect;
        Assert.Equal(30 * s, bl.Left, 2);
        Assert.Equal(h - 30 * s, bl.Bottom, 2);

        var c = card.GetComponent<RectLayout>()!.ScreenRect;
        Assert.Equal(w / 2f, c.Center.X, 2);
        Assert.Equal(h / 2f, c.Center.Y, 2);
        Assert.True(c.Left >= 0 && c.Right <= w && c.Top >= 0 && c.Bottom <= h, $"the card {c} must fit a {w}×{h} window");
    }

    [Fact]
    public void Stretch_pivot_and_offsets_follow_the_parent()
    {
        var root = NewCanvas();
        var panel = new SceneObject("Panel", root);
        var pl = RectLayout.Of(panel).Stretch(10, 20, 30, 40);
        // The arguments are left, top, right and bottom insets: 1280 - 10 - 30 = 1240 and 720 - 20
        // - 40 = 660.
        Assert.Equal(new UiRect(10, 20, 1240, 660), pl.Rect);

        // A child at the panel's top-left with its pivot at its own centre.
        var child = new SceneObject("Child", panel);
        var cl = RectLayout.Of(child);
        cl.Anchor = Vector2.Zero;
        cl.Pivot = new Vector2(0.5f, 0.5f);
        cl.AnchoredPosition = new Vector2(50, 25);
        cl.SizeDelta = new Vector2(100, 50);
        // The pivot lands at (10 + 50, 20 + 25) = (60, 45); half the size back from there is (10,
        // 20).
        Assert.Equal(new UiRect(10, 20, 100, 50), cl.Rect);

        // Offsets move the edges and keep the other corner where it was.
        cl.OffsetMax = new Vector2(200, 100);
        Assert.Equal(new UiRect(10, 20, 200, 100), cl.Rect);
        cl.OffsetMin = new Vector2(5, 5);
        // The far corner stays at (210, 120), so moving the near one to (15, 25) leaves 195 by 95.
        Assert.Equal(new UiRect(15, 25, 195, 95), cl.Rect);

        // Scaling the panel about its centre scales the child with it.
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        // The panel's centre is (630, 350), which puts the child's left edge at 630 - 615 × 0.5 =
        // 322.5.
        var center = new Vector2(10 + 620, 20 + 330);
        var expected = new UiRect(center.X + (15 - center.X) * 0.5f, center.Y + (25 - center.Y) * 0.5f, 97.5f, 47.5f);
        Assert.Equal(expected, cl.Rect);
    }
}
