using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Trailbreaker.Platform.Rendering;

/// <summary>
/// The sun's shadows (the full profile): before the scene, the casters round the camera's view are drawn from the
/// sun into a depth image; the pixel-lit shaders then darken what that image says lies behind a caster. Off in the
/// fast profile, where a second pass over the casters would cost the drawing thread as much as the scene.
/// </summary>
public static partial class SceneRenderer
{
    /// <summary>Texels of the sun's depth image a side, and metres it covers either side of its centre.</summary>
    const int ShadowSize = 2048;
    const float ShadowReach = 30f;

    /// <summary>Depth offset (of the 0..1 range) keeping a surface from shadowing itself: about 6 cm here.</summary>
    const float ShadowBias = 0.0002f;

    /// <summary>Metres from the sun's eye to its far plane, and how far behind the centre the eye stands.</summary>
    const float ShadowDepth = 150f, ShadowBack = 75f;

    static uint shadowFbo, shadowDepthId;
    static Texture2D shadowTexture;
    static Shader depthShader;
    static bool depthCustom, shadowFailed;
    static RlMaterial depthMaterial;
    static Matrix4x4 lightViewProj = Matrix4x4.Identity;
    static bool shadowsDrawn;
    static readonly Plane[] lightBox = new Plane[6];

    /// <summary>True when the last frame was drawn with the sun's shadows (so contact shadows can step back).</summary>
    public static bool SunShadowsLastFrame => shadowsDrawn;

    /// <summary>Shadow casters drawn into the sun's image in the last frame (benchmarks).</summary>
    public static int ShadowCastersLastFrame { get; private set; }

    static bool EnsureShadows()
    {
        if (shadowFbo != 0) return true;
        if (shadowFailed) return false;
        shadowDepthId = Rlgl.LoadTextureDepth(ShadowSize, ShadowSize, false);
        shadowFbo = Rlgl.LoadFramebuffer();
        if (shadowDepthId == 0 || shadowFbo == 0)
            return FailShadows("the sun's depth image could not be made");
        Rlgl.FramebufferAttach(shadowFbo, shadowDepthId, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(shadowFbo))
            return FailShadows("the sun's depth image is not a complete framebuffer");
        shadowTexture = new Texture2D { Id = shadowDepthId, Width = ShadowSize, Height = ShadowSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        (depthShader, depthCustom) = LoadShader("shadow depth", Shaders.DepthVertex, Shaders.DepthFragment);
        depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depthShader;
        return true;
    }

    static bool FailShadows(string why)
    {
        Core.Log.Warning($"No sun shadows: {why}");
        shadowFailed = true;
        UnloadShadows();
        return false;
    }

    static unsafe void UnloadShadows()
    {
        if (shadowFbo != 0) Rlgl.UnloadFramebuffer(shadowFbo);
        if (shadowDepthId != 0) Rlgl.UnloadTexture(shadowDepthId);
        if (depthMaterial.Maps != null) Raylib.MemFree(depthMaterial.Maps);
        if (depthCustom) Raylib.UnloadShader(depthShader);
        shadowFbo = shadowDepthId = 0;
        depthMaterial = default;
        depthCustom = false;
        shadowsDrawn = false;
    }

    static void DrawShadowMap(Camera cam, Vector3 sunDir, int width, int height)
    {
        shadowsDrawn = false;
        ShadowCastersLastFrame = 0;
        if (!RenderQuality.Shadows || RenderQuality.VertexLighting || !EnsureShadows() || !depthCustom)
            return;
        // Centred a little ahead of the camera, where the vehicle and the road it is about to take are.
        var flat = new Vector3(cam.Forward.X, 0, cam.Forward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var centre = cam.Position + flat * (ShadowReach * 0.45f);
        var d = Vector3.Normalize(sunDir);
        var up = MathF.Abs(d.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, d));
        var top = Vector3.Cross(d, right);
        // Snapped to whole texels across the sun's view, so the shadows' edges do not crawl as the camera moves.
        var texel = 2 * ShadowReach / ShadowSize;
        float Snap(float v) => MathF.Round(v / texel) * texel;
        var cr = Vector3.Dot(centre, right);
        var ct = Vector3.Dot(centre, top);
        centre += right * (Snap(cr) - cr) + top * (Snap(ct) - ct);
        var view = Matrix4x4.CreateLookAt(centre - d * ShadowBack, centre, top);
        var proj = Matrix4x4.CreateOrthographic(2 * ShadowReach, 2 * ShadowReach, 1f, ShadowDepth);
        lightViewProj = view * proj;
        BuildPlanes(lightViewProj, lightBox);

        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        Rlgl.EnableFramebuffer(shadowFbo);
        Rlgl.Viewport(0, 0, ShadowSize, ShadowSize);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        var casters = 0;
        foreach (var r in MeshRenderer.All.Live())
        {
            if (!r.CastShadows || r.Mesh is not { } mesh || !Live(r) || r.Material is { Transparent: true }) continue;
            var world = r.Transform.WorldMatrix;
            var b = mesh.Bounds.Transformed(world);
            if (!Inside(lightBox, b.Center, b.Extents.Length())) continue;
            cache.Touch(mesh);
            if (!cache.TryGetMesh(mesh, out var gpu)) continue;
            Raylib.DrawMesh(gpu, depthMaterial, Matrix4x4.Transpose(world));
            casters++;
            drawCalls++;
            triangles += mesh.TriangleCount;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        // Back to the target the scene is drawn into: the window, or the reduced-size image.
        if (sceneTarget.Id != 0 && RenderQuality.RenderScale < 0.999f) Rlgl.EnableFramebuffer(sceneTarget.Id);
        else Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
        ShadowCastersLastFrame = casters;
        shadowsDrawn = true;
    }

    static void BuildPlanes(Matrix4x4 m, Plane[] planes)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        ReadOnlySpan<Vector4> p = [c4 + c1, c4 - c1, c4 + c2, c4 - c2, c3, c4 - c3];
        for (var i = 0; i < 6; i++)
            planes[i] = Plane.Normalize(new Plane(p[i].X, p[i].Y, p[i].Z, p[i].W));
    }

    static bool Inside(Plane[] planes, Vector3 center, float radius)
    {
        foreach (var pl in planes)
            if (Vector3.Dot(pl.Normal, center) + pl.D < -radius)
                return false;
        return true;
    }
}
