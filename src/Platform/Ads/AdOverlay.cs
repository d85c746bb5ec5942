/*
 * Draws adverts on one canvas and plays full-screen cards one after another. An advert's show
 * arrives through Enqueue and waits; Update, run once a frame by AdNetwork.Tick, makes the first
 * waiting show current and builds its card. The card ends by Esc, by a button or, for a video,
 * when its countdown runs out. Results go back through the callbacks on FullScreenShow, passed
 * through AdNetwork.Deliver so that a throwing handler is logged and does not stop the overlay.
 * Banner strips live beside the cards on the same canvas, and a click on one queues a card like
 * any other show.
 */
using System.Globalization;
using System.Numerics;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Platform.Ads;

/// <summary>One full-screen card: a promotion with a close button, or a video countdown with a skip button.</summary>
internal sealed class FullScreenShow(AdCreative creative, bool isVideo)
{
    public AdCreative Creative { get; } = creative;
    public bool IsVideo { get; } = isVideo;
    public Action? Opened { get; init; }
    public Action? Left { get; init; }

    /// <summary>The card closed: true when a video ran to its end, false when closed or skipped.</summary>
    public Action<bool>? Ended { get; init; }

    /// <summary>The card never got to its end (the network was reset under it).</summary>
    public Action? Dropped { get; init; }

    /// <summary>
    /// Clock.RealTime when the card opened, not when it was queued, so time spent waiting behind
    /// another card does not shorten a video.
    /// </summary>
    internal double OpenedAt;
    /// <summary>
    /// Set by End before Ended is delivered, so one show cannot end twice.
    /// </summary>
    internal bool Done;
}

/// <summary>A banner strip on the ad canvas.</summary>
internal sealed class AdStrip(SceneObject obj)
{
    /// <summary>
    /// Reads false and ignores writes once the scene object is destroyed, so a banner may still
    /// hold a strip whose canvas has gone.
    /// </summary>
    public bool Visible
    {
        get => obj.ActiveSelf && !obj.IsDestroyed;
        set { if (!obj.IsDestroyed) obj.SetActive(value); }
    }

    public void Remove() => SceneObject.Destroy(obj);
}

/// <summary>
/// The ad canvas: it survives scene loads and draws above every screen but the loading screen. Banner strips
/// sit at the top (or bottom) centre; full-screen cards open one at a time over a veil that takes every click.
/// </summary>
internal sealed class AdOverlay
{
    /// <summary>
    /// Static, so the turn carries on when a new overlay replaces this one; banners, interstitials
    /// and videos all advance it.
    /// </summary>
    static int creativeIndex;

    readonly SceneObject root;
    readonly Canvas canvas;
    readonly List<FullScreenShow> waiting = new();
    /// <summary>
    /// The show on screen, or null between cards. The card, countdown and progress fields belong to
    /// it and are cleared with it in End.
    /// </summary>
    FullScreenShow? current;
    SceneObject? card;
    Text? countdown;
    double shownSeconds = double.NaN; // whole seconds the countdown shows; NaN until its first update
    Image? progress;

    public AdOverlay()
    {
        root = new SceneObject("AdOverlay");
        canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = AdNetwork.CanvasOrder;
        RectLayout.Of(root);
        SceneObject.SurviveLoads(root);
    }

    /// <summary>The canvas went with an engine reset.</summary>
    public bool Gone => canvas.IsDestroyed || root.IsDestroyed;

    /// <summary>
    /// Counts waiting shows too, so AdNetwork.IsShowingFullScreen is already true between Enqueue
    /// and the frame that opens the card.
    /// </summary>
    public bool Busy => current != null || waiting.Count > 0;

    public static AdCreative NextCreative()
    {
        var list = AdSettings.Creatives;
        if (list.Count == 0)
            return new AdCreative("Back on the trail soon", "A word from the makers of this game.", AdNetwork.DefaultIcon, UiTheme.Current.Accent);
        // The remainder wraps the turn and keeps the index inside a list that was swapped for a
        // shorter one: with three creatives, turns 0, 1, 2, 3 give entries 0, 1, 2, 0.
        return list[creativeIndex++ % list.Count];
    }

