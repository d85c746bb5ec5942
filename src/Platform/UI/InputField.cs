using System.Numerics;

namespace Trailbreaker.Platform.UI;

/// <summary>
/// A one-line text box. A click focuses it; typed characters go in at the caret, backspace and delete remove,
/// left, right, home and end move the caret; Enter, Escape or a click elsewhere end the edit.
/// <see cref="ValueChanged"/> is raised on every change of the text, <see cref="EndEdit"/> once when an edit
/// ends. The text never exceeds <see cref="CharacterLimit"/> (0 means no limit).
/// </summary>
public sealed class InputField : Selectable
{
    string text = "";
    int limit;
    int caret;

    public event Action<string>? ValueChanged;
    public event Action<string>? EndEdit;

    public string Placeholder { get; set; } = "";
    public float FontSize { get; set; } = UiTheme.Current.LabelSize;
    public UiColor TextColor { get; set; } = UiTheme.Current.Text;
    public UiColor BackgroundColor { get; set; } = new(0x10, 0x10, 0x10, 210);
    public UiColor FocusColor { get; set; } = UiTheme.Current.Accent;

    public bool IsFocused { get; internal set; }

    /// <summary>Caret position, in characters from the start.</summary>
    public int Caret
    {
        get => Math.Min(caret, text.Length);
        set => caret = Math.Clamp(value, 0, text.Length);
    }

    public string Text
    {
        get => text;
        set
        {
            var v = Limit(value ?? "");
            if (v == text) return;
            text = v;
            caret = Math.Min(caret, text.Length);
            if (!IsFocused) caret = text.Length;
            ValueChanged?.Invoke(text);
        }
    }

    /// <summary>
    /// Characters the field takes; others are dropped as they are typed or pasted, before the limit counts.
    /// Null takes every character but control characters.
    /// </summary>
    public Func<char, bool>? CharacterFilter
    {
        get => filter;
        set
        {
            filter = value;
            Text = text;
        }
    }

    Func<char, bool>? filter;

    public int CharacterLimit
    {
        get => limit;
        set
        {
            limit = Math.Max(0, value);
            Text = text;
        }
    }

    string Limit(string s)
    {
        if (filter != null && !s.All(filter)) s = new string(s.Where(filter).ToArray());
        return limit > 0 && s.Length > limit ? s[..limit] : s;
    }

    /// <summary>Types characters at the caret; what would pass the limit is dropped, control characters are ignored.</summary>
    public void Insert(string typed)
    {
        var clean = new string(typed.Where(c => !char.IsControl(c) && (filter == null || filter(c))).ToArray());
        if (clean.Length == 0) return;
        var at = Caret;
        var room = limit > 0 ? Math.Max(0, limit - text.Length) : clean.Length;
        if (room == 0) return;
        clean = clean[..Math.Min(room, clean.Length)];
        caret = at + clean.Length;
        Text = text.Insert(at, clean);
        caret = at + clean.Length;
    }

    public void Backspace()
    {
        var at = Caret;
        if (at == 0) return;
        caret = at - 1;
        Text = text.Remove(at - 1, 1);
        caret = at - 1;
    }

    public void DeleteForward()
    {
        var at = Caret;
        if (at >= text.Length) return;
        Text = text.Remove(at, 1);
        caret = at;
    }

    internal void Focus()
    {
        if (IsFocused) return;
        IsFocused = true;
        caret = text.Length;
    }

    /// <summary>Ends the edit: raises <see cref="EndEdit"/> with the text and drops the focus.</summary>
    public void FinishEdit()
    {
        var was = IsFocused;
        IsFocused = false;
        EventSystem.FocusLost(this);
        if (was) EndEdit?.Invoke(text);
    }

    internal void RaiseEndEdit() => EndEdit?.Invoke(text);

    internal override void PointerDown(Vector2 pixels)
    {
        if (IsInteractable) EventSystem.FocusField(this);
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        if (IsFocused) FinishEdit();
    }
}
