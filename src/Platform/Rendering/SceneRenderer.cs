using System.Numerics;
using Raylib_cs;
using Trailbreaker.Platform.Core;
// Ours, not the graphics library's transform of the same name.
using Transform = Trailbreaker.Platform.Core.Transform;
using RlMaterial = Raylib_cs.Material;

namespace Trailbreaker.Platform.Rendering;

/// <summary>
/// Draws the active scene from the main camera: sky, opaque meshes with the lit shader, sprites, transparent
/// meshes far to near, particles, then 3D text. The window host calls <see cref="Draw"/> each frame between
/// beginning and ending the frame, before the UI, and <see cref="Unload"/> before the window closes.
/// </summary>
public static partial class SceneRenderer
{
    static readonly GpuCache cache = new();
    static bool loaded;
    static Shader sky;
    static bool skyCustom;
    static LitProgram lit = null!, litCutout = null!, vertexLit = null!, vertexLitCutout = null!;
    static RlMaterial litMaterial, plainMaterial;
    static Mesh? quad, flippedQuad;
    static Texture? dot, white;
    static readonly List<(float Distance, MeshRenderer Renderer, Mesh Mesh)> transparent = new();
    static Plane[] frustum = new Plane[6];

    /// <summary>
    /// One compiled variant of the lit shader with the locations of its own uniforms, and the per-draw values it
    /// was last given: consecutive draws of one material then send nothing again.
    /// </summary>
    sealed class LitProgram
    {
        public Shader Shader;
        public bool Custom;
        public int SunDir, SunColor, Ambient, SkyColor, GroundColor, ViewPos, FogColor, FogParams, Gloss, Emission, TexScale, TexOffset, TwoSided, LightVP, ShadowParams;
        float lastGloss = float.NaN, lastTexScale = float.NaN, lastTwoSided = float.NaN;
        Vector3 lastEmission = new(float.NaN);
        Vector2 lastTexOffset = new(float.NaN);

        public unsafe LitProgram(string name, string vertex, string fragment)
        {
            (Shader, Custom) = LoadShader(name, vertex, fragment);
            int Loc(string u) => Raylib.GetShaderLocation(Shader, u);
            SunDir = Loc("sunDir");
            SunColor = Loc("sunColor");
            Ambient = Loc("ambient");
            SkyColor = Loc("skyColor");
            GroundColor = Loc("groundColor");
            ViewPos = Loc("viewPos");
            FogColor = Loc("fogColor");
            FogParams = Loc("fogParams");
            Gloss = Loc("gloss");
            Emission = Loc("emission");
            TexScale = Loc("texScale");
            TexOffset = Loc("texOffset");
            TwoSided = Loc("twoSided");
            LightVP = Loc("lightVP");
            ShadowParams = Loc("shadowParams");
            // The sun's depth image rides in the material's second map, whose sampler the library binds by this slot.
            if (Custom && Loc("shadowMap") is var map and >= 0) Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = map;
        }

        public void SetMaterial(float gloss, Vector3 emission, float texScale, Vector2 texOffset, bool twoSided)
        {
            if (!Custom) return;
            var sides = twoSided ? 1f : 0f;
            if (sides != lastTwoSided) Raylib.SetShaderValue(Shader, TwoSided, lastTwoSided = sides, ShaderUniformDataType.Float);
            if (gloss != lastGloss) Raylib.SetShaderValue(Shader, Gloss, lastGloss = gloss, ShaderUniformDataType.Float);
            if (emission != lastEmission) Raylib.SetShaderValue(Shader, Emission, lastEmission = emission, ShaderUniformDataType.Vec3);
            if (texScale != lastTexScale) Raylib.SetShaderValue(Shader, TexScale, lastTexScale = texScale, ShaderUniformDataType.Float);
            if (texOffset != lastTexOffset) Raylib.SetShaderValue(Shader, TexOffset, lastTexOffset = texOffset, ShaderUniformDataType.Vec2);
        }

        public void Unload()
        {
            if (Custom) Raylib.UnloadShader(Shader);
        }
    }

    /// <summary>Skips what lies wholly past the end of the fog (on by default; the comparing benchmark switches it).</summary>
    public static bool FogCulling { get; set; } = true;

    /// <summary>Objects drawn and skipped as out of view in the last frame (benchmarks, the debug overlay).</summary>
    public static int DrawnLastFrame { get; private set; }
    public static int CulledLastFrame { get; private set; }

