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
    public float Spread = 1.5f;

    /// <summary>Darkness straight under a vehicle on its wheels, 0 to 1.</summary>
    public float Darkness = 0.65f;

    /// <summary>Metres above the ground at which the shadow has faded out.</summary>
    public float FadeHeight = 4f;

    SceneObject? shadow;
    Material? material;
    Rigidbody? body;
    Vector2 footprint = new(2, 4);

    /// <summary>The shadow's object (null before the vehicle's first frame).</summary>
    public SceneObject? Shadow => shadow;

    protected override void OnFirstRun()
    {
        body = Owner.GetComponent<Rigidbody>();
        footprint = Footprint(Owner) * Spread;
        material = new Material("Blob shadow", new Rgba(0, 0, 0, Darkness)) { Transparent = true, Glossiness = 0 };
        shadow = new SceneObject("BlobShadow");
        shadow.AddComponent<MeshRenderer>(r => { r.Mesh = Patch(); r.Material = material; r.DoubleSided = true; });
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
        if (!Physics.Raycast(at + Vector3.UnitY * 0.5f, -Vector3.UnitY, FadeHeight + 20f, out var hit, ~0, body))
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
        // Where the sun casts real shadows the patch is only the soft darkening right under the body.
        var dark = SceneRenderer.SunShadowsLastFrame ? Darkness * 0.45f : Darkness;
        material.MainColor = new Rgba(0, 0, 0, dark * Math.Clamp(1 - height / FadeHeight, 0, 1));
    }

    /// <summary>
    /// A disc one unit across lying in the xz plane, solid out to 84 % of its radius and fading to clear at its rim
    /// through its vertex colours' alpha: under the vehicle's outline it shows round the tyres, and its edge is soft.
    /// </summary>
    static Mesh Patch()
    {
        const int segments = 20;
        var pos = new List<Vector3> { Vector3.Zero };
        var col = new List<Rgba> { Rgba.White };
        foreach (var (r, a) in new[] { (0.42f, 1f), (0.5f, 0f) })
            for (var i = 0; i < segments; i++)
            {
                var t = i * MathF.PI * 2 / segments;
                pos.Add(new Vector3(MathF.Cos(t) * r, 0, MathF.Sin(t) * r));
                col.Add(new Rgba(1, 1, 1, a));
            }
        var idx = new List<int>();
        for (var i = 0; i < segments; i++)
        {
            var j = (i + 1) % segments;
            // Counter-clockwise seen from above, so the disc faces up.
            idx.AddRange([0, 1 + j, 1 + i]);
            idx.AddRange([1 + i, 1 + j, 1 + segments + j, 1 + i, 1 + segments + j, 1 + segments + i]);
        }
        var m = new Mesh("Blob shadow");
        m.Set(pos.ToArray(), idx.ToArray(), Enumerable.Repeat(Vector3.UnitY, pos.Count).ToArray(), new Vector2[pos.Count], col.ToArray());
        return m;
    }

    /// <summary>Width and length (metres) of what is drawn of a vehicle rig (body and wheels), in its own frame.</summary>
    static Vector2 Footprint(SceneObject rig)
    {
        if (!Matrix4x4.Invert(rig.Transform.WorldMatrix, out var toLocal)) return new Vector2(2, 4);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var r in rig.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh is not { VertexCount: > 0 } mesh) continue;
            var box = mesh.Bounds.Transformed(r.Transform.WorldMatrix * toLocal);
            min = Vector2.Min(min, new Vector2(box.Min.X, box.Min.Z));
            max = Vector2.Max(max, new Vector2(box.Max.X, box.Max.Z));
        }
        return min.X > max.X ? new Vector2(2, 4) : Vector2.Min(max - min, new Vector2(4, 8));
    }
}
