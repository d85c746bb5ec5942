using System.Numerics;
using Raylib_cs;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;
using UiImage = Trailbreaker.Platform.UI.Image;

namespace Trailbreaker.Platform.Rendering.Ui;

/// <summary>
/// Draws every active canvas over the 3D scene, lowest sort order first. The window host calls
/// <see cref="Draw"/> after the scene each frame, inside its drawing block, and <see cref="Unload"/> before it
/// closes the window.
/// </summary>
public static class UiRenderer
{
    readonly struct Ctx(float alpha, bool disabled, float dy)
    {
        public readonly float Alpha = alpha;
        public readonly bool Disabled = disabled;
        public readonly float Dy = dy;
    }

    sealed class Tex
    {
        public Texture2D Texture;
        public int Version;
        public bool Owned;
    }

    /// <summary>
    /// A text's lines as last laid out, kept on the text: layout measures every word, so it is redone only when
    /// the text, its size, style or box changes, and a frame that changes nothing allocates nothing.
    /// </summary>
    internal sealed class TextCache
    {
        public string Value = "";
        public float Px0, Width, Height, LineSpacing;
        public TextOverflow Overflow;
        public bool Bold;
        public float Px;
        public List<TextLine> Lines = [];

        public bool Matches(Text t, float px0, UiRect r) =>
            ReferenceEquals(Value, t.Value) && Px0 == px0 && Width == r.Width && Height == r.Height
            && Overflow == t.Overflow && Bold == t.Bold && LineSpacing == t.LineSpacing;
    }

