using Raylib_cs;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Rendering.Ui;

/// <summary>
/// The interface's two pixel shaders, in place of the library's default one. The default shader samples a texture
/// on every pixel, shapes included (they read a white texel), and multiplies by a material colour that is always
/// white here. On a software rasteriser that fetch is most of a flat pixel's cost: a flat panel shades in about
/// 0.6 of the time without it. Shapes get a shader that only passes the vertex colour on, text, shadows and
/// pictures one that multiplies the texel by it: both give the default shader's exact values.
/// <para>
/// Switching shader hands what is queued to the GPU, so the switch is made only where the kind of drawing
/// changes (shapes to text and back), about as often as the library changes texture anyway.
/// </para>
/// </summary>
internal static class UiShaders
{
    const string FlatFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    const string TexturedFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord) * fragColor; }
        """;

    enum Kind { Default, Flat, Textured }

    static Shader flat, textured;
    static bool loaded, usable;
    static Kind current;
    static bool switched;

    /// <summary>Whether the last frame's interface was drawn with these shaders (they compiled, and are switched on).</summary>
    internal static bool InUse => usable && switched;

    /// <summary>The comparing benchmark's switch: off, the interface draws with the library's default shader as before.</summary>
    public static bool On { get; set; } = true;

    /// <summary>Starts a frame's interface: the shaders are made on first use; nothing is switched yet.</summary>
    public static void Begin()
    {
        current = Kind.Default;
        switched = false;
        if (loaded) return;
        loaded = true;
        flat = Raylib.LoadShaderFromMemory(null, FlatFragment);
        textured = Raylib.LoadShaderFromMemory(null, TexturedFragment);
        var defaultId = Rlgl.GetShaderIdDefault();
        usable = Raylib.IsShaderValid(flat) && Raylib.IsShaderValid(textured) && flat.Id != defaultId && textured.Id != defaultId;
        if (!usable)
        {
            Log.Warning("The interface's shaders did not compile; the interface draws with the default shader");
            Free();
        }
    }

    /// <summary>What follows is shapes: rectangles, circles, strokes (vertex colour only).</summary>
    public static void Shapes()
    {
        if (current == Kind.Flat || !usable || !On) return;
        Raylib.BeginShaderMode(flat);
        current = Kind.Flat;
        switched = true;
    }

    /// <summary>What follows samples a texture: glyphs, shadow pictures, images.</summary>
    public static void Textured()
    {
        if (current == Kind.Textured || !usable || !On) return;
        Raylib.BeginShaderMode(textured);
        current = Kind.Textured;
        switched = true;
    }

    /// <summary>Ends the interface's frame with the library's default shader current again.</summary>
    public static void End()
    {
        if (current != Kind.Default) Raylib.EndShaderMode();
        current = Kind.Default;
    }

    /// <summary>Frees the shaders (the window is closing); the next frame makes them anew.</summary>
    public static void Unload()
    {
        End();
        Free();
        loaded = false;
    }

    static void Free()
    {
        var defaultId = Rlgl.GetShaderIdDefault();
        if (flat.Id != 0 && flat.Id != defaultId) Raylib.UnloadShader(flat);
        if (textured.Id != 0 && textured.Id != defaultId) Raylib.UnloadShader(textured);
        flat = textured = default;
        usable = false;
    }
}
