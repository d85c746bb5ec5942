using System.Numerics;
using Material = Trailbreaker.Platform.Rendering.Material;
using Raylib_cs;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Rendering;
using Xunit.Abstractions;

namespace Trailbreaker.Platform.Tests.Rendering;

[Trait(Lane.Trait, Lane.Window)]
public class WindowedRenderTests(ITestOutputHelper output)
{
    const int W = 480, H = 270;

    /// <summary>
    /// Opens the test's window, runs the test in it, and always closes it again with the renderer unloaded and the
    /// render settings put back, whatever the test left behind.
    /// </summary>
    static void InWindow(string title, Action test)
    {
        Log.ToConsole = false;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Assert.True(NativeWindow.Open(W, H, title), "the window did not open");
        try
        {
            test();
        }
        finally
        {
            SceneRenderer.Unload();
            RenderQuality.Reset();
            App.Windowed = false;
            Raylib.CloseWindow();
        }
    }

    static void BuildScene()
    {
        RenderSettings.Reset();
        RenderSettings.Apply(SkyMaterial.Day(), 40f, 260f);
        var cam = new SceneObject("Camera") { Tag = Camera.MainTag };
        cam.Transform.Position = new Vector3(0, 2.2f, -7);
        cam.Transform.LookAt(new Vector3(0, 0.9f, 0));
        cam.AddComponent<Camera>().FieldOfView = 55;
        Light.CreateSun(RenderSettings.SkyMaterial);

        var dirt = new Material("Dirt", Rgba.White, Texture.Noise(Rgba.FromHex("#5B4636"), Rgba.FromHex("#8A7050"), 128, 8, 3)) { TextureScale = 1 };
        var ground = MeshRenderer.Create("Ground", MeshBuilder.Plane(400, 400, 8, 3f), dirt);
        var heights = new float[97, 97];
        for (var x = 0; x < 97; x++)
            for (var z = 0; z < 97; z++)
                heights[x, z] = MathF.Max(0, 18f * MathF.Sin(x * 0.09f) * MathF.Sin(z * 0.07f + 1f) + 4f);
        var grass = new Material("Grass", Rgba.White, Texture.Noise(Rgba.FromHex("#2F5D3A"), Rgba.FromHex("#5E7F3E"), 128, 6, 5));
        var hills = new SceneObject("Hills");
        hills.Transform.Position = new Vector3(-190, -1f, 35);
        foreach (var chunk in MeshBuilder.Terrain(heights, 4f, 48, 6f))
            MeshRenderer.Create("Chunk", chunk.Mesh, grass, hills);

        var red = new Material("Red", Rgba.FromHex("#D03A2E")) { Glossiness = 0.6f };
        var crate = new Material("Crate", Rgba.FromHex("#D8C49A"));
        MeshRenderer.Create("RedBox", MeshBuilder.RoundedBox(new Vector3(1.8f, 1.8f, 1.8f), 0.15f), red).Transform.Position = new Vector3(0, 0.9f, 0);
        for (var i = 0; i < 3; i++)
            MeshRenderer.Create("Crate", MeshBuilder.Box(Vector3.One), crate).Transform.Position = new Vector3(-3.5f + i * 0.3f, 0.5f + i, 3 + i * 0.2f);
        var tyre = new Material("Tyre", Rgba.FromHex("#242424")) { Glossiness = 0.1f };
        var rim = new Material("Rim", Rgba.FromHex("#B8B8B0")) { Glossiness = 0.8f };
        var wheel = new SceneObject("Wheel");
        wheel.Transform.Position = new Vector3(3f, 0.45f, -1f);
        wheel.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);
        MeshRenderer.Create("Tyre", MeshBuilder.Tube(0.45f, 0.28f, 0.32f, 32, 0.08f, Vector3.UnitX), tyre, wheel);
        MeshRenderer.Create("Rim", MeshBuilder.Cylinder(0.29f, 0.26f, 24, Vector3.UnitX), rim, wheel);
        var dust = new SceneObject("Dust");
        dust.Transform.Position = new Vector3(2.5f, 0.1f, 0);
        dust.AddComponent<ParticleEmitter>().Seed(3);
        var label = new SceneObject("Plate");
        label.Transform.Position = new Vector3(-2.2f, 2.6f, 0.5f);
        label.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        label.AddComponent<TextLabel3D>().Text = "LEVEL 1";
        _ = ground;
    }

    // At a reduced scale the scene goes through an offscreen target and is stretched over the window: it must
    // come out upright and cover the window as the full-size drawing does.
    [WindowTheory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public unsafe void A_small_scene_draws_sky_at_the_top_and_the_red_box_in_the_middle(float scale)
    {
        Engine.Reset();
        RenderQuality.Reset();
        RenderQuality.RenderScaleChoice = scale;
        InWindow("render test", () =>
        {
            BuildScene();
            for (var i = 0; i < 5; i++)
                Engine.Frame(1 / 60f, () =>
                {
                    Raylib.BeginDrawing();
                    SceneRenderer.Draw(W, H);
                    Raylib.EndDrawing();
                });
            var image = Raylib.LoadImageFromScreen();
            var colors = Raylib.LoadImageColors(image);
            Color At(int x, int y) => colors[y * image.Width + x];
            var top = At(image.Width / 2, 2);
            var centre = At(image.Width / 2, image.Height / 2);
            Raylib.UnloadImageColors(colors);
            Raylib.UnloadImage(image);
            output.WriteLine($"top {top} centre {centre}; drawn {SceneRenderer.DrawnLastFrame}, culled {SceneRenderer.CulledLastFrame}, " +
                             $"{SceneRenderer.DrawCallsLastFrame} draw calls, {SceneRenderer.TrianglesLastFrame} triangles");
            Assert.True(SceneRenderer.TrianglesLastFrame > 1000, $"{SceneRenderer.TrianglesLastFrame} triangles counted");

            // Top of the screen: the blue sky, brighter in blue than red.
            Assert.True(top.B > top.R + 30 && top.B > 120, $"sky expected at the top, got {top}");
            Assert.True(centre.R > 120 && centre.R > centre.G * 2 && centre.R > centre.B * 2, $"red box expected in the middle, got {centre}");
            Assert.Equal(0, Engine.FaultCount);
            Assert.DoesNotContain(Log.Recent, l => l.Level != LogLevel.Info && l.Text.Contains("shader"));

            var shot = Path.Combine(Path.GetTempPath(), "trailbreaker-render-" + Guid.NewGuid().ToString("N"), "shots", "scene.png");
            Assert.True(Screenshot.Save(shot));
            Assert.True(new FileInfo(shot).Length > 1000);
            output.WriteLine(shot);
            if (Environment.GetEnvironmentVariable("TRAILBREAKER_KEEP_SHOT") == null)
                Directory.Delete(Path.GetDirectoryName(Path.GetDirectoryName(shot))!, true);
        });
    }

    /// <summary>
    /// The centre's brightness of one grey plane facing up, seen from above or from below, under a sun straight
    /// overhead or straight underneath, with no fog and no texture.
    /// </summary>
    static int PlaneBrightness(bool vertexLighting, bool sunAbove, bool fromBelow, bool twoSided)
    {
        Engine.Reset();
        RenderQuality.Reset();
        RenderQuality.VertexLightingOverride = vertexLighting;
        RenderSettings.Reset();
        RenderSettings.Apply(SkyMaterial.Day());
        RenderSettings.FogEnabled = false;
        var cam = new SceneObject("Camera") { Tag = Camera.MainTag };
        cam.Transform.Position = new Vector3(0, fromBelow ? -3 : 3, 0.01f);
        cam.Transform.LookAt(Vector3.Zero);
        cam.AddComponent<Camera>().FieldOfView = 50;
        var sun = Light.CreateSun(RenderSettings.SkyMaterial);
        sun.Transform.Rotation = Trailbreaker.Platform.Core.Transform.LookRotation(sunAbove ? -Vector3.UnitY : Vector3.UnitY, Vector3.UnitZ);
        // Mid grey, so that neither the sunlit nor the shaded side clips to white.
        var grey = new Material("Grey", new Rgba(0.35f, 0.35f, 0.35f)) { DoubleSided = twoSided };
        MeshRenderer.Create("Ground", MeshBuilder.Plane(40, 40), grey);
        var brightness = 0;
        for (var i = 0; i < 3; i++)
            Engine.Frame(1 / 60f, () =>
            {
                Raylib.BeginDrawing();
                SceneRenderer.Draw(W, H);
                if (i == 2)
                {
                    var image = Raylib.LoadImageFromScreen();
                    var c = Raylib.GetImageColor(image, W / 2, H / 2);
                    brightness = c.R + c.G + c.B;
                    Raylib.UnloadImage(image);
                }
                Raylib.EndDrawing();
            });
        return brightness;
    }

    // The 3D pass draws mirrored, so the winding says nothing about which side of a face the eye sees: ground lit
    // from the side facing away from the sun was the fault this guards against, in both light models.
    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_surface_is_lit_on_the_side_that_faces_the_sun(bool vertexLighting)
    {
        InWindow("lighting test", () =>
        {
            var upLit = PlaneBrightness(vertexLighting, sunAbove: true, fromBelow: false, twoSided: false);
            var upShaded = PlaneBrightness(vertexLighting, sunAbove: false, fromBelow: false, twoSided: false);
            // A two-sided sheet seen from below shows its underside: lit by a sun beneath it, shaded by one above.
            var underLit = PlaneBrightness(vertexLighting, sunAbove: false, fromBelow: true, twoSided: true);
            var underShaded = PlaneBrightness(vertexLighting, sunAbove: true, fromBelow: true, twoSided: true);
            output.WriteLine($"vertex lighting {vertexLighting}: top lit {upLit}, shaded {upShaded}; underside lit {underLit}, shaded {underShaded}");
            Assert.True(upLit > upShaded + 90, $"ground under a high sun ({upLit}) should be clearly brighter than with the sun below it ({upShaded})");
            Assert.True(underLit > underShaded + 90, $"a two-sided sheet's underside lit from below ({underLit}) should be brighter than when shaded ({underShaded})");
            Assert.Equal(0, Engine.FaultCount);
        });
    }

    // The flag's cloth moves its vertices every frame, and its GPU copy is rewritten in place rather than made
    // anew: what is drawn must still be where the vertices went, and a mesh given new triangles is made anew.
    // The sky's shader stops a little under the horizon and the clear colour carries on below it: looking down
    // towards a low sun with nothing drawn, a column of the screen must run from the sky into the ground colour
    // without a step where the one meets the other, with and without the horizon's haze.
    [WindowFact]
    public void Looking_down_at_nothing_the_sky_runs_into_its_ground_colour_without_a_seam()
    {
        InWindow("sky seam test", () =>
        {
            foreach (var fog in new[] { true, false })
            {
                Engine.Reset();
                RenderQuality.Reset();
                RenderSettings.Reset();
                var sky = SkyMaterial.Sunset();
                RenderSettings.Apply(sky);
                RenderSettings.FogEnabled = fog;
                var cam = new SceneObject("Camera") { Tag = Camera.MainTag };
                cam.Transform.Position = new Vector3(0, 5, 0);
                // 20 degrees down with a 60 degree view: the horizon is on the screen and so is the line 0.22 below it.
                cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 20f * MathF.PI / 180);
                cam.AddComponent<Camera>().FieldOfView = 60;
                Light.CreateSun(RenderSettings.SkyMaterial);
                var column = new Color[H];
                for (var i = 0; i < 3; i++)
                    Engine.Frame(1 / 60f, () =>
                    {
                        Raylib.BeginDrawing();
                        SceneRenderer.Draw(W, H);
                        if (i == 2)
                        {
                            var image = Raylib.LoadImageFromScreen();
                            for (var y = 0; y < H; y++)
                                column[y] = Raylib.GetImageColor(image, W / 2, y);
                            Raylib.UnloadImage(image);
                        }
                        Raylib.EndDrawing();
                    });
                static int Step(Color a, Color b) => Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                var ground = SceneRenderer.ToColor(sky.Ground);
                output.WriteLine($"fog {fog}: top {column[0]}, bottom {column[H - 1]}, ground {ground}");
                Assert.True(Step(column[0], ground) > 20, $"fog {fog}: the top row should be sky, not ground: {column[0]}");
                Assert.True(Step(column[H - 1], ground) <= 2, $"fog {fog}: the bottom row should be the sky's ground colour {ground}, got {column[H - 1]}");
                // The gradient under the horizon changes by a few levels a row at this size; a seam would be a jump.
                for (var y = 1; y < H; y++)
                    Assert.True(Step(column[y - 1], column[y]) <= 8, $"fog {fog}: a step between rows {y - 1} and {y}: {column[y - 1]} to {column[y]}");
            }
        });
    }

    // A level's loader sends its meshes up while it waits for the terrain's shapes, so that its first frame does not:
    // each goes up once, the copy the drawing then uses, and nothing happens without a window to draw in.
    [WindowFact]
    public void Meshes_sent_ahead_go_up_once_and_only_with_a_window()
    {
        InWindow("preload test", () =>
        {
            Engine.Reset();
            var box = MeshBuilder.Box(Vector3.One);
            var ball = MeshBuilder.Sphere(1f, 8, 6);
            var grain = Texture.Noise(Rgba.Black, Rgba.White, 64, 4, 1);
            var before = SceneRenderer.Uploads;
            SceneRenderer.Preload(box);
            Assert.Equal(before, SceneRenderer.Uploads);
            App.Windowed = true;
            SceneRenderer.Preload(box);
            SceneRenderer.Preload(ball);
            SceneRenderer.Preload(grain);
            SceneRenderer.Preload((Trailbreaker.Platform.Rendering.Mesh?)null);
            Assert.Equal(before + 2, SceneRenderer.Uploads);
            SceneRenderer.Preload(box);
            SceneRenderer.Preload(ball);
            Assert.Equal(before + 2, SceneRenderer.Uploads);
            Assert.Equal(0, Engine.FaultCount);
        });
    }

    [WindowFact]
    public void A_mesh_moved_in_place_is_drawn_where_its_vertices_went()
    {
        InWindow("moving mesh test", () =>
        {
            Engine.Reset();
            RenderQuality.Reset();
            RenderSettings.Reset();
            RenderSettings.Apply(SkyMaterial.Day());
            RenderSettings.FogEnabled = false;
            var cam = new SceneObject("Camera") { Tag = Camera.MainTag };
            cam.Transform.Position = new Vector3(0, 8, 0.01f);
            cam.Transform.LookAt(Vector3.Zero);
            cam.AddComponent<Camera>().FieldOfView = 50;
            Light.CreateSun(RenderSettings.SkyMaterial);
            var sheet = MeshBuilder.Plane(1.5f, 1.5f);
            var r = MeshRenderer.Create("Sheet", sheet, new Material("Red", new Rgba(0.9f, 0.1f, 0.1f)) { DoubleSided = true });
            // How red each pixel of the middle row is, after a frame to settle.
            int[] Row()
            {
                var row = new int[W];
                for (var i = 0; i < 2; i++)
                    Engine.Frame(1 / 60f, () =>
                    {
                        Raylib.BeginDrawing();
                        SceneRenderer.Draw(W, H);
                        if (i == 1)
                        {
                            var image = Raylib.LoadImageFromScreen();
                            for (var x = 0; x < W; x++)
                            {
                                var c = Raylib.GetImageColor(image, x, H / 2);
                                row[x] = c.R - c.G;
                            }
                            Raylib.UnloadImage(image);
                        }
                        Raylib.EndDrawing();
                    });
                return row;
            }
            static int Covered(int[] row) => row.Count(v => v > 100);
            var first = Row();
            Assert.True(first[W / 2] > 100, "the sheet should cover the middle of the view");
            // Slide every vertex 3 m along x, in place, as the cloth does.
            var moved = sheet.Positions;
            for (var i = 0; i < moved.Length; i++) moved[i] += new Vector3(3, 0, 0);
            sheet.RecalculateNormals();
            var after = Row();
            Assert.True(after[W / 2] < 30, "the sheet moved away from the middle but is still drawn there");
            Assert.InRange(Covered(after), Covered(first) * 3 / 4, Covered(first) * 5 / 4);
            // New triangles, and half the sheet: the copy is made anew and shows only what is left.
            sheet.Set(sheet.Positions, sheet.Indices[..3], sheet.Normals, sheet.UVs);
            var half = Row();
            Assert.InRange(Covered(half), 1, Covered(after) * 3 / 4);
            Assert.Equal(0, Engine.FaultCount);
            _ = r;
        });
    }
}
