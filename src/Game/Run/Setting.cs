using System.Globalization;
using System.Text;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.Storage;

namespace Trailbreaker.Game.Run;

/// <summary>
/// One of the player's settings, declared once in <see cref="PlayerSettings"/>' table: the store key it is kept
/// under, what it may hold, its default, what the settings screen calls it and how it reaches the game. The
/// table drives loading, saving, the screen's controls and the clamping, so none of these is written twice.
///
/// Every kind reads its stored value by one rule. Absent: the default. Of another type, not a number, or not a
/// value the game offers: the default. A number outside the range (an infinity too): the nearer end. Each of
/// these with one warning naming the key. Reading writes nothing back: the store keeps what it holds until the
/// player changes a setting.
/// </summary>
public abstract class Setting(string name, string label)
{
    /// <summary>The settings screen's control: a slider's or button's name, or what follows a stepper's "Prev" and "Next".</summary>
    public string Name => name;

    /// <summary>The caption on the settings screen.</summary>
    public string Label => label;

    /// <summary>The store keys it is kept under.</summary>
    public abstract IReadOnlyList<string> Keys { get; }

    /// <summary>What the settings screen shows for the current value.</summary>
    public abstract string Shown { get; }

    /// <summary>Every problem with the declaration, each naming the setting and the field; empty when it is usable.</summary>
    public abstract IReadOnlyList<string> Validate();

    /// <summary>Takes the stored value, or what the rule above gives for it.</summary>
    internal abstract void Read();

    internal abstract void ToDefault();

    internal abstract void Write();

    /// <summary>Hands the current value to the part of the game it sets.</summary>
    internal abstract void Apply();

    /// <summary>Set by registration: a setting whose declaration has a problem keeps its default and is never read or written.</summary>
    internal bool Refused { get; set; }

    /// <summary>After a change from the settings screen: every setting is saved, and this one applied.</summary>
    protected void Changed()
    {
        PlayerSettings.Save();
        Apply();
    }

