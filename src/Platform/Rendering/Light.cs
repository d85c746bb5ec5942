using System.Numerics;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Rendering;

/// <summary>The sun: a directional light shining along its object's +z. The first active one lights the scene.</summary>
public sealed class Light : Component
{
    internal static readonly RenderRegistry<Light> All = new();

    public Rgba Color { get; set; } = new(1f, 0.96f, 0.88f);

    /// <summary>1 is a clear midday sun.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>The direction the light travels (from the sun towards the ground).</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnabled() => All.Add(this);
    protected internal override void OnDisabled() => All.Remove(this);
    protected internal override void OnDestroyed() => All.Remove(this);

    public static Light? Sun
    {
        get
        {
            foreach (var l in All.Live())
                if (l.IsActiveAndEnabled && l.Owner.Scene == Engine.ActiveScene)
                    return l;
            return null;
        }
    }

    /// <summary>A sun object turned so it shines from the sky material's sun, for scene builders.</summary>
    public static Light CreateSun(SkyMaterial sky, float intensity = 1f)
    {
        var o = new SceneObject("Sun");
        o.Transform.Rotation = Transform.LookRotation(-Vector3.Normalize(sky.SunDirection), Math.Abs(sky.SunDirection.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var l = o.AddComponent<Light>();
        l.Color = sky.SunColor;
        l.Intensity = intensity;
        return l;
    }
}
