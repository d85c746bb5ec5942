using System.Numerics;
using Jitter2.Collision.Shapes;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Physics;

/// <summary>
/// A static triangle mesh (track pieces, rocks). Vertices are in the object's local frame (metres); the object's
/// scale applies. Ray casts hit both faces of its triangles. It cannot move with a body: under a
/// <see cref="Rigidbody"/> it stays where it was registered, as scenery.
/// </summary>
public sealed class MeshCollider : Collider
{
    Vector3[] vertices = Array.Empty<Vector3>();
    int[] indices = Array.Empty<int>();
    TriangleSoup? prebuilt;

    public Vector3[] Vertices { get => vertices; set { vertices = value ?? Array.Empty<Vector3>(); prebuilt = null; Refresh(); } }
    public int[] Indices { get => indices; set { indices = value ?? Array.Empty<int>(); prebuilt = null; Refresh(); } }

    /// <summary>Shapes built elsewhere (a worker thread) from the same vertices; used instead of building on enable.</summary>
    public TriangleSoup? Prebuilt { get => prebuilt; set { prebuilt = value; Refresh(); } }

    internal override bool StaticOnly => true;

    internal override TriangleSoup? Soup => prebuilt;

    internal override IEnumerable<RigidBodyShape> BuildShapes(Vector3 translation, Quaternion rotation, Vector3 scale)
    {
        if (prebuilt == null)
        {
            var scaled = new Vector3[vertices.Length];
            for (var i = 0; i < vertices.Length; i++)
                scaled[i] = vertices[i] * scale;
            try
            {
                prebuilt = TriangleSoup.Build(scaled, indices);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                Log.Warning($"MeshCollider on \"{Owner.Path}\": {e.Message}; it collides with nothing");
                return Array.Empty<RigidBodyShape>();
            }
        }
        return prebuilt.Shapes;
    }
}