    /// <summary>What a layout depends on: the string itself (by reference, as the labels keep theirs), size, box and style.</summary>
    internal readonly record struct LayoutKey(string Value, float Px0, float Width, float Height, TextOverflow Overflow, bool Bold, float LineSpacing)
    {
        public bool Equals(LayoutKey o) =>
            ReferenceEquals(Value, o.Value) && Px0 == o.Px0 && Width == o.Width && Height == o.Height
            && Overflow == o.Overflow && Bold == o.Bold && LineSpacing == o.LineSpacing;

        public override int GetHashCode() =>
            HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Value), Px0, Width, Height, Overflow, Bold, LineSpacing);
    }

    /// <summary>
    /// Layouts of every label, by string and box. A label that changes every frame through a fixed set of strings
    /// (the run clock's hundredths, the speedometer's numbers) then lays each one out once for the whole run, not
    /// once a frame, and the next level's new clock finds them laid out already. Past <see cref="MaxLayouts"/> it
    /// starts over, so free-running texts cannot grow it without bound.
    /// </summary>
    static readonly Dictionary<LayoutKey, (float Px, List<TextLine> Lines)> layouts = new();

    internal const int MaxLayouts = 4096;

    static readonly Dictionary<UiPicture, Tex> textures = new(ReferenceEqualityComparer.Instance);
    static readonly List<Canvas> canvases = new();
    static float scale = 1;

    /// <summary>Whether an active canvas hides the whole window, so drawing the 3D scene would be wasted.</summary>
    public static bool ScreenCovered()
    {
        UiTree.CanvasesInOrder(canvases);
        var covered = false;
        for (var i = 0; i < canvases.Count && !covered; i++)
            covered = canvases[i].CoversScreen && canvases[i].IsActiveAndEnabled;
        canvases.Clear();
        return covered;
    }

    /// <summary>
    /// Starts drawing, on workers, the fonts that the active texts will ask for on a screen of this size: a
    /// screen just built shows its first frame without waiting for glyphs. A text that shrinks to fit may still
    /// want a smaller size; that one is made when it is first drawn, as before.
    /// </summary>
    public static void PrefetchFonts(int screenWidth, int screenHeight)
    {
        var s = Canvas.ScaleFor(screenWidth, screenHeight);
        UiTree.CanvasesInOrder(canvases);
        for (var i = 0; i < canvases.Count; i++)
            if (canvases[i].IsActiveAndEnabled)
                foreach (var t in canvases[i].Owner.GetComponentsInChildren<Text>())
                    if (t.Enabled && t.Value.Length > 0)
                        UiFonts.Prefetch(t.Bold, t.FontSize * s);
        canvases.Clear();
    }

    /// <summary>The comparing benchmark's switch: the interface is not drawn while set, to show what it costs the frame.</summary>
    public static bool Skipped { get; set; }

    /// <summary>
    /// The interface drawn as it was before its cheaper drawing (the library's default shader, text filtered smoothly
    /// with its glyphs' padding), to compare the two: they must give the same pixels.
    /// </summary>
    internal static bool PlainDrawing
    {
        get => !UiShaders.On;
        set
        {
            UiShaders.On = !value;
            UiFonts.SmoothAlways = value;
        }
    }

    public static void Draw(int screenWidth, int screenHeight)
    {
        if (Skipped) return;
        Screen.Set(screenWidth, screenHeight);
        scale = Canvas.ScaleFor(screenWidth, screenHeight);
        UiTree.CanvasesInOrder(canvases);
        UiShaders.Begin();
        for (var i = 0; i < canvases.Count; i++)
            Visit(canvases[i].Owner, new Ctx(1, false, 0));
        canvases.Clear();
        UiShaders.End();
    }

    static void Visit(SceneObject o, Ctx ctx)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var alpha = ctx.Alpha;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is CanvasGroup { Enabled: true } g) alpha *= g.Alpha;
        if (alpha <= 0.003f) return;

        var disabled = ctx.Disabled;
        var dy = ctx.Dy;
        var button = o.GetComponent<Button>();
        var state = button?.Enabled == true ? button.State : ControlState.Normal;
        if (state == ControlState.Disabled) disabled = true;

        var rect = UiTree.ScreenRectOf(o).Offset(0, dy);
        var depth = MathF.Round(UiTheme.Current.PressDepth * scale);
        var faceDy = state == ControlState.Pressed ? depth : 0;
        var here = new Ctx(alpha, disabled, dy);

        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case UiImage img:
                    DrawImage(img, rect, here, button is { Enabled: true } ? button : null, state, faceDy, depth);
                    break;
                case Text t:
                    DrawText(t, rect.Offset(0, faceDy), here);
                    break;
                case Slider s:
                    DrawSlider(s, rect, here);
                    break;
                case InputField f:
                    DrawField(f, rect, here);
                    break;
            }
        }

        var child = new Ctx(alpha, disabled, dy + faceDy);
        for (var i = 0; i < o.ChildCount; i++)
            Visit(o.GetChild(i), child);
    }

    static UiColor Tint(UiColor c, Ctx ctx)
    {
        if (ctx.Disabled) c = c.Greyed().Darken(0.25f).Fade(0.7f);
        return c.Fade(ctx.Alpha);
    }

    // ---- images and buttons ----

    static void DrawImage(UiImage img, UiRect rect, Ctx ctx, Button? button, ControlState state, float faceDy, float depth)
    {
        var radius = img.CornerRadius * scale;
        var color = img.Color;
        if (button != null)
        {
            if (state == ControlState.Hovered) color = color.Lighten(0.12f);
            else if (state == ControlState.Pressed) color = color.Darken(0.08f);
        }
        var face = Tint(color, ctx);
        var circle = img.Shape == ImageShape.Circle;
        var raised = button is { Raised: true } && img.Shape != ImageShape.Icon;
        var r = rect.Offset(0, faceDy);
        var lip = rect.Offset(0, depth);
        var lipColor = Tint(color.Darken(0.38f), ctx);
        var drawLip = raised && depth > 0;
        // An opaque rounded face (with its lip, as opaque) hides what lies under it: the shadow's middle and the
        // lip's top need not be blended into the frame only to be painted over.
        var opaqueFace = img.Shape == ImageShape.RoundedRect && img.Picture == null && img.FillAmount >= 1 && face.A == 255;
        // The radius the face and the lip are drawn with, once the library has clamped it to their size.
        var faceRadius = Math.Min(Math.Min(radius, r.Width / 2), Math.Min(r.Width, r.Height) / 2);

        if (img.Shadow && img.Shape != ImageShape.Icon)
        {
            var lift = raised ? depth : 0;
            var shadowRect = new UiRect(rect.X, rect.Y, rect.Width, rect.Height + lift);
            var strength = (state == ControlState.Pressed ? 0.3f : 0.45f) * (circle ? 0.7f : 1f) * ctx.Alpha * (face.A / 255f);
            (UiRect, float)? hidden = null;
            if (opaqueFace && (!drawLip || lipColor.A == 255))
            {
                // Face and lip, of one width and radius, cover together the rounded box from the face's top to the
                // lip's bottom, as long as their full-width middles meet.
                if (!drawLip)
                    hidden = (r, faceRadius);
                else if (Math.Abs(lip.Y - r.Y) <= r.Height - 2 * faceRadius)
                {
                    var top = Math.Min(r.Y, lip.Y);
                    hidden = (new UiRect(r.X, top, r.Width, Math.Max(r.Bottom, lip.Bottom) - top), faceRadius);
                }
            }
            UiPainter.SoftShadow(shadowRect, radius, 9 * scale, (state == ControlState.Pressed ? 2 : 4) * scale, strength, circle, hidden);
        }

        if (drawLip)
        {
            if (circle) UiPainter.Ellipse(lip, lipColor);
            else if (opaqueFace && !UiPainter.PaintHidden) DrawLipBelow(lip, r, radius, lipColor);
            else UiPainter.RoundedRect(lip, radius, lipColor);
        }

        switch (img.Shape)
        {
            case ImageShape.RoundedRect:
                if (img.Picture == null)
                {
                    var fillRect = img.FillAmount < 1 ? r with { Width = r.Width * img.FillAmount } : r;
                    UiPainter.RoundedRect(fillRect, Math.Min(radius, fillRect.Width / 2), face);
                }
                // A faint light edge along the top makes a face read as raised.
                if (button != null && img.Picture == null && r.Height > 8)
                    UiPainter.RoundedRect(new UiRect(r.X + radius * 0.6f, r.Y + 1.5f * scale, Math.Max(0, r.Width - radius * 1.2f), Math.Max(1, 1.5f * scale)), 0, new UiColor(255, 255, 255).WithAlpha(0.14f * ctx.Alpha));
                break;
            case ImageShape.Circle when img.Picture == null:
                UiPainter.Ellipse(r, face);
                break;
        }

        if (img.Picture != null) DrawPicture(img, r, Tint(img.Color, ctx));
        if (img.Outline.A > 0 && img.Shape != ImageShape.Icon)
        {
            UiShaders.Shapes();
            if (circle) Raylib.DrawRing(r.Center, Math.Min(r.Width, r.Height) / 2 - 2 * scale, Math.Min(r.Width, r.Height) / 2, 0, 360, 48, UiPainter.ToRaylib(Tint(img.Outline, ctx)));
            else UiPainter.RoundedOutline(r, radius, Math.Max(1, 2 * scale), Tint(img.Outline, ctx));
        }

        if (img.Icon != UiIcon.None)
        {
            var iconColor = img.Shape == ImageShape.Icon ? face : Tint(img.IconColor, ctx);
            var inset = img.Shape == ImageShape.Icon ? 0 : Math.Min(r.Width, r.Height) * 0.2f;
            UiIcons.Draw(img.Icon, r.Inset(inset), iconColor);
        }
    }

    /// <summary>
    /// The part of a raised button's lip that shows below its opaque face: the lip's bottom, tall enough that its own
    /// rounded top corners stay under the face's full-width middle. The pixels are the whole lip's where they show.
    /// </summary>
    static void DrawLipBelow(UiRect lip, UiRect face, float radius, UiColor color)
    {
        var below = lip.Bottom - face.Bottom;
        if (below <= 0) return;
        // A radius the lip's size clamps would be clamped differently on the band: draw the whole lip then.
        var band = MathF.Ceiling(2 * radius + below + 1);
        if (radius > Math.Min(lip.Width, lip.Height) / 2 || band >= lip.Height || face.Y > lip.Bottom - band)
        {
            UiPainter.RoundedRect(lip, radius, color);
            return;
        }
        UiPainter.RoundedRect(new UiRect(lip.X, lip.Bottom - band, lip.Width, band), radius, color);
        UiPainter.LeftOut++;
    }

    static void DrawPicture(UiImage img, UiRect r, UiColor tint)
    {
        if (GetTexture(img.Picture!) is not { } tex || tex.Width <= 0 || tex.Height <= 0) return;
        UiShaders.Textured();
        var dest = r;
        if (img.PreserveAspect)
        {
            var s = Math.Min(r.Width / tex.Width, r.Height / tex.Height);
            var w = tex.Width * s;
            var h = tex.Height * s;
            dest = new UiRect(r.Center.X - w / 2, r.Center.Y - h / 2, w, h);
        }
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(dest.X, dest.Y, dest.Width, dest.Height), Vector2.Zero, 0, UiPainter.ToRaylib(tint));
    }

    static unsafe Texture2D? GetTexture(UiPicture p)
    {
        if (p.GpuTextureId != 0)
            return new Texture2D { Id = p.GpuTextureId, Width = p.Width, Height = p.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (textures.TryGetValue(p, out var t) && t.Version == p.Version) return t.Owned ? t.Texture : null;
        if (t is { Owned: true }) Raylib.UnloadTexture(t.Texture);
        t = new Tex { Version = p.Version };
        textures[p] = t;
        if (p.FilePath != null)
        {
            if (File.Exists(p.FilePath)) t.Texture = Raylib.LoadTexture(p.FilePath);
            else Log.Error($"UI picture not found: {p.FilePath}");
        }
        else if (p.Pixels != null)
        {
            fixed (byte* data = p.Pixels)
            {
                var image = new Raylib_cs.Image { Data = data, Width = p.Width, Height = p.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                t.Texture = Raylib.LoadTextureFromImage(image);
            }
        }
        t.Owned = t.Texture.Id != 0;
        if (t.Owned) Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        return t.Owned ? t.Texture : null;
    }

    // ---- text ----

    static void DrawText(Text t, UiRect r, Ctx ctx)
    {
        if (t.Value.Length == 0) return;
        var px = t.FontSize * scale;
        List<TextLine> lines;
        if (t.RenderCache is TextCache cached && cached.Matches(t, px, r))
        {
            lines = cached.Lines;
            px = cached.Px;
        }
        else
        {
            var px0 = px;
            var key = new LayoutKey(t.Value, px0, r.Width, r.Height, t.Overflow, t.Bold, t.LineSpacing);
            if (layouts.TryGetValue(key, out var kept))
                (px, lines) = kept;
            else
            {
                lines = Layout(t, r, ref px);
                if (layouts.Count >= MaxLayouts) layouts.Clear();
                layouts[key] = (px, lines);
            }
            // The text's own copy of its last layout is reused, so a change that finds its layout kept allocates nothing.
            var c = t.RenderCache as TextCache ?? new TextCache();
            (c.Value, c.Px0, c.Width, c.Height, c.Overflow, c.Bold, c.LineSpacing, c.Px, c.Lines) =
                (t.Value, px0, r.Width, r.Height, t.Overflow, t.Bold, t.LineSpacing, px, lines);
            t.RenderCache = c;
        }

        var lineH = MathF.Round(px * t.LineSpacing);
        var blockH = lines.Count * lineH - (lineH - px);
        var col = (int)t.Alignment % 3;
        var row = (int)t.Alignment / 3;
        var y = row switch { 0 => r.Y, 1 => r.Y + (r.Height - blockH) / 2, _ => r.Bottom - blockH };
        // The font's line box holds room for accents above capitals; nudge down a little so text looks centred.
        y += px * 0.04f;
        var shadowOffset = MathF.Max(1, MathF.Round(px / 22));
        for (var li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            var x = col switch { 0 => r.X, 1 => r.X + (r.Width - line.Width) / 2, _ => r.Right - line.Width };
            for (var si = 0; si < line.Segments.Count; si++)
            {
                var seg = line.Segments[si];
                var c = seg.Color is { } sc ? sc.Fade(t.Color.Af) : t.Color;
                var tinted = Tint(c, ctx);
                if (t.Shadow)
                    UiFonts.Draw(seg.Text, seg.Bold || t.Bold, px, new Vector2(x, y + shadowOffset), new UiColor(0, 0, 0).WithAlpha(0.55f * tinted.Af));
                UiFonts.Draw(seg.Text, seg.Bold || t.Bold, px, new Vector2(x, y), tinted);
                x += seg.Width;
            }
            y += lineH;
        }
    }

    /// <summary>Lines of a text in its box; a shrinking text also gets its final pixel size back.</summary>
    static List<TextLine> Layout(Text t, UiRect r, ref float px)
    {
        var wrap = t.Overflow is TextOverflow.Wrap or TextOverflow.Shrink;
        List<TextLine> lines;
        while (true)
        {
            var size = px;
            lines = TextLayout.Lines(t.Runs, r.Width, wrap, (s, bold) => UiFonts.Width(s, bold || t.Bold, size));
            if (t.Overflow != TextOverflow.Shrink || px <= t.FontSize * scale * 0.5f) break;
            var height = lines.Count * px * t.LineSpacing;
            if (height <= r.Height + 0.5f && lines.All(l => l.Width <= r.Width + 0.5f)) break;
            px = MathF.Max(t.FontSize * scale * 0.5f, px - MathF.Max(1, px * 0.06f));
        }
        if (t.Overflow == TextOverflow.Ellipsis)
        {
            var size = px;
            foreach (var l in lines) TextLayout.Ellipsize(l, r.Width, (s, bold) => UiFonts.Width(s, bold || t.Bold, size));
        }
        return lines;
    }

    // ---- slider ----

    static void DrawSlider(Slider s, UiRect r, Ctx ctx)
    {
        var (left, right, cy, radius) = s.Track();
        cy += ctx.Dy;
        var trackH = MathF.Max(4, r.Height * 0.34f);
        var track = new UiRect(r.X + radius * 0.3f, cy - trackH / 2, r.Width - radius * 0.6f, trackH);
        UiPainter.RoundedRect(track.Offset(0, 1 * scale), trackH / 2, Tint(new UiColor(255, 255, 255, 28), ctx));
        UiPainter.RoundedRect(track, trackH / 2, Tint(s.TrackColor, ctx));
        var hx = left + (right - left) * s.NormalizedValue;
        var fill = track with { Width = MathF.Max(trackH, hx - track.X) };
        UiPainter.RoundedRect(fill, trackH / 2, Tint(s.FillColor, ctx));

        var state = s.State;
        var hr = radius * (state == ControlState.Hovered || state == ControlState.Pressed ? 0.98f : 0.9f);
        if (state == ControlState.Pressed) UiPainter.Circle(new Vector2(hx, cy), hr * 1.45f, Tint(s.FillColor.WithAlpha(0.28f), ctx));
        UiPainter.SoftShadow(new UiRect(hx - hr, cy - hr, hr * 2, hr * 2), hr, 5 * scale, 2 * scale, 0.45f * ctx.Alpha, circle: true);
        UiPainter.Circle(new Vector2(hx, cy), hr, Tint(s.HandleColor, ctx));
        UiPainter.Circle(new Vector2(hx, cy), hr * 0.36f, Tint(s.FillColor, ctx));
    }

    // ---- input field ----

    static void DrawField(InputField f, UiRect r, Ctx ctx)
    {
        var radius = 8 * scale;
        UiPainter.RoundedRect(r, radius, Tint(f.BackgroundColor, ctx));
        // A darker band along the top reads as an inset box.
        UiPainter.RoundedRect(new UiRect(r.X + radius, r.Y + 1, r.Width - 2 * radius, MathF.Max(1, 2 * scale)), 0, Tint(new UiColor(0, 0, 0, 70), ctx));
        var state = f.State;
        var edge = f.IsFocused ? f.FocusColor : new UiColor(255, 255, 255, (byte)(state == ControlState.Hovered ? 90 : 46));
        UiPainter.RoundedOutline(r, radius, MathF.Max(1, (f.IsFocused ? 2 : 1.5f) * scale), Tint(edge, ctx));

        var px = f.FontSize * scale;
        var pad = 14 * scale;
        var inner = new UiRect(r.X + pad, r.Y, MathF.Max(0, r.Width - 2 * pad), r.Height);
        var y = r.Y + (r.Height - px) / 2 + px * 0.04f;
        var showPlaceholder = f.Text.Length == 0;
        var color = showPlaceholder ? f.TextColor.WithAlpha(0.42f * f.TextColor.Af) : f.TextColor;
        if (showPlaceholder)
        {
            var line = TextLayout.Lines([new TextRun(f.Placeholder)], inner.Width, false, (s, b) => UiFonts.Width(s, b, px))[0];
            TextLayout.Ellipsize(line, inner.Width, (s, b) => UiFonts.Width(s, b, px));
            if (line.Segments.Count > 0) UiFonts.Draw(line.Segments[0].Text, false, px, new Vector2(inner.X, y), Tint(color, ctx));
        }
        // Text wider than the box scrolls: the part before the caret that does not fit is left out.
        var caret = f.Caret;
        var first = 0;
        while (first < caret && UiFonts.Width(f.Text[first..caret], false, px) > inner.Width - 2 * scale) first++;
        var last = f.Text.Length;
        while (last > caret && UiFonts.Width(f.Text[first..last], false, px) > inner.Width) last--;
        if (!showPlaceholder) UiFonts.Draw(f.Text[first..last], false, px, new Vector2(inner.X, y), Tint(color, ctx));
        // The caret blinks at about 1 Hz, visible for the first half of each period.
        if (f.IsFocused && Clock.RealTime % 1.06 < 0.53)
        {
            var cx = MathF.Round(inner.X + UiFonts.Width(f.Text[first..caret], false, px));
            UiShaders.Shapes();
            Raylib.DrawRectangleRec(new Rectangle(cx, y - px * 0.02f, MathF.Max(2, 2 * scale), px * 1.1f), UiPainter.ToRaylib(Tint(f.FocusColor, ctx)));
        }
    }

    /// <summary>Frees fonts and pictures; call before the window closes.</summary>
    public static void Unload()
    {
        UiFonts.Unload();
        UiPainter.Unload();
        UiShaders.Unload();
        foreach (var t in textures.Values)
            if (t.Owned) Raylib.UnloadTexture(t.Texture);
        textures.Clear();
        layouts.Clear();
    }
}
