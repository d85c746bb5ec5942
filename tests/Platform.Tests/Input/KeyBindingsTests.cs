/*
 * Checks binding, reading and saving of the keys behind each DriveAction, two keys at most per
 * action. KeyBindings and InputState are static, so both are reset before and after every test,
 * which also brings back the default keys the expected values rely on. Pressed keys are simulated
 * through InputState and read back through KeyBindings.Axis.
 */
using Trailbreaker.Platform.Input;

namespace Trailbreaker.Platform.Tests.Input;

public class KeyBindingsTests : IDisposable
{
    public KeyBindingsTests()
    {
        KeyBindings.Reset();
        InputState.Reset();
    }

    public void Dispose()
    {
        KeyBindings.Reset();
        InputState.Reset();
    }

    [Fact]
    public void A_bound_key_drives_its_action_and_leaves_the_one_it_drove_before()
    {
        // The new key goes in front and the old first key, Left, moves to second place.
        Assert.True(KeyBindings.Bind(DriveAction.SteerLeft, Key.D));
        Assert.Equal((Key.D, Key.Left), (KeyBindings.Primary(DriveAction.SteerLeft), KeyBindings.Secondary(DriveAction.SteerLeft)));
        // D was SteerRight's second key; Right stays.
        Assert.Equal((Key.Right, Key.Null), (KeyBindings.Primary(DriveAction.SteerRight), KeyBindings.Secondary(DriveAction.SteerRight)));
        InputState.SetKey(Key.D, true);
        Assert.Equal(-1, KeyBindings.Axis(DriveAction.SteerLeft, DriveAction.SteerRight));
        InputState.SetKey(Key.Right, true);
        // D now steers left and Right still steers right, so holding both gives -1 + 1 = 0.
        Assert.Equal(0, KeyBindings.Axis(DriveAction.SteerLeft, DriveAction.SteerRight));
        // Binding an action's own first key again changes nothing.
        Assert.True(KeyBindings.Bind(DriveAction.SteerLeft, Key.D));
        Assert.Equal("D+Left", KeyBindings.Describe(DriveAction.SteerLeft));
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    [InlineData(Key.F11)]
    [InlineData(Key.F12)]
    [InlineData(Key.Null)]
    [InlineData((Key)9999)]
    public void Keys_with_their_own_meaning_cannot_be_bound(Key key)
    {
        // A refusal is reported by the return value and must leave the existing pair untouched.
        Assert.False(KeyBindings.Bind(DriveAction.Throttle, key));
        Assert.Equal("Up+W", KeyBindings.Describe(DriveAction.Throttle));
    }

    [Theory]
    [InlineData("Up+W", Key.Up, Key.W)]
    [InlineData("Space", Key.Space, Key.Null)]
    [InlineData("-", Key.Null, Key.Null)]
    [InlineData("Up+Nonsense", null, null)]
    [InlineData("65", null, null)]
    [InlineData("A+B+C", null, null)]
    [InlineData("", null, null)]
    public void Saved_bindings_read_back_or_are_refused(string text, Key? primary, Key? secondary)
    {
        // "-" is a valid text meaning no keys at all, while an empty text, a bare number, an
        // unknown name or a third key gives null.
        var parsed = KeyBindings.Parse(text);
        if (primary == null)
        {
            Assert.Null(parsed);
            return;
        }
        Assert.Equal((primary.Value, secondary!.Value), parsed);
        KeyBindings.Set(DriveAction.Brake, primary.Value, secondary.Value);
        // Describe must return the very text that was parsed, so a saved binding survives a save
        // and a load unchanged.
        Assert.Equal(text, KeyBindings.Describe(DriveAction.Brake));
    }
}
