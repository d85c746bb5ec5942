using System.Numerics;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Rendering;

/// <summary>
/// A perspective camera looking along its object's +z with its +y up. The scene is drawn from the camera on
/// the object tagged "MainCamera", else from the first active camera.
/// </summary>
public sealed class Camera : Component
{
    internal static readonly RenderRegistry<Camera> All = new();

    public const string MainTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Near and far clip distances in metres.</summary>
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 1000f;

    protected internal override void OnEnabled() => All.Add(this);
    protected internal override void OnDisabled() => All.Remove(this);
    protected internal override void OnDestroyed() => All.Remove(this);

    /// <summary>The camera the scene is drawn from, or null when there is none.</summary>
    public static Camera? Main
    {
        get
        {
            if (SceneObject.FindWithTag(MainTag) is { } tagged && tagged.GetComponent<Camera>() is { IsActiveAndEnabled: true } c)
                return c;
            foreach (var cam in All.Live())
                if (cam.IsActiveAndEnabled && cam.Owner.Scene == Engine.ActiveScene)
                    return cam;
            return null;
        }
    }

    public Vector3 Position => Transform.Position;
    public Vector3 Forward => Transform.Forward;
    public Vector3 Up => Transform.Up;

    public Matrix4x4 ViewMatrix => Matrix4x4.CreateLookAt(Position, Position + Forward, Up);

    public Matrix4x4 ProjectionMatrix(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(FieldOfView, 1f, 179f) * MathF.PI / 180f, Math.Max(aspect, 1e-3f),
            Math.Max(Near, 1e-4f), Math.Max(Far, Near + 1e-3f));

    /// <summary>Where a world point lands on a screen of the given size in pixels (origin top left), and whether it is in front of the camera.</summary>
    public (Vector2 Point, bool InFront) WorldToScreen(Vector3 world, int width, int height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewMatrix * ProjectionMatrix(width / (float)Math.Max(1, height)));
        if (clip.W <= 1e-6f)
            return (Vector2.Zero, false);
        var ndc = new Vector2(clip.X, clip.Y) / clip.W;
        // The drawn image is mirrored in x (the world's +x is screen right): see SceneRenderer.
        return (new Vector2((0.5f - ndc.X * 0.5f) * width, (0.5f - ndc.Y * 0.5f) * height), true);
    }
}
