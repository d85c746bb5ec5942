using System.Numerics;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.UI;

/// <summary>
/// A horizontal slider from <see cref="Min"/> (left) to <see cref="Max"/> (right). The value is always
/// clamped to the range (and rounded with <see cref="WholeNumbers"/>); <see cref="ValueChanged"/> is raised
/// on every change, whether the player dragged it or code set it, and not when a setting leaves it equal.
/// The handle is a circle as tall as the rectangle and travels between the rectangle's ends inset by its radius.
/// </summary>
public sealed class Slider : Selectable
{
    float min, max = 1, value;
    bool whole;

    public event Action<float>? ValueChanged;

    public UiColor TrackColor { get; set; } = new(0x12, 0x12, 0x12, 200);
    public UiColor FillColor { get; set; } = UiTheme.Current.Accent;
    public UiColor HandleColor { get; set; } = UiTheme.Current.Text;

    public float Min
    {
        get => min;
        set
        {
            if (!float.IsFinite(value)) { Log.Warning($"Slider \"{Owner?.Name}\": ignoring a minimum of {value}"); return; }
            min = value;
            if (max < min) max = min;
            Value = this.value;
        }
    }

    public float Max
    {
        get => max;
        set
        {
            if (!float.IsFinite(value)) { Log.Warning($"Slider \"{Owner?.Name}\": ignoring a maximum of {value}"); return; }
            if (value < min)
            {
                Log.Warning($"Slider \"{Owner?.Name}\": a maximum of {value} is below the minimum {min}; using the minimum");
                value = min;
            }
            max = value;
            Value = this.value;
        }
    }

    public bool WholeNumbers
    {
        get => whole;
        set { whole = value; Value = this.value; }
    }

    public float Value
    {
        get => value;
        set
        {
            if (!float.IsFinite(value))
            {
                Log.Warning($"Slider \"{Owner?.Name}\": ignoring a value of {value}");
                return;
            }
            var v = Constrain(value);
            if (v == this.value) return;
            this.value = v;
            ValueChanged?.Invoke(v);
        }
    }

    /// <summary>The value as a fraction of the range, 0 at the left.</summary>
    public float NormalizedValue
    {
        get => max > min ? (value - min) / (max - min) : 0;
        set => Value = min + Math.Clamp(float.IsFinite(value) ? value : 0, 0, 1) * (max - min);
    }

    /// <summary>Sets the value without raising <see cref="ValueChanged"/> (restoring saved settings).</summary>
    public void SetValueWithoutNotify(float v)
    {
        if (float.IsFinite(v)) value = Constrain(v);
    }

    float Constrain(float v)
    {
        v = Math.Clamp(v, min, max);
        if (whole)
        {
            v = MathF.Round(v, MidpointRounding.AwayFromZero);
            // Rounding may step outside a range whose ends are not whole.
            if (v > max) v = MathF.Floor(max);
            if (v < min) v = MathF.Ceiling(min);
        }
        return v;
    }

    /// <summary>The handle's travel in screen pixels: x from left to right end, at the vertical centre.</summary>
    public (float Left, float Right, float CenterY, float Radius) Track()
    {
        var r = Layout.ScreenRect;
        var radius = r.Height / 2;
        return (r.X + radius, r.Right - radius, r.Y + r.Height / 2, radius);
    }

    internal override void PointerDown(Vector2 pixels) => SetFromPointer(pixels);
    internal override void PointerDrag(Vector2 pixels) => SetFromPointer(pixels);

    void SetFromPointer(Vector2 pixels)
    {
        if (!IsInteractable) return;
        var (left, right, _, _) = Track();
        NormalizedValue = right > left ? (pixels.X - left) / (right - left) : 0;
    }
}