    /// <summary>Meshes sent to the GPU since the start (benchmarks).</summary>
    public static long Uploads => cache.Uploads;

    /// <summary>Draw calls and triangles the 3D pass sent in the last frame (benchmarks).</summary>
    public static int DrawCallsLastFrame { get; private set; }
    public static int TrianglesLastFrame { get; private set; }

    static int drawCalls, triangles;

    // The 3D scene at a reduced size when the render scale asks for it; scaled up to the window before the UI.
    static RenderTexture2D sceneTarget;

    /// <summary>A TTF file for 3D text; the built-in font when unset or missing.</summary>
    public static string? FontPath { get; set; }

    public static void Draw(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0)
            return;
        drawCalls = triangles = 0;
        var settingsSky = RenderSettings.SkyMaterial;
        var cam = Camera.Main;
        if (cam == null)
        {
            Raylib.ClearBackground(ToColor(settingsSky.Horizon));
            DrawCallsLastFrame = TrianglesLastFrame = 0;
            return;
        }
        // The shaders are made once there is a camera to draw for: the splash's first frame, which has none, is
        // the start-up's last step and does not wait for them.
        EnsureLoaded();
        cache.BeginFrame();
        // Labels draw into their own render textures, which must happen outside the scene's target and 3D pass.
        PrepareLabels();
        var scale = RenderQuality.RenderScale;
        var scaled = scale < 0.999f;
        if (scaled)
        {
            var (w, h) = (Math.Max(1, (int)(screenWidth * scale)), Math.Max(1, (int)(screenHeight * scale)));
            if (sceneTarget.Id == 0 || sceneTarget.Texture.Width != w || sceneTarget.Texture.Height != h)
            {
                if (sceneTarget.Id != 0) Raylib.UnloadRenderTexture(sceneTarget);
                sceneTarget = Raylib.LoadRenderTexture(w, h);
                Raylib.SetTextureFilter(sceneTarget.Texture, TextureFilter.Bilinear);
            }
            Raylib.BeginTextureMode(sceneTarget);
            DrawScene(cam, w, h, settingsSky);
            Raylib.EndTextureMode();
            // Render textures come out bottom-up: a negative source height flips them the right way.
            Raylib.DrawTexturePro(sceneTarget.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, screenWidth, screenHeight), Vector2.Zero, 0, Color.White);
            drawCalls++;
            triangles += 2;
        }
        else
            DrawScene(cam, screenWidth, screenHeight, settingsSky);
        DrawCallsLastFrame = drawCalls;
        TrianglesLastFrame = triangles;
        UploadAhead();
        cache.ReleaseIdle();
    }

    static readonly System.Diagnostics.Stopwatch aheadWatch = new();

    /// <summary>
    /// Sends a few of the scene's meshes that have not been drawn yet (behind the camera, coarse copies not yet
    /// needed) to the GPU after the frame, within a small time budget: otherwise the frame that first turns towards
    /// them pays for all of them at once, and that is the stutter a player sees.
    /// </summary>
    static void UploadAhead()
    {
        aheadWatch.Restart();
        foreach (var r in MeshRenderer.All.Live())
        {
            if (!Live(r)) continue;
            if (r.Mesh is { } m && !cache.HasMesh(m)) cache.TryGetMesh(m, out _);
            if (r.LodMesh is { } lod && !cache.HasMesh(lod)) cache.TryGetMesh(lod, out _);
            if (aheadWatch.Elapsed.TotalMilliseconds > UploadAheadMs) break;
        }
    }

    /// <summary>Milliseconds a frame may spend sending meshes ahead of need.</summary>
    const double UploadAheadMs = 1.0;

    static void DrawScene(Camera cam, int screenWidth, int screenHeight, SkyMaterial settingsSky)
    {
        var aspect = screenWidth / (float)screenHeight;
        var sun = Light.Sun;
        var sunDir = sun != null ? Vector3.Normalize(sun.Direction) : -Vector3.Normalize(settingsSky.SunDirection);
        var sunColor = sun != null ? sun.Color.ToVector3() * sun.Intensity : settingsSky.SunColor.ToVector3() * 0.9f;

        DrawShadowMap(cam, sunDir, screenWidth, screenHeight);
        // Where the sky's shader does not reach (see SkyPolygon) the sky is its ground colour.
        Raylib.ClearBackground(ToColor(skyCustom ? settingsSky.Ground : RenderSettings.FogColor));
        var sunToward = sun != null && settingsSky.FollowSunLight ? -sunDir : Vector3.Normalize(settingsSky.SunDirection);
        if (!skyCustom)
            Raylib.DrawRectangleGradientV(0, 0, screenWidth, screenHeight, ToColor(settingsSky.Top), ToColor(settingsSky.Horizon));

        var rlCam = new Camera3D(cam.Position, cam.Position + cam.Forward, cam.Up, Math.Clamp(cam.FieldOfView, 1f, 179f), CameraProjection.Perspective);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetClipPlanes(Math.Max(cam.Near, 1e-3f), Math.Max(cam.Far, cam.Near + 1f));
        BuildFrustum(cam.ViewMatrix * cam.ProjectionMatrix(aspect));
        Raylib.BeginMode3D(rlCam);
        MirrorProjection();
        SetFrameUniforms(cam.Position, sunDir, sunColor, settingsSky);

        DrawOpaque(cam);
        // The sky goes after the opaque meshes, at the far plane behind the depth test, so its shader only runs
        // on the pixels nothing covers (most of the screen on a hillside is ground).
        DrawSky(cam, aspect, settingsSky, sunToward);
        DrawSprites(cam);
        DrawTransparent();
        DrawParticles(cam, rlCam);
        DrawLabels(cam);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
    }

    const int CullFront = 0, CullBack = 1;

    /// <summary>
    /// The game's world has +x on the right when looking along +z, and a positive turn about y goes clockwise
    /// seen from above (+z towards +x). The numerics are right-handed, which would show that world mirrored, so
    /// the projection flips x once for the whole 3D pass. Faces then appear wound the other way on screen, so
    /// front-face culling takes the place of back-face culling.
    /// </summary>
    static void MirrorProjection()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.Scalef(-1, 1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetCullFace(CullFront);
    }

    /// <summary>Frees every GPU resource the renderer made; drawing again makes them anew.</summary>
    public static unsafe void Unload()
    {
        if (!loaded)
            return;
        cache.Clear();
        UnloadLabels();
        if (sceneTarget.Id != 0) Raylib.UnloadRenderTexture(sceneTarget);
        sceneTarget = default;
        foreach (var m in new[] { litMaterial, plainMaterial })
            Raylib.MemFree(m.Maps);
        lit.Unload();
        litCutout.Unload();
        vertexLit.Unload();
        vertexLitCutout.Unload();
        if (skyCustom) Raylib.UnloadShader(sky);
        UnloadShadows();
        locCamForward = -1;
        loaded = false;
    }

    static unsafe void EnsureLoaded()
    {
        if (loaded)
            return;
        loaded = true;
        lit = new LitProgram("lit", Shaders.LitVertex, Shaders.LitFragment);
        litCutout = new LitProgram("lit cutout", Shaders.LitVertex, Shaders.LitCutoutFragment);
        vertexLit = new LitProgram("vertex-lit", Shaders.VertexLitVertex, Shaders.VertexLitFragment);
        vertexLitCutout = new LitProgram("vertex-lit cutout", Shaders.VertexLitVertex, Shaders.VertexLitCutoutFragment);
        (sky, skyCustom) = LoadShader("sky", Shaders.SkyVertex, Shaders.SkyFragment);
        litMaterial = Raylib.LoadMaterialDefault();
        litMaterial.Shader = lit.Shader;
        plainMaterial = Raylib.LoadMaterialDefault();
        quad ??= MeshBuilder.Quad();
        flippedQuad ??= FlippedQuad();
        dot ??= Texture.SoftDot(32);
        white ??= Texture.Solid(Rgba.White);
    }

    static unsafe (Shader Shader, bool Custom) LoadShader(string name, string vs, string fs)
    {
        var s = Raylib.LoadShaderFromMemory(vs, fs);
        if (Raylib.IsShaderValid(s) && s.Id != Rlgl.GetShaderIdDefault())
            return (s, true);
        Log.Warning($"The {name} shader did not compile; drawing with the plain default shader (no lighting or fog)");
        return (new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() }, false);
    }

    // The render-texture quad: the texture's rows come out bottom-up, so v runs 1 at the top to 0 at the bottom;
    // and the mirrored projection would show the text back to front, so u runs the other way too.
    static Mesh FlippedQuad()
    {
        var m = MeshBuilder.Quad();
        var uv = m.UVs;
        for (var i = 0; i < uv.Length; i++)
            uv[i] = new Vector2(1 - uv[i].X, 1 - uv[i].Y);
        m.MarkChanged();
        return m;
    }

    static void SetFrameUniforms(Vector3 eye, Vector3 sunDir, Vector3 sunColor, SkyMaterial skyMat)
    {
        var fog = new Vector4(RenderSettings.FogStart, RenderSettings.FogEnd, Math.Max(0, RenderSettings.FogDensity), RenderSettings.FogEnabled ? 1 : 0);
        SetFrameUniforms(lit, eye, sunDir, sunColor, skyMat, fog);
        SetFrameUniforms(litCutout, eye, sunDir, sunColor, skyMat, fog);
        SetFrameUniforms(vertexLit, eye, sunDir, sunColor, skyMat, fog);
        SetFrameUniforms(vertexLitCutout, eye, sunDir, sunColor, skyMat, fog);
    }

    static void SetFrameUniforms(LitProgram p, Vector3 eye, Vector3 sunDir, Vector3 sunColor, SkyMaterial skyMat, Vector4 fog)
    {
        {
            if (!p.Custom) return;
            Raylib.SetShaderValue(p.Shader, p.SunDir, sunDir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.SunColor, sunColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.Ambient, RenderSettings.Ambient.ToVector3(), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.SkyColor, Rgba.Lerp(skyMat.Horizon, skyMat.Top, 0.5f).ToVector3(), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.GroundColor, skyMat.Ground.ToVector3(), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.ViewPos, eye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.FogColor, RenderSettings.FogColor.ToVector3(), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.FogParams, fog, ShaderUniformDataType.Vec4);
            if (p.LightVP >= 0) Raylib.SetShaderValueMatrix(p.Shader, p.LightVP, Matrix4x4.Transpose(lightViewProj));
            if (p.ShadowParams >= 0)
                Raylib.SetShaderValue(p.Shader, p.ShadowParams, new Vector4(shadowsDrawn ? 1 : 0, 0.75f / ShadowSize, ShadowBias, 0), ShaderUniformDataType.Vec4);
        }
    }

    static int locCamForward = -1, locCamRight, locCamUp, locLens, locSkyTop, locSkyHorizon, locSkyGround, locSunToward, locSkySun, locSunShape, locSkyFog;

    static void DrawSky(Camera cam, float aspect, SkyMaterial s, Vector3 sunToward)
    {
        if (!skyCustom)
            return;
        if (locCamForward < 0)
        {
            int Loc(string name) => Raylib.GetShaderLocation(sky, name);
            locCamForward = Loc("camForward");
            locCamRight = Loc("camRight");
            locCamUp = Loc("camUp");
            locLens = Loc("lens");
            locSkyTop = Loc("skyTop");
            locSkyHorizon = Loc("skyHorizon");
            locSkyGround = Loc("skyGround");
            locSunToward = Loc("sunToward");
            locSkySun = Loc("sunColor");
            locSunShape = Loc("sunShape");
            locSkyFog = Loc("fog");
        }
        var f = Vector3.Normalize(cam.Forward);
        // Screen right is the camera's +x (see MirrorProjection).
        var r = Vector3.Cross(cam.Up, f);
        r = r.LengthSquared() > 1e-8f ? Vector3.Normalize(r) : Vector3.UnitX;
        var u = Vector3.Cross(f, r);
        var tan = MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * MathF.PI / 360f);
        Rlgl.DrawRenderBatchActive();
        void Set(int loc, Vector3 v) => Raylib.SetShaderValue(sky, loc, v, ShaderUniformDataType.Vec3);
        Set(locCamForward, f);
        Set(locCamRight, r);
        Set(locCamUp, u);
        Raylib.SetShaderValue(sky, locLens, new Vector2(tan * aspect, tan), ShaderUniformDataType.Vec2);
        Set(locSkyTop, s.Top.ToVector3());
        Set(locSkyHorizon, s.Horizon.ToVector3());
        Set(locSkyGround, s.Ground.ToVector3());
        Set(locSunToward, Vector3.Normalize(sunToward));
        Set(locSkySun, s.SunColor.ToVector3());
        var cosDisc = MathF.Cos(Math.Clamp(s.SunSize, 0.1f, 30f) * MathF.PI / 360f);
        Raylib.SetShaderValue(sky, locSunShape, new Vector2(cosDisc, s.Exponent), ShaderUniformDataType.Vec2);
        var fc = RenderSettings.FogColor;
        Raylib.SetShaderValue(sky, locSkyFog, new Vector4(fc.R, fc.G, fc.B, RenderSettings.FogEnabled ? 1 : 0), ShaderUniformDataType.Vec4);
        // The screen, given straight in clip space (the vertex shader puts it on the far plane), cut to where the
        // view can look less than SkyBelow below the horizon; the depth test keeps it behind everything drawn, and
        // it writes no depth itself. Further down the sky is its ground colour alone, which the clear already is:
        // on a software rasteriser every pixel a triangle covers costs nearly the same whether it is shaded or
        // hidden, and below that line the terrain hides nearly all of it.
        var skyCorners = SkyPolygon(f, r, u, tan * aspect, tan, skyPolygon);
        Raylib.BeginShaderMode(sky);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(255, 255, 255, 255);
        for (var k = 1; k + 1 < skyCorners; k++)
        {
            Rlgl.Vertex3f(skyPolygon[0].X, skyPolygon[0].Y, 0);
            Rlgl.Vertex3f(skyPolygon[k].X, skyPolygon[k].Y, 0);
            Rlgl.Vertex3f(skyPolygon[k + 1].X, skyPolygon[k + 1].Y, 0);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        drawCalls++;
        triangles += Math.Max(0, skyCorners - 2);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndShaderMode();
    }

    /// <summary>
    /// How far below the horizon (the sine of the angle) the sky shader still paints: past it the sky is its ground
    /// colour alone (the gradient reaches it by 0.167 and the horizon's haze is gone by 0.22).
    /// </summary>
    internal const float SkyBelow = 0.22f;

    static readonly Vector2[] skyPolygon = new Vector2[5];

    /// <summary>
    /// The part of the screen (in clip coordinates, -1..1) where the view direction can lie less than
    /// <see cref="SkyBelow"/> under the horizon, as a convex polygon written to <paramref name="corners"/>; returns
    /// how many corners it has (0 when the whole screen looks further down). The view direction at (x, y) is
    /// forward + right·x·lensX + up·y·lensY, never longer than a corner's: the half-plane
    /// dir.y ≥ -SkyBelow·|corner| holds every pixel that needs the sky, and a few more, which the shader paints
    /// exactly anyway.
    /// </summary>
    internal static int SkyPolygon(Vector3 forward, Vector3 right, Vector3 up, float lensX, float lensY, Span<Vector2> corners)
    {
        var longest = MathF.Sqrt(1 + lensX * lensX + lensY * lensY);
        float ax = right.Y * lensX, ay = up.Y * lensY, c = forward.Y + SkyBelow * longest;
        ReadOnlySpan<Vector2> screen = [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)];
        var n = 0;
        for (var k = 0; k < 4; k++)
        {
            var (p0, p1) = (screen[k], screen[(k + 1) % 4]);
            var (d0, d1) = (ax * p0.X + ay * p0.Y + c, ax * p1.X + ay * p1.Y + c);
            if (d0 >= 0) corners[n++] = p0;
            if ((d0 >= 0) != (d1 >= 0)) corners[n++] = p0 + (p1 - p0) * (d0 / (d0 - d1));
        }
        return n;
    }

    static void BuildFrustum(Matrix4x4 m)
    {
        // Planes from the columns of the view-projection (row vectors); depth runs 0..1.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        Vector4[] p = [c4 + c1, c4 - c1, c4 + c2, c4 - c2, c3, c4 - c3];
        for (var i = 0; i < 6; i++)
            frustum[i] = Plane.Normalize(new Plane(p[i].X, p[i].Y, p[i].Z, p[i].W));
    }

    /// <summary>False when the sphere lies wholly outside the view.</summary>
    static bool InView(Vector3 center, float radius)
    {
        foreach (var pl in frustum)
            if (Vector3.Dot(pl.Normal, center) + pl.D < -radius)
                return false;
        return true;
    }

    static bool Live(Component c) => c.IsActiveAndEnabled && c.Owner.Scene == Engine.ActiveScene;

    static readonly List<(float Distance, MeshRenderer Renderer, Mesh Mesh, Matrix4x4 World)> opaque = new();
    static readonly Comparison<(float Distance, MeshRenderer Renderer, Mesh Mesh, Matrix4x4 World)> nearFirst = (a, b) => a.Distance.CompareTo(b.Distance);

    static void DrawOpaque(Camera cam)
    {
        transparent.Clear();
        int drawn = 0, culled = 0;
        // Past the end of linear fog a surface is drawn in the fog's colour alone, which the sky's haze all but
        // matches: what lies wholly beyond it is not drawn (on a software rasteriser, triangles are the frame).
        var fogCull = RenderSettings.FogEnabled && RenderSettings.FogDensity <= 0 && FogCulling ? RenderSettings.FogEnd * 1.02f : float.MaxValue;
        var fogCull2 = fogCull < float.MaxValue ? fogCull * fogCull : float.MaxValue;
        var eye = cam.Position;
        foreach (var r in MeshRenderer.All.Live())
        {
            if (r.Mesh is not { } mesh || !Live(r))
                continue;
            cache.Touch(mesh);
            if (r.LodMesh is { } idle) cache.Touch(idle);
            var world = r.Transform.WorldMatrix;
            var b = mesh.Bounds.Transformed(world);
            if (!InView(b.Center, b.Extents.Length()) || Vector3.DistanceSquared(Vector3.Clamp(eye, b.Min, b.Max), eye) > fogCull2)
            {
                culled++;
                continue;
            }
            var drawMesh = mesh;
            if (r.LodMesh is { } lod && r.LodDistance > 0 && !RenderQuality.CoarseOff)
            {
                var nearest = Vector3.Clamp(cam.Position, b.Min, b.Max);
                var far = r.LodDistance * RenderQuality.LodDistanceFactor;
                if (Vector3.DistanceSquared(nearest, cam.Position) > far * far)
                    drawMesh = lod;
            }
            var mat = r.Material;
            if (mat is { Transparent: true })
            {
                transparent.Add((Vector3.DistanceSquared(b.Center, cam.Position), r, drawMesh));
                continue;
            }
            opaque.Add((Vector3.DistanceSquared(b.Center, cam.Position) - b.Extents.LengthSquared(), r, drawMesh, world));
        }
        // Near to far: the depth test then rejects hidden pixels before the lighting runs, which is most of the
        // cost on a software renderer.
        opaque.Sort(nearFirst);
        // A software rasteriser bins triangles in this thread and shades them in its own threads only once the
        // work is handed over; flushing now and then lets both run at once instead of one after the other.
        var flushTriangles = RenderQuality.FlushTriangles;
        var sinceFlush = 0;
        foreach (var (_, r, m, world) in opaque)
        {
            if (!DrawMesh(m, r.Material, world, r.DoubleSided))
                continue;
            drawn++;
            sinceFlush += m.TriangleCount;
            if (flushTriangles > 0 && sinceFlush >= flushTriangles)
            {
                GlNative.Flush();
                sinceFlush = 0;
            }
        }
        opaque.Clear();
        DrawnLastFrame = drawn;
        CulledLastFrame = culled;
    }

    static void DrawTransparent()
    {
        if (transparent.Count == 0)
            return;
        transparent.Sort((a, b) => b.Distance.CompareTo(a.Distance));
        Rlgl.DisableDepthMask();
        foreach (var (_, r, m) in transparent)
            if (DrawMesh(m, r.Material, r.Transform.WorldMatrix, r.DoubleSided))
                DrawnLastFrame++;
        Rlgl.EnableDepthMask();
    }

    static readonly Material fallback = new("Fallback", new Rgba(0.6f, 0.6f, 0.6f));

    static unsafe bool DrawMesh(Mesh mesh, Material? material, Matrix4x4 world, bool doubleSided, Texture? textureOverride = null, Rgba? colorOverride = null)
    {
        if (!cache.TryGetMesh(mesh, out var gpu))
            return false;
        var m = material ?? fallback;
        var texture = textureOverride ?? m.MainTexture;
        var color = colorOverride ?? m.MainColor;
        // Untextured or with a texture that has no clear pixel, in a visible colour: nothing can be see-through, so
        // the variant without discard is safe and lets the depth test run before the lighting.
        var solid = (texture == null || texture.FullyOpaque) && color.A >= 0.01f && !m.Transparent;
        var program = RenderQuality.VertexLighting ? (solid ? vertexLit : vertexLitCutout) : solid ? lit : litCutout;
        litMaterial.Shader = program.Shader;
        litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = cache.GetTexture(texture ?? white!);
        litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(color);
        litMaterial.Maps[(int)MaterialMapIndex.Metalness].Texture = shadowsDrawn && !RenderQuality.VertexLighting ? shadowTexture : default;
        var twoSided = doubleSided || m.DoubleSided;
        program.SetMaterial(Math.Clamp(m.Glossiness, 0f, 1f), m.Emission.ToVector3(), m.TextureScale > 0 ? m.TextureScale : 1f, m.TextureOffset, twoSided);
        var mirrored = world.GetDeterminant() < 0;
        if (twoSided) Rlgl.DisableBackfaceCulling();
        else if (mirrored) Rlgl.SetCullFace(CullBack);
        // Our matrices are row-vector; the drawing library's are column-vector.
        Raylib.DrawMesh(gpu, litMaterial, Matrix4x4.Transpose(world));
        drawCalls++;
        triangles += mesh.TriangleCount;
        if (twoSided) Rlgl.EnableBackfaceCulling();
        else if (mirrored) Rlgl.SetCullFace(CullFront);
        return true;
    }

    static void DrawSprites(Camera cam)
    {
        var list = SpriteDisplay.All.Live();
        if (list.Count == 0)
            return;
        var billboardRotation = Matrix4x4.CreateFromQuaternion(Transform.LookRotation(-cam.Forward, cam.Up));
        foreach (var s in list)
        {
            if (!Live(s) || s.Sprite == null)
                continue;
            var pos = s.Transform.Position;
            var radius = MathF.Max(s.Size.X, s.Size.Y) * s.Transform.LocalScale.Length();
            if (!InView(pos, radius))
                continue;
            var world = s.Billboard
                ? Matrix4x4.CreateScale(new Vector3(s.Size, 1)) * Matrix4x4.CreateScale(s.Transform.LocalScale) * billboardRotation * Matrix4x4.CreateTranslation(pos)
                : Matrix4x4.CreateScale(new Vector3(s.Size, 1)) * s.Transform.WorldMatrix;
            if (s.Additive) Raylib.BeginBlendMode(BlendMode.Additive);
            DrawMesh(quad!, null, world, true, s.Sprite, s.Color);
            if (s.Additive) Raylib.EndBlendMode();
        }
    }

    static void DrawParticles(Camera cam, Camera3D rlCam)
    {
        var list = ParticleEmitter.All.Live();
        if (list.Count == 0)
            return;
        var tex = cache.GetTexture(dot!);
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        var eye = cam.Position;
        var fog = RenderSettings.FogColor;
        foreach (var e in list)
        {
            if (!Live(e) || e.ParticleCount == 0)
                continue;
            Raylib.BeginBlendMode(e.Additive ? BlendMode.Additive : BlendMode.Alpha);
            foreach (ref readonly var p in e.Particles)
            {
                var size = e.SizeOf(p);
                if (!InView(p.Position, size))
                    continue;
                var c = e.ColorOf(p);
                var dist = Vector3.Distance(eye, p.Position);
                // A puff right in front of the lens would cover much of the screen in blended pixels, the dearest
                // kind on a software rasteriser, and shows as a flat smudge anyway: it thins out as it nears.
                var near = Math.Clamp((dist - size * 0.6f) / (size * 1.6f), 0f, 1f);
                if (c.A * near < 0.015f)
                    continue;
                c = c.WithAlpha(c.A * near);
                // The batch's plain shader has no fog: fade distant particles into it here.
                var f = RenderSettings.FogAmount(dist);
                c = e.Additive ? c.WithAlpha(c.A * (1 - f)) : Rgba.Lerp(c, fog.WithAlpha(c.A), f);
                Raylib.DrawBillboardPro(rlCam, tex, src, p.Position, cam.Up, new Vector2(size), new Vector2(size * 0.5f), 0, ToColor(c));
            }
            Raylib.EndBlendMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    internal static Color ToColor(Rgba c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Color(r, g, b, a);
    }
}