    protected static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    protected static string F(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The entry under <paramref name="key"/> when it is of the <paramref name="kind"/> declared; null when absent, and when it is of another kind also one warning.</summary>
    protected static StoreValue? Stored(string key, StoreKind kind, string used)
    {
        if (Store.Lookup(key) is not { } v) return null;
        if (v.Kind == kind) return v;
        var what = v.Kind == StoreKind.Text ? Quote(v.Text) + " (text)" : v.ToString();
        Log.Warning($"Stored \"{key}\" holds {what}, not the {kind.ToString().ToLowerInvariant()} the game keeps there; using {used}");
        Store.KeepBeforeOverwrite(key, "a value of another type");
        return null;
    }

    const int QuotedLength = 40;

    /// <summary>
    /// A stored text as one log line can carry it: in quotes, control characters written as \uXXXX, and cut after
    /// a few dozen characters (a text edited into the file may be of any length).
    /// </summary>
    protected static string Quote(string text)
    {
        var cut = text.Length > QuotedLength ? (char.IsHighSurrogate(text[QuotedLength - 1]) ? QuotedLength - 1 : QuotedLength) : text.Length;
        var b = new StringBuilder("\"", cut + 24);
        foreach (var c in text.AsSpan(0, cut))
            if (char.IsControl(c)) b.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            else b.Append(c);
        b.Append('"');
        if (cut < text.Length) b.Append(CultureInfo.InvariantCulture, $" (cut, {text.Length} characters in all)");
        return b.ToString();
    }
}

/// <summary>A setting the settings screen steps through with two arrows.</summary>
public interface ISteppedSetting
{
    /// <summary>The next value up (<paramref name="by"/> 1) or down (-1), stopping at either end; saved and applied at once.</summary>
    void Step(int by);
}

/// <summary>
/// A number from <see cref="Min"/> to <see cref="Max"/>: a slider on the settings screen, or with <see cref="Steps"/> a
/// stepper through those values. <see cref="Auto"/>, where given, is a value outside the range that leaves the
/// choice to the game (a render scale of 0: the render profile's). Not-a-number reads as the default, anything else
/// outside the range as the nearer end, stored or set.
/// With <paramref name="shared"/> the number is one the game keeps elsewhere (the sound's volume, which the main
/// menu's switch and the garage's slider set too): the setting reads it live, writes it through
/// <paramref name="keep"/> and has no settings entry of its own (its key names where the game keeps it), so the
/// controls can never disagree.
/// </summary>
public sealed class RangeSetting(FloatKey key, string name, string label, float min, float max, float @default, Action<float> apply,
    Func<float, string> shown, float[]? steps = null, float? auto = null, Func<float>? shared = null, Action<float>? keep = null)
    : Setting(name, label), ISteppedSetting
{
    public FloatKey Key => key;
    public float Min => min;
    public float Max => max;
    public float Default => @default;
    public float? Auto => auto;
    public IReadOnlyList<float>? Steps => steps;

    float value;

    /// <summary>The current value; the default until the settings are loaded (a shared one: what the game keeps now).</summary>
    public float Value
    {
        get => shared != null ? Clamp(shared()) : value;
        private set => this.value = value;
    }

    public override IReadOnlyList<string> Keys => shared != null ? [] : [key.Name];
    public override string Shown => shown(Value);

    /// <summary><paramref name="v"/> kept to the range: not-a-number gives the default, an infinity its end.</summary>
    public float Clamp(float v) => v == Auto ? v : float.IsNaN(v) ? Default : Math.Clamp(v, Min, Max);

    /// <summary>The settings screen's change: kept to the range, saved and applied at once.</summary>
    public void Set(float v)
    {
        if (shared != null) keep?.Invoke(Clamp(v));
        else Value = Clamp(v);
        Changed();
    }

    /// <summary>The next step up or down from the current value, stopping at either end (a value between the steps starts at the first).</summary>
    public void Step(int by)
    {
        if (steps is not { Length: > 0 }) return;
        var i = Array.IndexOf(steps, Value);
        Set(steps[Math.Clamp(i < 0 ? 0 : i + by, 0, steps.Length - 1)]);
    }

    public override IReadOnlyList<string> Validate()
    {
        var errors = new List<string>();
        void Need(bool ok, string field, object value, string rule)
        {
            if (!ok) errors.Add($"Setting \"{Name}\": {field} = {value} {rule}");
        }
        Need(float.IsFinite(Min) && float.IsFinite(Max) && Min < Max, nameof(Min), Min, $"must be a number below {nameof(Max)} ({Max})");
        Need(Default == Auto || (Default >= Min && Default <= Max), nameof(Default), Default, $"must lie from {Min} to {Max}");
        Need(Auto is not { } a || !(a >= Min && a <= Max), nameof(Auto), Auto!, "must lie outside the range, or it reads as a value of it");
        if (Steps != null)
            foreach (var s in Steps)
                Need(s == Auto || (s >= Min && s <= Max), nameof(Steps), s, $"must lie from {Min} to {Max}");
        return errors;
    }

    internal override void Read()
    {
        if (shared != null) return;
        if (Stored(Key.Name, StoreKind.Float, F(Default)) is not { } stored)
        {
            Value = Default;
            return;
        }
        var v = stored.Float;
        Value = Clamp(v);
        if (Value == v && !float.IsNaN(v)) return;
        Log.Warning($"Stored \"{Key}\" {F(v)} is outside {F(Min)} to {F(Max)}; using {F(Value)}");
        // Kept aside before the player's next change writes over it, as every entry the game cannot use is.
        Store.KeepBeforeOverwrite(Key.Name, "out of range");
    }

    internal override void ToDefault() => Value = Default;

    internal override void Write()
    {
        if (shared == null) key.Set(Value);
    }

    internal override void Apply() => apply(Value);
}

/// <summary>
/// One of a few values (<see cref="Choices"/>), stored as an int: a stepper on the settings screen, or a button that
/// flips it where there are two. A stored int that is none of the choices reads as the default.
/// </summary>
public sealed class ChoiceSetting<T>(IntKey key, string name, string label, T[] choices, T @default, Func<T, int> stored, Action<T> apply,
    Func<T, string> shown) : Setting(name, label), ISteppedSetting where T : notnull
{
    public IntKey Key => key;
    public IReadOnlyList<T> Choices => choices;
    public T Default => @default;

    /// <summary>The current value; the default until the settings are loaded.</summary>
    public T Value { get; private set; } = default!;

    public override IReadOnlyList<string> Keys => [key.Name];
    public override string Shown => shown(Value);

    /// <summary>The settings screen's change, saved and applied at once; a value that is not a choice is refused.</summary>
    public void Set(T v)
    {
        if (Array.IndexOf(choices, v) < 0) return;
        Value = v;
        Changed();
    }

    /// <summary>
    /// Takes what the game already runs with (a choice made outside the settings screen, such as the command line's),
    /// neither saving nor applying it; a value that is not a choice is left alone.
    /// </summary>
    internal void Follow(T v)
    {
        if (Array.IndexOf(choices, v) >= 0) Value = v;
    }

    /// <summary>The choice next to the current one, stopping at either end.</summary>
    public void Step(int by)
    {
        var i = Array.IndexOf(choices, Value);
        Set(choices[Math.Clamp(i < 0 ? 0 : i + by, 0, choices.Length - 1)]);
    }

    /// <summary>The next choice, round to the first after the last (a button with two).</summary>
    public void Flip() => Set(choices[(Array.IndexOf(choices, Value) + 1) % choices.Length]);

    public override IReadOnlyList<string> Validate()
    {
        var errors = new List<string>();
        var who = $"Setting \"{Name}\"";
        if (choices.Length == 0) errors.Add($"{who}: {nameof(Choices)} must hold at least one value");
        else if (choices.Select(stored).Distinct().Count() != choices.Length) errors.Add($"{who}: {nameof(Choices)} must be stored as different ints");
        if (Array.IndexOf(choices, @default) < 0) errors.Add($"{who}: {nameof(Default)} = {@default} must be one of the {nameof(Choices)}");
        return errors;
    }

    internal override void Read()
    {
        Value = @default;
        if (Stored(key.Name, StoreKind.Int, shown(@default)) is not { } entry) return;
        foreach (var c in choices)
            if (stored(c) == entry.Int)
            {
                Value = c;
                return;
            }
        Log.Warning($"Stored \"{key}\" {F(entry.Int)} is not a choice the game offers; using {shown(@default)}");
        Store.KeepBeforeOverwrite(key.Name, "not a choice the game offers");
    }

    internal override void ToDefault() => Value = @default;
    internal override void Write() => key.Set(stored(Value));
    internal override void Apply() => apply(Value);
}

/// <summary>
/// The window's size, two ints: any size from <see cref="Min"/> to <see cref="Max"/> is kept (the command line may
/// have set one), stepped through <see cref="Steps"/> on the settings screen from the nearest. Both stored as 0
/// reads as the default, as does a size with a side outside the range.
/// </summary>
public sealed class SizeSetting(IntKey widthKey, IntKey heightKey, string name, string label, (int Width, int Height) min,
    (int Width, int Height) max, (int Width, int Height) @default, (int Width, int Height)[] steps,
    Action<(int Width, int Height)> apply) : Setting(name, label), ISteppedSetting
{
    public (int Width, int Height) Min => min;
    public (int Width, int Height) Max => max;
    public (int Width, int Height) Default => @default;
    public IReadOnlyList<(int Width, int Height)> Steps => steps;

    /// <summary>The current value; the default until the settings are loaded.</summary>
    public (int Width, int Height) Value { get; private set; }

    public override IReadOnlyList<string> Keys => [widthKey.Name, heightKey.Name];
    public override string Shown => string.Create(CultureInfo.InvariantCulture, $"{Value.Width} × {Value.Height}");

    bool Fits((int Width, int Height) s) =>
        s.Width >= Min.Width && s.Width <= Max.Width && s.Height >= Min.Height && s.Height <= Max.Height;

    /// <summary>The settings screen's change, saved and applied at once; a size outside the range is refused.</summary>
    public void Set((int Width, int Height) size)
    {
        if (!Fits(size)) return;
        Value = size;
        Changed();
    }

    /// <summary>Takes the size the game already runs with, neither saving nor applying it; a size outside the range is left alone.</summary>
    internal void Follow((int Width, int Height) size)
    {
        if (Fits(size)) Value = size;
    }

    /// <summary>The next offered size up or down; a size from elsewhere steps from the nearest offered one.</summary>
    public void Step(int by)
    {
        var i = Array.IndexOf(steps, Value);
        if (i < 0)
        {
            i = 0;
            for (var j = 1; j < steps.Length; j++)
                if (Math.Abs(steps[j].Width - Value.Width) < Math.Abs(steps[i].Width - Value.Width))
                    i = j;
        }
        Set(steps[Math.Clamp(i + by, 0, steps.Length - 1)]);
    }

    public override IReadOnlyList<string> Validate()
    {
        var errors = new List<string>();
        var who = $"Setting \"{Name}\"";
        if (Min.Width <= 0 || Min.Height <= 0 || Min.Width > Max.Width || Min.Height > Max.Height)
            errors.Add($"{who}: {nameof(Min)} = {Min} must be positive and at most {nameof(Max)} ({Max})");
        if (!Fits(Default)) errors.Add($"{who}: {nameof(Default)} = {Default} must lie from {Min} to {Max}");
        if (steps.Length == 0) errors.Add($"{who}: {nameof(Steps)} must hold at least one size");
        foreach (var s in steps)
            if (!Fits(s)) errors.Add($"{who}: {nameof(Steps)} = {s} must lie from {Min} to {Max}");
        return errors;
    }

    internal override void Read()
    {
        Value = Default;
        var used = string.Create(CultureInfo.InvariantCulture, $"{Default.Width}x{Default.Height}");
        var w = Stored(widthKey.Name, StoreKind.Int, used);
        var h = Stored(heightKey.Name, StoreKind.Int, used);
        if ((w == null && Store.Lookup(widthKey.Name) != null) || (h == null && Store.Lookup(heightKey.Name) != null)) return;
        var size = (w?.Int ?? 0, h?.Int ?? 0);
        if (size == (0, 0)) return;
        if (Fits(size))
        {
            Value = size;
            return;
        }
        var outside = new List<string>();
        if (size.Item1 < Min.Width || size.Item1 > Max.Width) outside.Add($"\"{widthKey}\" {F(size.Item1)}");
        if (size.Item2 < Min.Height || size.Item2 > Max.Height) outside.Add($"\"{heightKey}\" {F(size.Item2)}");
        Log.Warning(string.Create(CultureInfo.InvariantCulture,
            $"Stored window size {size.Item1}x{size.Item2} is outside {Min.Width}x{Min.Height} to {Max.Width}x{Max.Height} ({string.Join(", ", outside)}); using {used}"));
        foreach (var k in (string[])[widthKey.Name, heightKey.Name]) Store.KeepBeforeOverwrite(k, "a window size out of range");
    }

    internal override void ToDefault() => Value = Default;

    internal override void Write()
    {
        widthKey.Set(Value.Width);
        heightKey.Set(Value.Height);
    }

    internal override void Apply() => apply(Value);
}

/// <summary>
/// The keys of one driving action, stored as "Up+W" ("-" for none). A stored text that names no key, or names a key
/// with its own meaning (<see cref="KeyBindings.Bindable"/>), reads as the action's default keys; so does one that
/// takes a key another action has, which <see cref="PlayerSettings"/> settles once every action is read.
/// </summary>
public sealed class KeySetting(TextKey key, DriveAction action, string label) : Setting("Rebind_" + action, label)
{
    public TextKey Key => key;
    public DriveAction Action => action;
    public (Key Primary, Key Secondary) Default => KeyBindings.Default(action);

