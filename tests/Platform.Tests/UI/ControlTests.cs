/*
 * Checks sliders and input fields when they are driven from code, by scripted UiControls calls and
 * by simulated pointer and keyboard input. The tests build one control on a fresh canvas, record
 * its events in a list, and compare both the final value and the exact sequence of events. Pointer
 * and keyboard steps take effect when a frame runs, so input is fed in before the frame that
 * should see it.
 */
using System.Numerics;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Platform.Tests.UI;

public class ControlTests : UiFixture
{
    static Slider NewSlider(SceneObject root, string name, float min, float max, bool whole)
    {
        var o = new SceneObject(name, root);
        RectLayout.Of(o).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440, 40));
        var s = o.AddComponent<Slider>();
        s.Min = min;
        s.Max = max;
        s.WholeNumbers = whole;
        return s;
    }

    /// <summary>
    /// The result must be in the range and, for whole sliders, also a whole number. Between 0.5 and
    /// 2.5 just 1 and 2 qualify, so 2.49 gives 2 and even the minimum 0.5 gives 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 0.25f, 0.25f)]
    [InlineData(0f, 1f, false, 7f, 1f)]
    [InlineData(0f, 1f, false, -3f, 0f)]
    [InlineData(1f, 10f, true, 3.4f, 3f)]
    [InlineData(1f, 10f, true, 3.5f, 4f)]
    [InlineData(1f, 10f, true, 99f, 10f)]
    [InlineData(0.5f, 2.5f, true, 2.49f, 2f)]
    [InlineData(0.5f, 2.5f, true, 0.5f, 1f)]
    public void Slider_clamps_and_rounds(float min, float max, bool whole, float set, float expected)
    {
        var s = NewSlider(NewCanvas(), "Volume", min, max, whole);
        s.Value = set;
        Assert.Equal(expected, s.Value, 4);
    }

    [Fact]
    public void Slider_raises_on_every_change_from_code_script_and_pointer()
    {
        var s = NewSlider(NewCanvas(), "Volume", 0, 10, true);
        var seen = new List<float>();
        s.ValueChanged += seen.Add;
        s.Value = 4;
        s.Value = 4.2f;        // rounds to 4: no change, no event
        s.Max = 3;             // the range shrinks under the value
        Assert.True(UiControls.Slide("Volume", 1).Ok);
        Assert.Equal(s.Owner, EventSystem.Selected);
        // Changes the value silently, so the 2 is missing from the list below: 4 came from code, 3
        // from the shrunken range and 1 from the script.
        s.SetValueWithoutNotify(2);
        Assert.Equal([4f, 3f, 1f], seen);

        // Pointer: the handle's centre travels between the ends inset by its radius (20 px).
        s.Max = 10;
        seen.Clear();
        var (left, right, cy, _) = s.Track();
        // The press alone moves the value from 2 to 0. Halfway gives 5, and 50 px past the right
        // end is held at 10. The release changes nothing, so three events are seen.
        Frame(new Vector2(left, cy), true);
        Frame(new Vector2(left + (right - left) * 0.5f, cy), true);
        Frame(new Vector2(right + 50, cy), true);
        Frame(new Vector2(right + 50, cy), false);
        Assert.Equal([0f, 5f, 10f], seen);

        // A disabled slider refuses scripted input with a reason and keeps its 10.
        s.Interactable = false;
        Assert.Equal(UiRefusal.NotInteractable, UiControls.Slide(s.Owner, 3).Reason);
        Assert.Equal(10, s.Value);
    }

    static InputField NewField(SceneObject root, int limit)
    {
        var o = new SceneObject("Name", root);
        RectLayout.Of(o).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360, 56));
        var f = o.AddComponent<InputField>();
        f.CharacterLimit = limit;
        return f;
    }

    [Fact]
    public void Input_field_types_from_the_keyboard_within_its_limit()
    {
        var root = NewCanvas();
        var f = NewField(root, 5);
        var changes = new List<string>();
        var ends = new List<string>();
        f.ValueChanged += changes.Add;
        f.EndEdit += ends.Add;

        // The field sits at the centre of the canvas, where this press has to land to give it the
        // focus.
        Frame(new Vector2(640, 360), true);
        Frame(new Vector2(640, 360), false);
        Assert.True(f.IsFocused);
        Assert.True(EventSystem.KeyboardCaptured);

        InputState.BeginFrame();
        // The control character is dropped and the limit of 5 cuts the rest, so "Rally" remains.
        InputState.TypeText("Rally\u0007Driver");
        Engine.Frame(1f / 60);
        Assert.Equal("Rally", f.Text);

        InputState.BeginFrame();
        // Backspace leaves "Rall", then y brings it to the limit and the exclamation mark no
        // longer fits. Typed text raises one event for the frame's input, not one per character.
        InputState.TapKey(Key.Backspace);
        InputState.TypeText("y!");
        Engine.Frame(1f / 60);
        Assert.Equal("Rally", f.Text);
        Assert.Equal(["Rally", "Rall", "Rally"], changes);
        Assert.Empty(ends);

        // A press elsewhere ends the edit.
        Frame(new Vector2(10, 10), true);
        Assert.False(f.IsFocused);
        Assert.Equal(["Rally"], ends);
    }

    [Fact]
    public void Scripted_typing_replaces_the_text_cuts_it_at_the_limit_and_ends_the_edit()
    {
        var f = NewField(NewCanvas(), 4);
        var events = new List<string>();
        f.ValueChanged += t => events.Add("changed " + t);
        f.EndEdit += t => events.Add("end " + t);
        f.Text = "abc";
        // Drops anything reported for the text set from code, so the list holds the scripted
        // typing alone.
        events.Clear();

        Assert.True(UiControls.Type("Name", "Trailbreaker").Ok);
        Assert.Equal("Trai", f.Text);
        Assert.Equal(["changed Trai", "end Trai"], events);
        Assert.Equal(f.Owner, EventSystem.Selected);
        Assert.False(f.IsFocused);

        // A lower limit also cuts the text already in the field, without waiting for the next
        // edit.
        f.CharacterLimit = 2;
        Assert.Equal("Tr", f.Text);
    }
}
