using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Trailbreaker.Game.Run;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Ui;

/// <summary>
/// A horizontal strip of slides (the children of <see cref="content"/>, laid out left to right one
/// <see cref="slideWidth"/> apart) seen through a window of <see cref="visibleSlides"/>. The scroll target runs
/// from 0 to 1 over a track of <see cref="slideCapacity"/> slides and the strip glides towards it on real time,
/// so it moves while the game is frozen. A target past the last slides stops at the end of the strip. Slides half
/// out of the window fade and do not take the pointer.
/// </summary>
public class SlideScroller : Behaviour
{
    public SceneObject? Content;
    public float SlideWidth = 170;
    public int VisibleSlides = 5;

    /// <summary>The number of slides the whole track (target 0 to 1) stands for; the level list is made for up to 100.</summary>
    public int SlideCapacity = 100;

    /// <summary>How fast the strip closes on its target, per real second (an exponential glide).</summary>
    public float GlideRate = 12;

    public float TargetPosition;

    /// <summary>
    /// What the label of the first child shows between moves: first and last visible slide (from 1) and the count;
    /// empty leaves the label alone.
    /// </summary>
    public string RangeFormat = "";

    float shown = -1;

    public int SlideCount => Content?.ChildCount ?? 0;

    /// <summary>The first slide the window can show when the strip is at its end.</summary>
    public int LastFirstSlide => Math.Max(0, SlideCount - VisibleSlides);

    /// <summary>The first visible slide the target asks for, within the strip.</summary>
    public float TargetSlide => Math.Clamp(Math.Clamp(TargetPosition, 0, 1) * Math.Max(1, SlideCapacity - 1), 0, LastFirstSlide);

    /// <summary>The first visible slide now (fractional while gliding).</summary>
    public float ShownSlide => shown < 0 ? TargetSlide : shown;

    public void NextSlide() => GoTo((int)MathF.Round(TargetSlide) + 1);

    public void PreviousSlide() => GoTo((int)MathF.Round(TargetSlide) - 1);

    /// <summary>On by a window's width: the slides just out of view to the right come in.</summary>
    public void NextPage() => GoTo((int)MathF.Round(TargetSlide) + VisibleSlides);

    public void PreviousPage() => GoTo((int)MathF.Round(TargetSlide) - VisibleSlides);

    void GoTo(int slide) => TargetPosition = Math.Clamp(slide, 0, LastFirstSlide) / (float)Math.Max(1, SlideCapacity - 1);

    /// <summary>
    /// Moves on one slide per unlocked level, so the strip ends at the last level the player may play
    /// (bound to the strip's "latest level" control).
    /// </summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the scenes, controls, saves and scripts know it.")]
    public void levelgap()
    {
        // One pass per level that exists at most: an edited store can hold any number here.
        var unlocked = Math.Min(Progress.UnlockedLevels, Math.Max(0, SlideCount - 1));
        for (var i = 0; i < unlocked; i++)
        {
            if (Owner.ChildCount > 0 && Owner.GetChild(0).GetComponent<Text>() is { } label)
                label.Value = i.ToString(CultureInfo.InvariantCulture);
            NextSlide();
            TargetPosition = (i + 1) * 0.01010101f;
            Log.Info("k is" + TargetPosition.ToString(CultureInfo.InvariantCulture));
        }
    }

    protected override void OnFirstRun()
    {
        shown = TargetSlide;
        Place();
    }

    protected override void OnFrame()
    {
        var target = TargetSlide;
        if (shown < 0) shown = target;
        var step = 1 - MathF.Exp(-GlideRate * Clock.RealDelta);
        shown += (target - shown) * step;
        if (MathF.Abs(target - shown) < 0.002f) shown = target;
        Place();
    }

    Text? rangeLabel;
    string? rangeShownFormat;
    int rangeFirst, rangeLast, rangeCount;

    void Place()
    {
        if (Content == null) return;
        if (RangeFormat.Length > 0 && Owner.ChildCount > 0 && Owner.GetChild(0).GetComponent<Text>() is { } label)
        {
            var first = (int)MathF.Round(shown) + 1;
            var last = Math.Min(SlideCount, first + VisibleSlides - 1);
            // Formatted only when a number changes: this runs every frame and each format boxes its numbers.
            if (label != rangeLabel || (object)RangeFormat != rangeShownFormat || first != rangeFirst || last != rangeLast || SlideCount != rangeCount)
            {
                (rangeLabel, rangeShownFormat, rangeFirst, rangeLast, rangeCount) = (label, RangeFormat, first, last, SlideCount);
                label.Value = string.Format(CultureInfo.InvariantCulture, RangeFormat, first, last, SlideCount);
            }
        }
        var layout = RectLayout.Of(Content);
        layout.AnchoredPosition = layout.AnchoredPosition with { X = -shown * SlideWidth };
        for (var k = 0; k < Content.ChildCount; k++)
        {
            var left = k - shown;
            var seen = Math.Clamp(Math.Min(left + 1, VisibleSlides) - Math.Max(left, 0), 0, 1);
            var slide = Content.GetChild(k);
            var group = slide.GetComponent<CanvasGroup>() ?? slide.AddComponent<CanvasGroup>();
            // Steep, so a slide leaving the window is gone before it reaches the arrows.
            group.Alpha = seen * seen * seen * seen;
            group.BlocksRaycasts = seen > 0.99f;
        }
    }
}
