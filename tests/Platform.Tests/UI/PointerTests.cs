/*
 * Drives buttons and drag areas in two ways, with simulated mouse frames and with scripted
 * UiControls calls, and checks that both raise the same events in the same order. Frame feeds one
 * pointer sample and runs the engine once, so a click takes at least two calls: one down, one up.
 * Handlers append to a log that is compared whole, which catches extra events as well as missing
 * ones. The canvas has scale 1 here, so pointer pixels and layout units agree.
 */
using System.Numerics;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Hosting;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Platform.Tests.UI;

public class PointerTests : UiFixture
{
    /// <summary>
    /// Centre of the 1280×720 window, where a control anchored at the centre with zero offset lies.
    /// </summary>
    static readonly Vector2 Middle = new(640, 360);

    /// <summary>
    /// Passing one log to several calls keeps events of different buttons in the order they fired.
    /// The Click entry also stores the selection at that moment, so a log of "Buy.Click(Buy)"
    /// proves the button was selected before its click handlers ran.
    /// </summary>
    static List<string> Record(SceneObject o, Button b, List<string>? log = null)
    {
        log ??= new List<string>();
        b.Down += () => log.Add($"{o.Name}.Down");
        b.Up += () => log.Add($"{o.Name}.Up");
        b.Click += () => log.Add($"{o.Name}.Click({EventSystem.Selected?.Name})");
        return log;
    }

    [Fact]
    public void Click_fires_once_on_release_over_the_control_and_not_when_released_elsewhere()
    {
        var root = NewCanvas();
        var (obj, button) = NewButton(root, "Buy", Vector2.Zero);
        var log = Record(obj, button);

        Frame(Middle, true);
        Assert.Equal(["Buy.Down"], log);
        Assert.Equal(ControlState.Pressed, button.State);
        // A second frame with the button held, and a second one with it released, must add
        // nothing: events come from changes, not from the state.
        Frame(Middle, true);
        Frame(Middle, false);
        Frame(Middle, false);
        Assert.Equal(["Buy.Down", "Buy.Up", "Buy.Click(Buy)"], log);

        log.Clear();
        Frame(Middle, true);
        Frame(new Vector2(20, 20), true);
        // Sliding off while still holding drops the pressed look at once, but the button still
        // gets its Up on release, so Down and Up stay paired without a Click.
        Assert.Equal(ControlState.Normal, button.State);
        Frame(new Vector2(20, 20), false);
        Assert.Equal(["Buy.Down", "Buy.Up"], log);

        // Pressed elsewhere and released over it is not a click either.
        log.Clear();
        Frame(new Vector2(20, 20), true);
        Frame(Middle, false);
        Assert.Empty(log);
    }

    [Fact]
    public void Top_most_wins_later_siblings_children_then_canvas_sort_order()
    {
        var low = NewCanvas("Low", sortOrder: 0);
        var (a, ab) = NewButton(low, "A", Vector2.Zero);
        // A spans x 540 to 740 and B 590 to 790, so the middle (640) lies in both, while 560 lies
        // in A alone.
        var (b, bb) = NewButton(low, "B", new Vector2(50, 0));
        var log = Record(a, ab);
        Record(b, bb, log);
        Assert.Equal(b, EventSystem.ControlAt(Middle)!.Owner);
        Frame(Middle, true);
        Frame(Middle, false);
        // Only A's left part is uncovered; a click there reaches A.
        Frame(new Vector2(560, 360), true);
        Frame(new Vector2(560, 360), false);
        Assert.Equal(["B.Down", "B.Up", "B.Click(B)", "A.Down", "A.Up", "A.Click(A)"], log);

        // A canvas with a higher order created earlier still wins over a later one with a lower order.
        GameSession.Reset();
        var high = NewCanvas("High", sortOrder: 5);
        var (top, _) = NewButton(high, "Top", Vector2.Zero);
        var later = NewCanvas("Later", sortOrder: 0);
        NewButton(later, "Below", Vector2.Zero);
        Assert.Equal(top, EventSystem.ControlAt(Middle)!.Owner);

        // With equal orders, the canvas made later is on top (screens stack as they open).
        var stacked = NewCanvas("Stacked", sortOrder: 5);
        var (over, _) = NewButton(stacked, "Over", Vector2.Zero);
        Assert.Equal(over, EventSystem.ControlAt(Middle)!.Owner);
        Assert.Equal(over, UiControls.Find("Stacked/Over"));
        // The button's label stretches over this same point, yet the hit is the button and not its
        // label.
        Assert.Equal("Over", EventSystem.HitTest(Middle)!.Name);
    }

    [Fact]
    public void Scripted_click_goes_through_the_event_system_and_reports_why_it_refuses()
    {
        var root = NewCanvas("LevelFailMenu");
        var (obj, button) = NewButton(root, "MainMenu", Vector2.Zero);
        var log = Record(obj, button);

        // The path names the canvas and then the control; the scripted click raises the full Down,
        // Up, Click sequence and selects, as the mouse would.
        Assert.True(UiControls.Click("LevelFailMenu/MainMenu").Ok);
        Assert.Equal(["MainMenu.Down", "MainMenu.Up", "MainMenu.Click(MainMenu)"], log);
        Assert.Equal(obj, EventSystem.Selected);

        Assert.Equal(UiRefusal.NotFound, UiControls.Click("Other/MainMenu").Reason);

        button.Interactable = false;
        Assert.Equal(UiRefusal.NotInteractable, UiControls.Click(obj).Reason);
        Assert.Equal(ControlState.Disabled, button.State);
        // Each obstacle is undone before the next is set up, so that every refusal has a single
        // possible cause.
        button.Interactable = true;

        // A dim panel over the menu swallows the pointer.
        var dim = new SceneObject("Dim", root);
        // Being the last child of the root, the stretched panel lies above the button, and its
        // Image is what catches the pointer.
        RectLayout.Of(dim).Stretch();
        dim.AddComponent<Image>();
        var covered = UiControls.Click(obj);
        Assert.Equal(UiRefusal.Covered, covered.Reason);
        Assert.Contains("LevelFailMenu/Dim", covered.Message);
        dim.SetActive(false);

        obj.SetActive(false);
        Assert.Equal(UiRefusal.Inactive, UiControls.Click(obj).Reason);
        // Find skips inactive objects, so the refusal above could only be obtained by passing the
        // object itself.
        Assert.Null(UiControls.Find("MainMenu"));
        obj.SetActive(true);

        log.Clear();
        var group = root.AddComponent<CanvasGroup>();
        group.Interactable = false;
        // The group sits on the root and the button's own Interactable is true, so the block comes
        // from an ancestor. A refused click raises no events, hence the empty log.
        Assert.Equal(UiRefusal.BlockedByCanvasGroup, UiControls.Click(obj).Reason);
        Assert.Empty(log);
    }