    public void Remove()
    {
        // Works on a copy and empties the state first, so Dropped handlers already find the
        // overlay not busy. The open card goes in front, which keeps the order in which the shows
        // were queued. These shows get Dropped and not Ended.
        var dropped = waiting.ToList();
        if (current is { Done: false }) dropped.Insert(0, current);
        waiting.Clear();
        current = null;
        foreach (var s in dropped)
            if (s.Dropped is { } d) AdNetwork.Deliver(d);
        SceneObject.Destroy(root);
    }

    // ---- banners ----

    public AdStrip AddStrip(AdBanner banner)
    {
        // Picked once per strip and captured by the click handler, so a click opens the same
        // promotion the strip displays.
        var creative = NextCreative();
        var w = banner.Size.Width;
        var h = banner.Size.Height;
        var top = banner.Placement == AdPlacement.Top;
        var o = new SceneObject("BannerAd", root);
        // Y runs downwards: anchor 0 is the top edge and 1 the bottom, so the 6 unit margin
        // changes sign to point into the screen.
        RectLayout.Of(o).Place(new Vector2(0.5f, top ? 0 : 1), new Vector2(0, top ? 6 : -6), new Vector2(w, h));
        var face = o.AddComponent<Image>();
        face.Color = new UiColor(0x1E, 0x1E, 0x1E, 235);
        face.CornerRadius = 10;
        face.Shadow = true;
        face.Outline = creative.Accent.WithAlpha(0.55f);
        var button = o.AddComponent<Button>();
        button.Raised = false;
        button.Click += () => banner.StripClicked(creative);
        Badge(o, new Vector2(8, 0), h >= 40 ? 1f : 0.8f);
        var icon = Box(o, "Icon", new Vector2(0, 0.5f), new Vector2(48, 0), new Vector2(h - 14, h - 14), creative.Accent, (h - 14) / 2f);
        icon.GetComponent<Image>()!.Shape = ImageShape.Circle;
        icon.GetComponent<Image>()!.Icon = creative.Icon;
        // The text starts at the icon's x plus its width (h - 14) plus 8. For the standard 320 by
        // 50 strip that is 48 + 36 + 8 = 92, leaving 320 - 92 - 8 = 220 units for the headline.
        var label = Label(o, "Headline", creative.Headline, new Vector2(0, 0.5f), new Vector2(48 + h - 6, 0), new Vector2(w - (48 + h - 6) - 8, h), 16, true, TextAlign.Left);
        label.Overflow = TextOverflow.Ellipsis;
        // Starts hidden; AdBanner.Load then sets Visible from its own shown flag, so a banner
        // loaded before Show stays off screen.
        o.SetActive(false);
        return new AdStrip(o);
    }

    // ---- full-screen cards ----

    public void Enqueue(FullScreenShow show) => waiting.Add(show);

    /// <summary>Once a frame, in the input phase: opens the next card, runs the countdown, takes Esc.</summary>
    public void Update()
    {
        if (current == null && waiting.Count > 0)
        {
            current = waiting[0];
            waiting.RemoveAt(0);
            Open(current);
            // The card covers the game from this frame on: an Esc of this frame is the card's, though too early
            // to close what the player has not seen yet.
            InputState.TakeKey(Key.Escape);
            InputState.GameCovered = true;
            return;
        }
        InputState.GameCovered = current != null;
        if (current == null) return;
        // Checked before the countdown, so Esc in the very frame a video would finish counts as a
        // skip and pays nothing.
        if (InputState.TakeKey(Key.Escape))
        {
            // End clears the current show, so the frame is noted here to keep
            // AdNetwork.HoldsKeyboard true for the rest of it; otherwise the game could act on the
            // same Esc.
            AdNetwork.NoteKeyTaken();
            End(false);
            return;
        }
        if (current.IsVideo)
        {
            // The floor of 0.1 keeps the division for the progress bar away from zero when the
            // setting is zero or negative.
            var length = Math.Max(0.1, AdSettings.VideoSeconds);
            var left = length - (Clock.RealTime - current.OpenedAt);
            if (left <= 1e-9)
            {
                // The only call that passes true, which is what makes AdVideo raise Rewarded
                // before Closed.
                End(true);
                return;
            }
            // The label changes once a second: build its text only then.
            var seconds = Math.Ceiling(left - 1e-6);
            // NaN differs from every number, so the first update always writes the label. Rounding
            // up shows 5 while 4.2 s are left; the tiny subtraction in the line above stops a
            // rounding error just over 4 from showing 5.
            if (countdown != null && seconds != shownSeconds)
            {
                shownSeconds = seconds;
                countdown.Value = "Reward in " + seconds.ToString(CultureInfo.InvariantCulture) + " s";
            }
            // With 3.75 s left of a 5 s video the bar is filled to 1 - 0.75 = 0.25.
            if (progress != null)
                progress.FillAmount = (float)(1 - left / length);
        }
    }