    /// <summary>The keys read from the store (or the default), until they are applied.</summary>
    internal (Key Primary, Key Secondary) Value { get; private set; }

    /// <summary>True while <see cref="Value"/> is what the store holds rather than the default.</summary>
    internal bool FromStore { get; private set; }

    public override IReadOnlyList<string> Keys => [key.Name];
    public override string Shown => KeyBindings.Describe(action).Replace("+", " / ", StringComparison.Ordinal);

    string DefaultText => Default.Secondary == Platform.Input.Key.Null ? $"{Default.Primary}" : $"{Default.Primary}+{Default.Secondary}";

    public override IReadOnlyList<string> Validate()
    {
        var errors = new List<string>();
        if (!Enum.IsDefined(Action)) errors.Add($"Setting \"{Name}\": {nameof(Action)} = {Action} is no driving action");
        else if (!KeyBindings.Bindable(Default.Primary)) errors.Add($"Setting \"{Name}\": its default key {Default.Primary} cannot be bound");
        return errors;
    }

    internal override void Read()
    {
        ToDefault();
        var text = Stored(Key.Name, StoreKind.Text, $"the default keys {DefaultText}")?.Text ?? "";
        if (text.Length == 0) return;
        if (KeyBindings.Parse(text) is not { } k)
        {
            Log.Warning($"Stored keys {Quote(text)} for {Action} (\"{Key}\") name no key; the default keys {DefaultText} stay");
            Store.KeepBeforeOverwrite(Key.Name, "no key");
            return;
        }
        foreach (var one in new[] { k.Primary, k.Secondary })
            if (one != Platform.Input.Key.Null && !KeyBindings.Bindable(one))
            {
                Log.Warning($"Stored \"{Key}\" {Quote(text)} binds {one}, which keeps its own meaning; {Action} keeps its default keys {DefaultText}");
                Store.KeepBeforeOverwrite(Key.Name, "a reserved key");
                return;
            }
        Value = k.Secondary == k.Primary ? (k.Primary, Platform.Input.Key.Null) : k;
        FromStore = true;
    }

    /// <summary>Gives up the stored keys for the default ones, because <paramref name="key"/> already drives <paramref name="other"/>.</summary>
    internal void GiveWay(Key key, DriveAction other)
    {
        Log.Warning($"Stored \"{Key}\" {Quote(Key.Get())} binds {key}, which {other} already has; {Action} keeps its default keys {DefaultText}");
        Store.KeepBeforeOverwrite(Key.Name, "a key another action has");
        ToDefault();
    }

    internal bool Has(Key k) => k != Platform.Input.Key.Null && (Value.Primary == k || Value.Secondary == k);

    internal override void ToDefault()
    {
        Value = Default;
        FromStore = false;
    }

    internal override void Write() => Key.Set(KeyBindings.Describe(Action));
    internal override void Apply() => KeyBindings.Set(Action, Value.Primary, Value.Secondary);
}
