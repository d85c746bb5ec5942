using System.Numerics;
using Raylib_cs;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.Rendering.Ui;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Platform.Tests.UI;

[Trait(Lane.Trait, Lane.Window)]
public class WindowedTests : UiFixture
{
    [WindowFact]
    public void Sample_screen_draws_with_states_and_saves_screenshots()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Assert.True(Trailbreaker.Platform.Rendering.NativeWindow.Open(1280, 720, "UI sample", ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow), "the window did not open");
        try
        {
            SampleScreen.Build();
            Assert.True(UiControls.Press("Changecam").Ok);
            // Focus the name field and type into it, and hover the Garage button, as a player would.
            Assert.True(UiControls.Click("Drivername").Ok);
            InputState.BeginFrame();
            InputState.TypeText("Dusty");
            Engine.Frame(1f / 60);
            var garage = UiControls.Find("Garage")!.GetComponent<RectLayout>()!.ScreenRect;
            InputState.BeginFrame();
            InputState.SetPointerPosition(garage.Center, inside: true);
            Engine.Frame(1f / 60);
            Assert.Equal(ControlState.Hovered, UiControls.Find("Garage")!.GetComponent<Button>()!.State);

            var big = Shoot(1280, 720, "ui-sample-1280x720.png");
            var play = UiControls.Find("Play")!.GetComponent<RectLayout>()!.ScreenRect;
            var locked = UiControls.Find("Locked")!.GetComponent<RectLayout>()!.ScreenRect;
            // Sample the faces near their right edges, clear of icon and label.
            var playFace = Raylib.GetImageColor(big, (int)(play.Right - 12), (int)(play.Center.Y));
            var lockedFace = Raylib.GetImageColor(big, (int)(locked.Right - 12), (int)(locked.Center.Y));
            Assert.True(playFace.R > 180 && playFace.G > 90 && playFace.B < 100, $"the Play face should be sunset orange, was {playFace.R},{playFace.G},{playFace.B}");
            Assert.True(Math.Abs(lockedFace.R - lockedFace.B) < 16, $"the disabled face should be grey, was {lockedFace.R},{lockedFace.G},{lockedFace.B}");
            Raylib.UnloadImage(big);

            Raylib.SetWindowSize(800, 600);
            var small = Shoot(800, 600, "ui-sample-800x600.png");
            var pause = UiControls.Find("Pause")!.GetComponent<RectLayout>()!.ScreenRect;
            Assert.True(pause.Right <= 800 && pause.Right > 760, $"the pause button should hug the top-right corner, was at {pause}");
            Raylib.UnloadImage(small);
        }
        finally
        {
            UiRenderer.Unload();
            Raylib.CloseWindow();
        }
    }

    // A size's glyphs are drawn on a worker and put together into a font by hand: it has to be the font that
    // loading the file in one call gives, or text would be spaced or cut differently once it was prefetched.
    [WindowFact]
    public unsafe void A_prefetched_font_measures_and_draws_as_the_font_loaded_in_one_call()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Assert.True(Trailbreaker.Platform.Rendering.NativeWindow.Open(360, 140, "fonts"), "the window did not open");
        var cps = UiFonts.CodepointsInUse.ToArray();
        var reference = Raylib.LoadFontEx(UiFonts.BoldPath, 40, cps, cps.Length);
        try
        {
            UiFonts.Prefetch(true, 40);
            Assert.True(UiFonts.IsPreparing(true, 40));
            var ours = UiFonts.Get(true, 40);
            Assert.False(UiFonts.IsPreparing(true, 40));
            Assert.NotEqual(Raylib.GetFontDefault().Texture.Id, ours.Texture.Id);
            Assert.Equal((reference.BaseSize, reference.GlyphCount, reference.GlyphPadding), (ours.BaseSize, ours.GlyphCount, ours.GlyphPadding));
            Assert.Equal((reference.Texture.Width, reference.Texture.Height), (ours.Texture.Width, ours.Texture.Height));
            foreach (var text in new[] { "TRAILBREAKER", "Level 12 — 1 250 €", "Übung ✓ ★ ←→", "jqgy" })
                Assert.Equal(Raylib.MeasureTextEx(reference, text, 40, 0), Raylib.MeasureTextEx(ours, text, 40, 0));
            for (var i = 0; i < cps.Length; i++)
                Assert.Equal(reference.Recs[i], ours.Recs[i]);

            // Drawn side by side, both give the same pixels.
            Raylib_cs.Image shot = default;
            for (var f = 0; f < 2; f++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                Raylib.DrawTextEx(reference, "Qy8€", new Vector2(10, 10), 40, 0, Color.White);
                Raylib.DrawTextEx(ours, "Qy8€", new Vector2(190, 10), 40, 0, Color.White);
                if (f == 1)
                {
                    Rlgl.DrawRenderBatchActive();
                    shot = Raylib.LoadImageFromScreen();
                }
                Raylib.EndDrawing();
            }
            var lit = 0;
            for (var y = 5; y < 70; y++)
                for (var x = 5; x < 175; x++)
                {
                    var a = Raylib.GetImageColor(shot, x, y);
                    var b = Raylib.GetImageColor(shot, x + 180, y);
                    Assert.True(a.R == b.R && a.G == b.G && a.B == b.B, $"pixel {x},{y} differs: {a.R} against {b.R}");
                    if (a.R > 128) lit++;
                }
            Raylib.UnloadImage(shot);
            Assert.True(lit > 300, $"the text should have been drawn, {lit} pixels lit");

            // A size prefetched and never asked for is freed with the rest.
            UiFonts.Prefetch(false, 23);
            UiFonts.Unload();
            Assert.False(UiFonts.IsPreparing(false, 23));
        }
        finally
        {
            Raylib.UnloadFont(reference);
            UiRenderer.Unload();
            Raylib.CloseWindow();
        }
    }

    // The run clock's hundredths change every frame through a hundred fixed strings: once each has been laid out,
    // drawing the label allocates nothing, nor does the next level's new clock showing the same strings; and a new
    // box lays the text out again instead of keeping the old lines.
    [WindowFact]
    public void A_label_cycling_through_fixed_strings_draws_without_allocating_and_follows_its_box()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Assert.True(Trailbreaker.Platform.Rendering.NativeWindow.Open(640, 360, "labels"), "the window did not open");
        try
        {
            var values = Enumerable.Range(0, 100).Select(i => $"{i:00} hundredths").ToArray();
            var canvas = NewCanvas();
            Text Clock()
            {
                var o = Panel(canvas, "Hundredths", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 60), image: false);
                var t = o.AddComponent<Text>();
                t.FontSize = 40;
                return t;
            }
            void DrawFrame()
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                UiRenderer.Draw(640, 360);
                Raylib.EndDrawing();
            }
            long Cycle(Text text)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                foreach (var v in values)
                {
                    text.Value = v;
                    DrawFrame();
                }
                return GC.GetAllocatedBytesForCurrentThread() - before;
            }
            var first = Clock();
            Assert.NotEqual(0, Cycle(first));
            Assert.Equal(0, Cycle(first));
            first.Owner.SetActive(false);
            // The next level's clock: its first frame makes its own small record, after that nothing.
            var next = Clock();
            next.Value = values[0];
            DrawFrame();
            Assert.Equal(0, Cycle(next));

            Assert.Single(Assert.IsType<UiRenderer.TextCache>(next.RenderCache).Lines);
            // Narrowed to less than a word, the shown text wraps onto more lines.
            RectLayout.Of(next.Owner).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 60));
            DrawFrame();
            Assert.True(Assert.IsType<UiRenderer.TextCache>(next.RenderCache).Lines.Count > 1, "the narrowed label should have been laid out again");
        }
        finally
        {
            UiRenderer.Unload();
            Raylib.CloseWindow();
        }
    }

    // An opaque raised button hides the middle of its shadow and the top of its lip, so those are not drawn: the
    // frame must come out the same to the pixel as one that draws them, at a fractional scale, for square and
    // rounded faces, radii larger than the face allows, hovered and pressed, and for the faces that hide nothing
    // (translucent, disabled, flat, round), which keep drawing every part.
    [WindowFact]
    public void Leaving_out_what_an_opaque_button_hides_changes_no_pixel()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        const int w = 960, h = 540;
        Assert.True(Trailbreaker.Platform.Rendering.NativeWindow.Open(w, h, "hidden parts"), "the window did not open");
        try
        {
            var canvas = NewCanvas();
            var faces = new (Vector2 Size, float Radius, UiColor Color, bool Raised, ImageShape Shape, bool Disabled)[]
            {
                (new Vector2(200, 60), 12, new UiColor(0xE8, 0x7A, 0x32), true, ImageShape.RoundedRect, false),
                (new Vector2(170, 180), 16, new UiColor(0xC8, 0x3C, 0x32), true, ImageShape.RoundedRect, false),
                (new Vector2(190, 54), 40, new UiColor(0x2E, 0x6B, 0x3A), true, ImageShape.RoundedRect, false),
                (new Vector2(90, 90), 0, new UiColor(0x50, 0x70, 0x90), true, ImageShape.RoundedRect, false),
                (new Vector2(150, 70), 14, new UiColor(0x50, 0x70, 0x90, 200), true, ImageShape.RoundedRect, false),
                (new Vector2(150, 70), 14, new UiColor(0xE8, 0x7A, 0x32), true, ImageShape.RoundedRect, true),
                (new Vector2(150, 70), 14, new UiColor(0xE8, 0x7A, 0x32), false, ImageShape.RoundedRect, false),
                (new Vector2(90, 90), 14, new UiColor(0xE8, 0x7A, 0x32), true, ImageShape.Circle, false),
            };
            var buttons = new List<Button>();
            for (var i = 0; i < faces.Length; i++)
            {
                var f = faces[i];
                var (o, b) = NewButton(canvas, "Face" + i, new Vector2(30 + i % 4 * 310, 40 + i / 4 * 330), f.Size, Vector2.Zero);
                var img = o.GetComponent<Trailbreaker.Platform.UI.Image>()!;
                (img.Color, img.CornerRadius, img.Shape, img.Shadow) = (f.Color, f.Radius, f.Shape, true);
                b.Raised = f.Raised;
                b.Interactable = !f.Disabled;
                buttons.Add(b);
            }

            Raylib_cs.Image Draw(bool paintHidden, out int leftOut)
            {
                UiPainter.PaintHidden = paintHidden;
                Raylib_cs.Image shot = default;
                leftOut = 0;
                for (var i = 0; i < 2; i++)
                {
                    UiPainter.LeftOut = 0;
                    Raylib.BeginDrawing();
                    DrawBackdrop(w, h);
                    UiRenderer.Draw(w, h);
                    Rlgl.DrawRenderBatchActive();
                    if (i == 1) shot = Raylib.LoadImageFromScreen();
                    Raylib.EndDrawing();
                    leftOut = UiPainter.LeftOut;
                }
                UiPainter.PaintHidden = false;
                return shot;
            }

            // One frame lays the screen out at the window's size before the pointer aims at a face.
            Raylib.UnloadImage(Draw(paintHidden: true, out _));
            Frame(new Vector2(-50, -50), false);
            var first = UiControls.Find("Face1")!.GetComponent<RectLayout>()!.ScreenRect;
            foreach (var (pointer, down, state) in new[]
                     {
                         (new Vector2(-50, -50), false, ControlState.Normal),
                         (first.Center, false, ControlState.Hovered),
                         (first.Center, true, ControlState.Pressed),
                     })
            {
                Frame(pointer, down);
                Assert.Equal(state, buttons[1].State);
                var full = Draw(paintHidden: true, out var none);
                var lean = Draw(paintHidden: false, out var leftOut);
                Assert.Equal(0, none);
                // The first four faces are opaque and raised: each leaves out its shadow's middle or its lip's top.
                Assert.True(leftOut >= 4, $"{state}: only {leftOut} hidden parts were left out");
                for (var y = 0; y < h; y++)
                    for (var x = 0; x < w; x++)
                    {
                        var a = Raylib.GetImageColor(full, x, y);
                        var b = Raylib.GetImageColor(lean, x, y);
                        Assert.True(a.R == b.R && a.G == b.G && a.B == b.B, $"{state}: pixel {x},{y} is {b.R},{b.G},{b.B}, drawn whole it is {a.R},{a.G},{a.B}");
                    }
                Raylib.UnloadImage(full);
                Raylib.UnloadImage(lean);
            }
            Frame(new Vector2(-50, -50), false);
        }
        finally
        {
            UiPainter.PaintHidden = false;
            UiRenderer.Unload();
            Raylib.CloseWindow();
        }
    }

    // The interface's cheaper drawing (its own shaders: vertex colour alone for shapes, texel times vertex colour for
    // the rest; the nearest texel for text) must give the pixels of the library's default shader and smooth text
    // exactly, at the reference size and at a scale, a pressed button, a picture and a faded group included, or it
    // would change how the interface looks.
    [WindowFact]
    public void The_cheaper_interface_drawing_gives_the_plain_drawings_pixels()
    {
        Texture2D white = default;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Assert.True(Trailbreaker.Platform.Rendering.NativeWindow.Open(1280, 720, "interface shaders"), "the window did not open");
        try
        {
            // The library's shapes read one white texel of its font's texture, and a few pixels of the smallest shapes
            // (the lock's keyhole) read a clear texel beside it and come out see-through. The shader for shapes does
            // not read a texture at all, so the reference is the default shader over a texture white all round.
            var whiteImage = Raylib.GenImageColor(8, 8, Color.White);
            white = Raylib.LoadTextureFromImage(whiteImage);
            Raylib.UnloadImage(whiteImage);
            SampleScreen.Build();
            var canvas = NewCanvas("Extras", sortOrder: 5);
            var pixels = new byte[32 * 32 * 4];
            for (var i = 0; i < 32 * 32; i++)
                (pixels[4 * i], pixels[4 * i + 1], pixels[4 * i + 2], pixels[4 * i + 3]) = ((byte)(i * 7), (byte)(i / 4), 200, (byte)(i % 32 * 8));
            var picture = new SceneObject("Picture", canvas);
            RectLayout.Of(picture).Place(new Vector2(0, 1), new Vector2(40, -40), new Vector2(160, 120));
            var img = picture.AddComponent<Trailbreaker.Platform.UI.Image>();
            (img.Picture, img.Color) = (UiPicture.FromPixels(32, 32, pixels), new UiColor(255, 255, 255, 200));
            var faded = new SceneObject("Faded", canvas);
            RectLayout.Of(faded).Place(new Vector2(0, 1), new Vector2(240, -40), new Vector2(220, 70));
            faded.AddComponent<CanvasGroup>().Alpha = 0.4f;
            NewButton(faded, "FadedButton", Vector2.Zero, new Vector2(220, 70), Vector2.Zero);
            var play = UiControls.Find("Play")!.GetComponent<RectLayout>()!;

            foreach (var (w, h) in new[] { (1280, 720), (960, 540) })
            {
                Raylib.SetWindowSize(w, h);
                for (var i = 0; i < 3; i++) Frame(new Vector2(-50, -50), false);
                // Pressed, the Play button draws its face lower and its shadow smaller.
                Frame(play.ScreenRect.Center, true);
                Assert.Equal(ControlState.Pressed, UiControls.Find("Play")!.GetComponent<Button>()!.State);
                var plain = Draw(w, h, own: false);
                var own = Draw(w, h, own: true);
                Assert.True(UiShaders.InUse, "the interface's shaders should have compiled and been used");
                Raylib.ExportImage(plain, Path.Combine(AppContext.BaseDirectory, $"ui-plain-{w}x{h}.png"));
                Raylib.ExportImage(own, Path.Combine(AppContext.BaseDirectory, $"ui-cheaper-{w}x{h}.png"));
                var (lit, differ, first) = (0, 0, "");
                for (var y = 0; y < h; y++)
                    for (var x = 0; x < w; x++)
                    {
                        var a = Raylib.GetImageColor(plain, x, y);
                        var b = Raylib.GetImageColor(own, x, y);
                        if (a.R != b.R || a.G != b.G || a.B != b.B)
                        {
                            if (differ++ == 0) first = $"pixel {x},{y} is {b.R},{b.G},{b.B} drawn the cheaper way, {a.R},{a.G},{a.B} drawn plainly";
                        }
                        if (a.R > 200 && a.G > 200 && a.B > 200) lit++;
                    }
                Assert.True(differ == 0, $"{w}x{h}: {differ} pixels differ, the first: {first}");
                Assert.True(lit > 2000, $"{w}x{h}: the sample screen's light text and icons should show, {lit} pixels lit");
                Raylib.UnloadImage(plain);
                Raylib.UnloadImage(own);
                Frame(new Vector2(-50, -50), false);
            }
        }
        finally
        {
            UiRenderer.PlainDrawing = false;
            Raylib.UnloadTexture(white);
            UiRenderer.Unload();
            Raylib.CloseWindow();
        }

        Raylib_cs.Image Draw(int w, int h, bool own)
        {
            UiRenderer.PlainDrawing = !own;
            var (shapes, shapesRect) = (Raylib.GetShapesTexture(), Raylib.GetShapesTextureRectangle());
            Raylib_cs.Image shot = default;
            for (var i = 0; i < 2; i++)
            {
                Raylib.BeginDrawing();
                DrawBackdrop(w, h);
                Rlgl.DrawRenderBatchActive();
                if (!own) Raylib.SetShapesTexture(white, new Rectangle(2, 2, 4, 4));
                UiRenderer.Draw(w, h);
                Rlgl.DrawRenderBatchActive();
                Raylib.SetShapesTexture(shapes, shapesRect);
                if (i == 1) shot = Raylib.LoadImageFromScreen();
                Raylib.EndDrawing();
            }
            UiRenderer.PlainDrawing = false;
            return shot;
        }
    }

    static Raylib_cs.Image Shoot(int w, int h, string file)
    {
        Raylib_cs.Image shot = default;
        // A couple of frames so a resize has settled before the picture is taken.
        for (var i = 0; i < 3; i++)
        {
            Raylib.BeginDrawing();
            DrawBackdrop(w, h);
            UiRenderer.Draw(w, h);
            if (i == 2) shot = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
        }
        var path = Path.Combine(AppContext.BaseDirectory, file);
        Assert.True(Raylib.ExportImage(shot, path), $"could not write {path}");
        return shot;
    }

    /// <summary>A stand-in for the 3D scene: a sunset sky over dark hills, so translucent panels show.</summary>
    static void DrawBackdrop(int w, int h)
    {
        Raylib.DrawRectangleGradientV(0, 0, w, h * 6 / 10, new Color(0x7F, 0xB3, 0xD5, 255), new Color(0xE8, 0x9A, 0x5A, 255));
        Raylib.DrawRectangleGradientV(0, h * 6 / 10, w, h * 4 / 10, new Color(0x4A, 0x5A, 0x30, 255), new Color(0x2A, 0x22, 0x1A, 255));
        for (var i = 0; i < 7; i++)
            Raylib.DrawCircle(w * i / 6, h * 6 / 10 + 40, w / 7f, new Color(0x3A, 0x4E, 0x2C, 255));
    }
}