    void Open(FullScreenShow show)
    {
        show.OpenedAt = Clock.RealTime;
        card = BuildCard(show);
        // Delivered last, when the card is built and current is set, so the handler sees the
        // advert as showing.
        if (show.Opened is { } o) AdNetwork.Deliver(o);
    }

    void End(bool finished)
    {
        var show = current;
        if (show == null || show.Done) return;
        show.Done = true;
        // All state is cleared before Ended is delivered, so a handler that queues the next show
        // finds this one gone; the new card opens in a later Update.
        current = null;
        InputState.GameCovered = false;
        SceneObject.Destroy(card);
        card = null;
        countdown = null;
        progress = null;
        if (show.Ended is { } e) AdNetwork.Deliver(() => e(finished));
    }

    void Visit()
    {
        var show = current;
        if (show == null) return;
        // Reports the departure before opening the page. The card stays up, and the player still
        // has to close it.
        if (show.Left is { } l) AdNetwork.Deliver(l);
        Shell.OpenAddress(AdSettings.VisitAddress);
    }

    /// <summary>
    /// Returns the layer that holds the whole card, which End destroys. For a video it also sets
    /// the countdown and progress fields that Update drives.
    /// </summary>
    SceneObject BuildCard(FullScreenShow show)
    {
        var c = show.Creative;
        var layer = new SceneObject(show.IsVideo ? "VideoAd" : "InterstitialAd", root);
        RectLayout.Of(layer).Stretch();
        // The veil takes every click meant for the game while the card is up.
        var veil = layer.AddComponent<Image>();
        veil.Color = UiColor.Black.WithAlpha(0.72f);

        var size = new Vector2(780, 440);
        var cardColor = new UiColor(0x22, 0x20, 0x1D);
        var panel = Box(layer, "AdCard", new Vector2(0.5f, 0.5f), Vector2.Zero, size, cardColor, 22);
        var img = panel.GetComponent<Image>()!;
        img.Shadow = true;
        img.Outline = c.Accent.WithAlpha(0.5f);
        // A band of the promotion's colour along the top, under the "Ad" mark: rounded above, square below.
        var bandColor = cardColor.Lerp(c.Accent with { A = 255 }, 0.3f);
        var band = Box(panel, "Band", new Vector2(0.5f, 0), Vector2.Zero, new Vector2(size.X, 68), bandColor, 22);
        band.GetComponent<Image>()!.RaycastTarget = false;
        // Covers the band's lower rounded corners: it starts at 44 and is 24 high, ending at 68
        // exactly where the band does.
        var bandFoot = Box(panel, "BandFoot", new Vector2(0.5f, 0), new Vector2(0, 44), new Vector2(size.X, 24), bandColor, 0);
        bandFoot.GetComponent<Image>()!.RaycastTarget = false;
        // Badge anchors to the parent's mid-height, so -440 / 2 + 34 = -186 lands 34 below the
        // panel's top, the middle of the 68 high band.
        Badge(panel, new Vector2(28, -size.Y / 2 + 34), 1.2f);
        Label(panel, "Sponsor", show.IsVideo ? "Rewarded video" : "Promotion", new Vector2(0, 0.5f), new Vector2(100, -size.Y / 2 + 34),
            new Vector2(300, 30), UiTheme.Current.SmallSize, false, TextAlign.Left).Color = UiTheme.Current.Text.WithAlpha(0.7f);

        var disc = Box(panel, "Art", new Vector2(0, 0), new Vector2(60, 110), new Vector2(170, 170), c.Accent, 85);
        var discImg = disc.GetComponent<Image>()!;
        discImg.Shape = ImageShape.Circle;
        discImg.Icon = c.Icon;
        discImg.Shadow = true;
        discImg.RaycastTarget = false;
        Label(panel, "Headline", c.Headline, new Vector2(0, 0), new Vector2(266, 100), new Vector2(size.X - 300, 96), 36, true, TextAlign.Left)
            .Overflow = TextOverflow.Shrink;
        Label(panel, "Body", c.Body, new Vector2(0, 0), new Vector2(266, 200), new Vector2(size.X - 300, 90), UiTheme.Current.LabelSize - 4, false, TextAlign.TopLeft)
            .Color = UiTheme.Current.Text.WithAlpha(0.85f);

        if (show.IsVideo)
        {
            // End leaves the last video's value here, so it is reset to force the first label
            // update of this one.
            shownSeconds = double.NaN;
            countdown = Label(panel, "Countdown", "Reward in " + Math.Ceiling(AdSettings.VideoSeconds).ToString(CultureInfo.InvariantCulture) + " s",
                new Vector2(0, 1), new Vector2(60, -92), new Vector2(360, 34), UiTheme.Current.LabelSize, true, TextAlign.Left);
            countdown.Color = UiTheme.Current.Highlight;
            var track = Box(panel, "Track", new Vector2(0, 1), new Vector2(60, -60), new Vector2(size.X - 120 - 200, 14), new UiColor(0x10, 0x10, 0x10, 220), 7);
            track.GetComponent<Image>()!.RaycastTarget = false;
            // As wide as the track (780 - 120 - 200 = 460); FillAmount, not the size, shows the
            // progress.
            var fill = Box(track, "Fill", new Vector2(0, 0), Vector2.Zero, new Vector2(size.X - 120 - 200, 14), UiTheme.Current.Highlight, 7);
            progress = fill.GetComponent<Image>()!;
            progress.FillAmount = 0;
            progress.RaycastTarget = false;
            // Skipping ends the show as unfinished, so the game gets Closed without a reward.
            TextButton(panel, "SkipAd", "Skip", new Vector2(1, 1), new Vector2(-40, -36), new Vector2(160, 60), UiTheme.Current.Control, () => End(false));
        }
        else
        {
            var close = Box(panel, "CloseAd", new Vector2(1, 0), new Vector2(-18, 18), new Vector2(56, 56), UiTheme.Current.Danger, 28);
            var ci = close.GetComponent<Image>()!;
            ci.Shape = ImageShape.Circle;
            ci.Icon = UiIcon.Close;
            ci.Shadow = true;
            close.AddComponent<Button>().Click += () => End(false);
            if (AdSettings.VisitAddress.Length > 0)
                TextButton(panel, "VisitAd", "Learn more", new Vector2(1, 1), new Vector2(-40, -36), new Vector2(220, 64), UiTheme.Current.Accent, Visit);
        }
        return layer;
    }

