using System.Numerics;
using Raylib_cs;
using Trailbreaker.Platform.Core;
// Ours, not the graphics library's transform of the same name.
using Transform = Trailbreaker.Platform.Core.Transform;

namespace Trailbreaker.Platform.Rendering;

public static partial class SceneRenderer
{
    /// <summary>Text is rasterised at this many pixels a line, then scaled to the label's size in the world.</summary>
    const int LabelFontPixels = 64;

    sealed class LabelTexture
    {
        public RenderTexture2D Target;
        public string Text = "";
        public Vector2 Size;
        public long LastUsed;
    }

    static readonly Dictionary<TextLabel3D, LabelTexture> labels = new(ReferenceEqualityComparer.Instance);
    static Font font;
    static bool fontLoaded, fontCustom;
    static long labelFrame;
    static readonly List<TextLabel3D> idleLabels = new();

    static Font LabelFont()
    {
        if (fontLoaded)
            return font;
        fontLoaded = true;
        if (FontPath != null && File.Exists(FontPath))
        {
            font = Raylib.LoadFontEx(FontPath, LabelFontPixels, null!, 0);
            fontCustom = font.Texture.Id != 0;
            if (fontCustom)
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        if (!fontCustom)
        {
            if (FontPath != null)
                Log.Warning($"3D text font {FontPath} could not be loaded; using the built-in font");
            font = Raylib.GetFontDefault();
        }
        return font;
    }

    // Render textures must be drawn into outside the 3D pass, so labels whose text changed are redone first.
    static void PrepareLabels()
    {
        labelFrame++;
        foreach (var l in TextLabel3D.All.Live())
        {
            if (!Live(l) || string.IsNullOrEmpty(l.Text))
                continue;
            if (!labels.TryGetValue(l, out var lt))
                labels[l] = lt = new LabelTexture();
            lt.LastUsed = labelFrame;
            if (lt.Text == l.Text && lt.Target.Id != 0)
                continue;
            if (lt.Target.Id != 0)
                Raylib.UnloadRenderTexture(lt.Target);
            var f = LabelFont();
            var spacing = LabelFontPixels / 16f;
            var measured = Raylib.MeasureTextEx(f, l.Text, LabelFontPixels, spacing);
            int w = Math.Clamp((int)MathF.Ceiling(measured.X) + 8, 8, 4096), h = Math.Clamp((int)MathF.Ceiling(measured.Y) + 8, 8, 4096);
            lt.Target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(lt.Target.Texture, TextureFilter.Bilinear);
            Raylib.BeginTextureMode(lt.Target);
            Raylib.ClearBackground(new Color(255, 255, 255, 0));
            // Text in white; the label's colour tints it when drawn, so a colour change needs no redraw.
            Raylib.DrawTextEx(f, l.Text, new Vector2(4, 4), LabelFontPixels, spacing, Color.White);
            Raylib.EndTextureMode();
            lt.Text = l.Text;
            lt.Size = new Vector2(w, h);
        }
        if (labelFrame % 60 == 0)
        {
            foreach (var (l, lt) in labels)
                if (labelFrame - lt.LastUsed > 300)
                    idleLabels.Add(l);
            foreach (var l in idleLabels)
            {
                Raylib.UnloadRenderTexture(labels[l].Target);
                labels.Remove(l);
            }
            idleLabels.Clear();
        }
    }

    static unsafe void DrawLabels(Camera cam)
    {
        if (labels.Count == 0)
            return;
        var facing = Matrix4x4.CreateFromQuaternion(Transform.LookRotation(-cam.Forward, cam.Up));
        foreach (var l in TextLabel3D.All.Live())
        {
            if (!Live(l) || !labels.TryGetValue(l, out var lt) || lt.Target.Id == 0 || lt.Text != l.Text)
                continue;
            // The quad is one metre square; stretch it to the text's shape at the label's line height.
            var lineHeight = l.CharacterSize * lt.Size.Y / (LabelFontPixels + 8f);
            var scale = Matrix4x4.CreateScale(lineHeight * lt.Size.X / lt.Size.Y, lineHeight, 1);
            var world = l.Billboard
                ? scale * Matrix4x4.CreateScale(l.Transform.LocalScale) * facing * Matrix4x4.CreateTranslation(l.Transform.Position)
                : scale * l.Transform.WorldMatrix;
            var b = flippedQuad!.Bounds.Transformed(world);
            if (!InView(b.Center, b.Extents.Length()) || !cache.TryGetMesh(flippedQuad, out var gpu))
                continue;
            plainMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = lt.Target.Texture;
            plainMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(l.EffectiveColor);
            // Readable from the front only, as a plate is; from behind the text would be mirrored.
            Raylib.DrawMesh(gpu, plainMaterial, Matrix4x4.Transpose(world));
        }
    }

    static void UnloadLabels()
    {
        foreach (var lt in labels.Values)
            if (lt.Target.Id != 0)
                Raylib.UnloadRenderTexture(lt.Target);
        labels.Clear();
        if (fontCustom)
            Raylib.UnloadFont(font);
        fontLoaded = fontCustom = false;
    }
}