    [Fact]
    public void A_hidden_canvas_group_neither_reacts_nor_hides_what_is_under_it()
    {
        var root = NewCanvas();
        var (under, underButton) = NewButton(root, "Under", Vector2.Zero);
        var hidden = Panel(root, "Hidden", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 400));
        var group = hidden.AddComponent<CanvasGroup>();
        var (inside, insideButton) = NewButton(hidden, "Inside", Vector2.Zero);
        var log = Record(under, underButton);
        Record(inside, insideButton, log);

        // While the group is visible, its 600×400 image covers the button beneath.
        Assert.Equal(UiRefusal.Covered, UiControls.Click(under).Reason);

        group.Alpha = 0;
        group.Interactable = false;
        // This switch lets the pointer through to what lies below; Interactable on its own
        // concerns the controls inside the group.
        group.BlocksRaycasts = false;
        var refused = UiControls.Click(inside);
        Assert.Equal(UiRefusal.BlockedByCanvasGroup, refused.Reason);
        Assert.Contains("Hidden", refused.Message);

        Frame(Middle, true);
        Frame(Middle, false);
        Assert.Equal(["Under.Down", "Under.Up", "Under.Click(Under)"], log);
    }

    [Fact]
    public void Selected_is_the_control_last_pressed_and_background_clears_it()
    {
        var root = NewCanvas();
        var (left, _) = NewButton(root, "Leftdown", new Vector2(-300, 0));
        NewButton(root, "rightdown", new Vector2(300, 0));
        // The left button is centred at 640 - 300 = 340. Selection happens on the press and
        // outlives the release.
        Frame(new Vector2(340, 360), true);
        Assert.Equal(left, EventSystem.Selected);
        Frame(new Vector2(340, 360), false);
        Assert.Equal(left, EventSystem.Selected);
        Assert.True(UiControls.Click("rightdown").Ok);
        Assert.Equal("rightdown", EventSystem.Selected?.Name);
        // Nothing lies at (10, 10), and the press alone is enough to clear the selection.
        Frame(new Vector2(10, 10), true);
        Assert.Null(EventSystem.Selected);
    }

    [Fact]
    public void Held_buttons_press_together_and_a_held_button_that_goes_away_is_released()
    {
        var root = NewCanvas();
        var (steer, steerButton) = NewButton(root, "Leftdown", new Vector2(-300, 0));
        var (gas, gasButton) = NewButton(root, "Move", new Vector2(300, 0));
        var log = Record(steer, steerButton);
        Record(gas, gasButton, log);

        // Press holds a control until Release, and two can be held at once, which a single mouse
        // pointer cannot do.
        Assert.True(UiControls.Press(steer).Ok);
        Assert.True(UiControls.Press(gas).Ok);
        Assert.True(steerButton.IsPressed && gasButton.IsPressed);
        // Find returns one of the two buttons' captions here, which was never pressed.
        Assert.Equal(UiRefusal.NotPressed, UiControls.Release(UiControls.Find("Label")!).Reason);
        Assert.True(UiControls.Release(gas).Ok);
        // Deactivating a held button ends the press with Up but no Click, so code that acts while
        // a button is down is told to stop.
        steer.SetActive(false);
        Assert.Equal(["Leftdown.Down", "Move.Down", "Move.Up", "Move.Click(Move)", "Leftdown.Up"], log);
        Assert.False(steerButton.IsPressed);
    }

    [Fact]
    public void Drag_reports_pixel_deltas_between_one_begin_and_one_end()
    {
        var root = NewCanvas();
        var area = Panel(root, "Turntable", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        var trigger = area.AddComponent<EventTrigger>();
        var begins = 0;
        var ends = 0;
        var total = Vector2.Zero;
        trigger.BeginDrag += _ => begins++;
        trigger.EndDrag += _ => ends++;
        trigger.Drag += d => total += d;

        Frame(Middle, true);
        // Two pixels of movement are too few to begin a drag.
        Frame(Middle + new Vector2(2, 0), true);
        Assert.Equal(0, begins);
        Frame(Middle + new Vector2(30, -10), true);
        Frame(Middle + new Vector2(80, -10), true);
        Frame(Middle + new Vector2(80, -10), false);
        Assert.Equal((1, 1), (begins, ends));
        // The sum equals the whole way from the press point, so the two pixels moved before the
        // drag began are not lost.
        Assert.Equal(new Vector2(80, -10), total);

        Assert.True(UiControls.Drag(area, new Vector2(-50, 0)).Ok);
        // The scripted drag adds to the same total: 80 - 50 = 30.
        Assert.Equal(new Vector2(30, -10), total);
    }
}