    // ---- small builders on the platform toolkit ----

    static SceneObject Box(SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, UiColor color, float radius)
    {
        var o = new SceneObject(name, parent);
        // The anchor is a fraction of the parent, (0, 0) being its top left corner, and pos is an
        // offset from that point in canvas units.
        RectLayout.Of(o).Place(anchor, pos, size);
        var img = o.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        return o;
    }

    static Text Label(SceneObject parent, string name, string text, Vector2 anchor, Vector2 pos, Vector2 size, float fontSize, bool bold, TextAlign align)
    {
        var o = new SceneObject(name, parent);
        RectLayout.Of(o).Place(anchor, pos, size);
        var t = o.AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Bold = bold;
        t.Alignment = align;
        return t;
    }

    static void TextButton(SceneObject parent, string name, string label, Vector2 anchor, Vector2 pos, Vector2 size, UiColor color, Action click)
    {
        var o = Box(parent, name, anchor, pos, size, color, UiTheme.Current.CornerRadius);
        o.GetComponent<Image>()!.Shadow = true;
        o.AddComponent<Button>().Click += click;
        Label(o, "Label", label, new Vector2(0.5f, 0.5f), Vector2.Zero, size, UiTheme.Current.LabelSize, true, TextAlign.Center).Shadow = true;
    }

    /// <summary>The gold "Ad" mark every advert carries, so nobody takes it for part of the game.</summary>
    static void Badge(SceneObject parent, Vector2 pos, float scale)
    {
        var b = Box(parent, "AdBadge", new Vector2(0, 0.5f), pos, new Vector2(34, 22) * scale, UiTheme.Current.Highlight, 5 * scale);
        // Lets a click on the mark through to what lies behind it, such as the banner's own
        // button.
        b.GetComponent<Image>()!.RaycastTarget = false;
        Label(b, "Text", "Ad", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(34, 22) * scale, 15 * scale, true, TextAlign.Center)
            .Color = new UiColor(0x24, 0x1D, 0x18);
    }
}
