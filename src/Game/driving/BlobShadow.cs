using System.Numerics;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Physics;
using Trailbreaker.Platform.Rendering;

namespace Trailbreaker.Game.Driving;

/// <summary>
/// A soft dark patch on the ground under the vehicle it sits on: it ties the vehicle to the ground (without it a
/// vehicle seems to float), lies flat on slopes and fades as the vehicle leaves the ground on a jump. One
/// transparent quad, one draw.
/// </summary>
public class BlobShadow : Behaviour
{
    /// <summary>The shadow's size over the vehicle's footprint.</summary>
    public float spread = 1.5f;

    /// <summary>Darkness straight under a vehicle on its wheels, 0 to 1.</summary>
    public float darkness = 0.7f;

    /// <summary>Metres above the ground at which the shadow has faded out.</summary>
    public float fadeHeight = 4f;

    SceneObject? shadow;
    Material? material;
    Rigidbody? body;
    Vector2 footprint = new(2, 4);

    /// <summary>The shadow's object (null before the vehicle's first frame).</summary>
    public SceneObject? Shadow => shadow;

    protected override void OnFirstRun()
    {
        body = Owner.GetComponent<Rigidbody>();
        footprint = Footprint(Owner) * spread;
        material = new Material("Blob shadow", new Rgba(0, 0, 0, darkness), Texture.SoftDot(32)) { Transparent = true, Glossiness = 0 };
        shadow = new SceneObject("BlobShadow");
        shadow.AddComponent<MeshRenderer>(r => { r.Mesh = MeshBuilder.Plane(1, 1); r.Material = material; });
        shadow.Transform.LocalScale = new Vector3(footprint.X, 1, footprint.Y);
        Place();
    }

    protected override void OnEnabled() => shadow?.SetActive(true);

    protected override void OnDisabled()
    {
        if (shadow is { IsDestroyed: false }) shadow.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (shadow is { IsDestroyed: false }) SceneObject.Destroy(shadow);
    }

    protected override void OnLateFrame() => Place();

    void Place()
    {
        if (shadow == null || material == null) return;
        // Where the vehicle is drawn this frame, so the shadow does not lag a step behind it.
        var at = body?.InterpolatedPosition ?? Transform.Position;
        var rot = body?.InterpolatedRotation ?? Transform.Rotation;
        if (!Physics.Raycast(at + Vector3.UnitY * 0.5f, -Vector3.UnitY, fadeHeight + 20f, out var hit, ~0, body))
        {
            if (shadow.ActiveSelf) shadow.SetActive(false);
            return;
        }
        if (!shadow.ActiveSelf) shadow.SetActive(true);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        forward -= hit.Normal * Vector3.Dot(forward, hit.Normal);
        if (forward.LengthSquared() < 1e-6f) forward = Vector3.Cross(Vector3.UnitX, hit.Normal);
        // Just over the road's surface, so neither the ground nor the road hides it.
        shadow.Transform.Position = hit.Point + hit.Normal * 0.12f;
        shadow.Transform.Rotation = Transform.LookRotation(Vector3.Normalize(forward), hit.Normal);
        var height = MathF.Max(0, hit.Distance - 0.5f - 0.6f);
        material.MainColor = new Rgba(0, 0, 0, darkness * Math.Clamp(1 - height / fadeHeight, 0, 1));
    }

    /// <summary>Width and length (metres) of the solid boxes of a vehicle rig in its own frame.</summary>
    static Vector2 Footprint(SceneObject rig)
    {
        if (!Matrix4x4.Invert(rig.Transform.WorldMatrix, out var toLocal)) return new Vector2(2, 4);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var box in rig.GetComponentsInChildren<BoxCollider>(true))
        {
            if (box.IsTrigger) continue;
            var m = box.Transform.WorldMatrix * toLocal;
            var h = box.Size / 2;
            for (var i = 0; i < 8; i++)
            {
                var corner = box.Center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
                var p = Vector3.Transform(corner, m);
                min = Vector2.Min(min, new Vector2(p.X, p.Z));
                max = Vector2.Max(max, new Vector2(p.X, p.Z));
            }
        }
        return min.X > max.X ? new Vector2(2, 4) : max - min;
    }
}
