using System.Numerics;
using Trailbreaker.Game.Audio;
using Trailbreaker.Platform.Audio;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Rendering;

namespace Trailbreaker.Game.Ui;

/// <summary>Pieces several scenes share: the camera, the sun, a screen manager with its click.</summary>
public static class SceneParts
{
    public static Camera MainCamera(Vector3 position, Vector3 lookAt, float fieldOfView = 55)
    {
        var o = new SceneObject("Main Camera") { Tag = "MainCamera" };
        o.Transform.Position = position;
        o.Transform.LookAt(lookAt);
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = fieldOfView;
        cam.Near = 0.1f;
        cam.Far = 600;
        return cam;
    }

    public static Light Sun(SkyMaterial sky, Vector3 eulerDegrees, float intensity = 1.1f)
    {
        var o = new SceneObject("Sun");
        o.Transform.LocalEulerAngles = eulerDegrees;
        var sun = o.AddComponent<Light>();
        sun.Color = sky.SunColor;
        sun.Intensity = intensity;
        return sun;
    }

    /// <summary>The scene's screen manager with its button click.</summary>
    public static UIManager ScreenManager(SceneObject? hud = null)
    {
        var o = new SceneObject("UIManager");
        var click = o.AddComponent<AudioSource>(a =>
        {
            a.Clip = Synth.Click();
            a.Volume = 0.8f;
        });
        return o.AddComponent<UIManager>(m =>
        {
            m.buttonsound = click;
            m.hudmenu = hud;
        });
    }

    /// <summary>A wide ground plane with a dirt texture (the placeholder scenes and the showroom floor's surroundings).</summary>
    public static SceneObject Ground(string name, float size, Rgba color)
    {
        var mat = new Material(name + " Ground", Rgba.White, Texture.Noise(color * 0.8f, color, seed: 7));
        return MeshRenderer.Create(name, MeshBuilder.Plane(size, size, 1, size / 6f), mat).Owner;
    }
}
