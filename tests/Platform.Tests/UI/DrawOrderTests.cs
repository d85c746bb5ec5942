/*
 * Checks that the list-filling overloads clear a reused list before filling it, and give the same
 * result as the overloads that return a new list. The lists start with stale entries, and the
 * scene is built out of order so that sorting matters.
 */
using System.Numerics;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Platform.Tests.UI;

public class DrawOrderTests : UiFixture
{
    [Fact]
    public void Filling_overloads_replace_what_the_kept_list_held_and_match_the_fresh_lists()
    {
        var high = NewCanvas("High", sortOrder: 5);
        NewButton(high, "Top", Vector2.Zero);
        var low = NewCanvas("Low", sortOrder: 0);
        var hidden = Panel(low, "Hidden", Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
        hidden.SetActive(false);
        NewButton(low, "Bottom", Vector2.Zero);

        // Lists reused from a previous frame, still holding stale entries.
        var stale = new SceneObject("Stale");
        var objects = new List<SceneObject> { stale };
        var canvases = new List<Canvas> { stale.AddComponent<Canvas>() };
        stale.SetActive(false);
        var buttons = new List<Button> { new SceneObject("Loose").AddComponent<Button>() };

        UiTree.DrawOrder(objects);
        UiTree.CanvasesInOrder(canvases);
        Engine.FindComponents(buttons);

        // Low (order 0) comes before High (5) although it was created later. Parents precede their
        // children, and the inactive Hidden panel is left out.
        Assert.Equal(["Low", "Bottom", "Label", "High", "Top", "Label"], objects.Select(o => o.Name));
        Assert.Equal(UiTree.DrawOrder(), objects);
        Assert.Equal(["Low", "High"], canvases.Select(c => c.Owner.Name));
        Assert.Equal(UiTree.CanvasesInOrder(), canvases);
        // Components come in creation order, regardless of canvas order, and Loose is found
        // without being on a canvas.
        Assert.Equal(["Top", "Bottom", "Loose"], buttons.Select(b => b.Owner.Name));
        Assert.Equal(Engine.FindComponents<Button>(), buttons);
    }
}
