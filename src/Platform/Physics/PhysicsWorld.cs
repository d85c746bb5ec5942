using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Physics;

/// <summary>
/// The physics of one scene, stepped by the engine's fixed step after the fixed-step handlers. After each step it
/// moves the body objects, reports trigger entries and contact stays. Bodies and colliders join when their
/// components are enabled in the live scene and leave when disabled or destroyed; the world goes with its scene.
/// <para>
/// Two runs of the same inputs give the same numbers, in one process or in two: the world steps on this thread
/// alone, and it solves contacts in the library's repeatable order (sorted by the pair of shapes). Its default
/// order is the order in which the contacts were found, and it finds them by walking a hash table whose hash is
/// seeded anew in every process: two processes solved the same touch in different orders and drifted apart,
/// enough for one run to fail a level that the next one cleared. Contact stays are delivered in the same sorted order.
/// Shapes are numbered as they are made, so that order holds as long as a scene's shapes are made in the same order
/// each time: on the main thread as their colliders join, and a terrain's triangles on one worker, all before them.
/// </para>
/// </summary>
public sealed class PhysicsWorld : ISceneSystem, IDrawInterpolation
{
    public const float StandardGravity = 9.81f;

    readonly World world;
    readonly List<Rigidbody> bodies = new();
    readonly List<Collider> triggers = new();
    readonly Dictionary<ulong, Collider> byShape = new();
    readonly HashSet<(Collider Trigger, Rigidbody Body)> inside = new();
    readonly List<(SceneObject Target, SceneObject Other)> outbox = new();
    readonly List<(SceneObject Target, SceneObject Other)> delivering = new();
    readonly HashSet<(SceneObject, SceneObject)> contactSeen = new();
    readonly List<(ulong, ulong)> touching = new();
    readonly List<(ulong, ulong)> struck = new();
    readonly DynamicTree.RayCastFilterPre rayPre;

    // Ray-cast state shared with the filter (one query at a time, main thread).
    int rayMask;
    Rigidbody? rayIgnore;
    Vector3 rayOrigin, rayDir;
    float rayBest;
    Vector3 rayBestNormal;
    Collider? rayBestCollider;

    PhysicsWorld(Scene scene, World? staged = null)
    {
        Scene = scene;
        world = staged ?? NewLibraryWorld();
        // Smooths contacts where a box slides over the shared edges of terrain triangles, and notes every pair that
        // touched during the step (see StrikeFilter).
        world.NarrowPhaseFilter = new StrikeFilter(new TriangleEdgeCollisionFilter(), struck);
        world.PreSubStep += ts => SubStep?.Invoke(ts.SubstepDt);
        rayPre = RayPre;
    }

    /// <summary>The library's world as every scene has it: gravity, two sub-steps, the repeatable solve.</summary>
    internal static World NewLibraryWorld() => new()
    {
        Gravity = new JVector(0, -StandardGravity, 0),
        SubstepCount = 2,
        SolveMode = SolveMode.Deterministic,
    };

    /// <summary>The scene's world, made on first use.</summary>
    public static PhysicsWorld Of(Scene scene) => scene.GetOrAddSystem(() => new PhysicsWorld(scene));

    /// <summary>
    /// The scene's world, made around the world <paramref name="ground"/> was staged in (<see cref="TriangleSoup.Stage"/>)
    /// when the scene has none yet: the collider that brings those shapes then joins without inserting them again.
    /// A scene that already has its world keeps it, and the shapes join it as usual.
    /// </summary>
    public static PhysicsWorld Of(Scene scene, TriangleSoup ground) =>
        scene.GetOrAddSystem(() => new PhysicsWorld(scene, ground.TakeWorld()));

    public Scene Scene { get; }
    public bool IsDisposed { get; private set; }

    /// <summary>Physics steps taken so far.</summary>
    public long StepCount { get; private set; }

    public int BodyCount => bodies.Count;

    /// <summary>Gravity in m/s².</summary>
    public Vector3 Gravity { get => world.Gravity.N(); set => world.Gravity = value.J(); }

    /// <summary>Sub-steps per fixed step (2: stiff vehicle springs stay stable at 100 Hz).</summary>
    public int SubstepCount
    {
        get => world.SubstepCount;
        set => world.SubstepCount = Math.Clamp(value, 1, 16);
    }

    /// <summary>Length of one sub-step in seconds at the engine's fixed step.</summary>
    public float SubstepDelta => Clock.FixedDelta / world.SubstepCount;

    /// <summary>Raised before each sub-step with its length in seconds; vehicles apply their wheel impulses here.</summary>
    public event Action<float>? SubStep;

    /// <summary>Raised after each step, once the objects follow their bodies and callbacks are delivered.</summary>
    public event Action<float>? Stepped;

    internal World Jitter => world;

    bool discarding;

    /// <summary>
    /// The scene is being torn down: bodies and colliders that leave now are dropped from this world's books only,
    /// not taken out of the library's world one shape at a time (a terrain's 45,000 triangles took 250 ms), since
    /// the whole world is disposed a moment later.
    /// </summary>
    public void Discarding() => discarding = true;

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        foreach (var b in bodies)
        {
            b.Body = null;
            b.World = null;
        }
        bodies.Clear();
        triggers.Clear();
        inside.Clear();
        byShape.Clear();
        world.Dispose();
    }

    // ---- membership ----

    internal void AddBody(Rigidbody rb)
    {
        if (IsDisposed || discarding || rb.World != null) return;
        var body = world.CreateRigidBody();
        body.Tag = rb;
        rb.Body = body;
        rb.World = this;
        bodies.Add(rb);
        PlaceBody(rb);
        // Colliders already registered under this object now belong to the body (the nearest body up the chain).
        foreach (var c in rb.Owner.GetComponentsInChildren<Collider>())
            if (c.World == this)
            {
                RemoveCollider(c);
                AddCollider(c);
            }
        rb.Configure();
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.World != this) return;
        var colliders = rb.Colliders.ToArray();
        foreach (var c in colliders)
            RemoveCollider(c);
        foreach (var key in inside.Where(k => k.Body == rb).ToArray())
            inside.Remove(key);
        bodies.Remove(rb);
        if (!IsDisposed && !discarding && rb.Body != null)
            world.Remove(rb.Body);
        rb.Body = null;
        rb.World = null;
        rb.Colliders.Clear();
        // Colliders that stay enabled fall back to the next body up, or become scenery.
        foreach (var c in colliders)
            if (c.IsActiveAndEnabled)
                AddCollider(c);
    }

    /// <summary>Rebuilds a body's shapes (after a centre-of-mass change).</summary>
    internal void RebuildBody(Rigidbody rb)
    {
        if (rb.World != this || rb.Body == null) return;
        var v = rb.Body.Velocity;
        var w = rb.Body.AngularVelocity;
        foreach (var c in rb.Colliders.ToArray())
            RemoveCollider(c);
        PlaceBody(rb);
        foreach (var c in rb.Owner.GetComponentsInChildren<Collider>())
            if (c.IsActiveAndEnabled && c.World == null)
                AddCollider(c);
        rb.ApplyMass();
        rb.Body.Velocity = v;
        rb.Body.AngularVelocity = w;
    }

    void PlaceBody(Rigidbody rb)
    {
        var t = rb.Transform;
        var rot = t.Rotation;
        rb.Body!.Orientation = rot.J();
        rb.Body.Position = (t.Position + Vector3.Transform(rb.CenterOfMass * JitterMath.WorldScale(t), rot)).J();
        rb.SyncedPosition = rb.PreviousPosition = t.Position;
        rb.SyncedRotation = rb.PreviousRotation = t.Rotation;
    }

    internal void Teleport(Rigidbody rb)
    {
        if (rb.World != this || rb.Body == null) return;
        PlaceBody(rb);
        rb.Body.SetActivationState(true);
    }

    static Rigidbody? FindBody(Collider c)
    {
        for (var o = c.Owner; o != null; o = o.Parent)
            foreach (var comp in o.Components)
                if (comp is Rigidbody rb && rb.Body != null && rb.IsActiveAndEnabled)
                    return rb;
        return null;
    }

    internal void AddCollider(Collider c)
    {
        if (IsDisposed || discarding || c.World != null || !c.IsActiveAndEnabled) return;
        c.World = this;
        var rb = FindBody(c);
        var scale = JitterMath.WorldScale(c.Transform);
        if (c.IsTrigger)
        {
            if (c.StaticOnly)
            {
                Log.Warning($"{c.GetType().Name} on \"{c.Owner.Path}\" cannot be a trigger; it is ignored");
                return;
            }
            c.Body = rb;
            c.TriggerShape = c.BuildShapes(Vector3.Zero, Quaternion.Identity, scale).FirstOrDefault();
            if (c.TriggerShape != null)
                triggers.Add(c);
            return;
        }
        if (rb != null && !c.StaticOnly)
        {
            var bodyT = rb.Transform;
            var inv = Quaternion.Inverse(bodyT.Rotation);
            var relRot = Quaternion.Normalize(Quaternion.Concatenate(c.Transform.Rotation, inv));
            var relPos = Vector3.Transform(c.Transform.Position - bodyT.Position, inv)
                         - rb.CenterOfMass * JitterMath.WorldScale(bodyT);
            c.Shapes.AddRange(c.BuildShapes(relPos, relRot, scale));
            rb.Body!.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
            c.Body = rb;
            rb.Colliders.Add(c);
            Map(c);
            rb.ApplyMass();
            return;
        }
        if (rb != null)
            Log.Warning($"{c.GetType().Name} on \"{c.Owner.Path}\" cannot move with a body; it stays where it is as scenery");
        var t = c.Transform;
        if (c.StaticOnly && c.Soup is { IsStaged: true } staged)
        {
            var unrotated = MathF.Abs(t.Rotation.W) > 0.999999f;
            if (staged.Claim(world, t.Position + c.Center * scale, unrotated) is { } ready)
            {
                // Staged with the shapes on the loader's worker, already asleep, as below.
                ready.Tag = c;
                c.Shapes.AddRange(staged.Shapes);
                c.StaticBody = ready;
                Map(c);
                return;
            }
        }
        var body = world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Tag = c;
        body.Orientation = t.Rotation.J();
        if (c.StaticOnly)
        {
            // Triangles cannot be offset inside the body, so the body itself sits at the centre offset.
            body.Position = (t.Position + Vector3.Transform(c.Center * scale, t.Rotation)).J();
            c.Shapes.AddRange(c.BuildShapes(Vector3.Zero, Quaternion.Identity, Vector3.One));
        }
        else
        {
            body.Position = t.Position.J();
            c.Shapes.AddRange(c.BuildShapes(Vector3.Zero, Quaternion.Identity, scale));
        }
        try
        {
            body.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
        }
        catch (ArgumentException)
        {
            // Prebuilt triangles already sit in another world (a second copy of the scene): build fresh ones.
            c.Shapes.Clear();
            if (c is TerrainCollider tc) tc.Prebuilt = null;
            else if (c is MeshCollider mc) mc.Prebuilt = null;
            world.Remove(body);
            c.World = null;
            return;
        }
        c.StaticBody = body;
        // Scenery never moves: asleep from the start, its shapes' bounds are not refreshed every step. Awake,
        // a terrain's 20,000 triangles cost 4-5 ms a step until the body fell asleep on its own a second later.
        // A dynamic body touching it is still tested against it, as against any sleeping body.
        body.SetActivationState(false);
        Map(c);
    }

    void Map(Collider c)
    {
        foreach (var s in c.Shapes)
            byShape[s.ShapeId] = c;
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this) return;
        // While discarding, the shapes stay in the library's world, which goes as a whole. (They cannot join another
        // world then; a collider enabled again elsewhere builds fresh ones, see AddCollider.)
        if (!IsDisposed && !discarding)
        {
            foreach (var s in c.Shapes)
                byShape.Remove(s.ShapeId);
            if (c.IsTrigger || c.TriggerShape != null)
            {
                triggers.Remove(c);
                foreach (var key in inside.Where(k => k.Trigger == c).ToArray())
                    inside.Remove(key);
            }
            if (c.Body is { Body: { } jb } rb && c.Shapes.Count > 0)
            {
                jb.RemoveShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
                rb.Colliders.Remove(c);
                rb.ApplyMass();
            }
            if (c.StaticBody != null)
            {
                // The shapes go with the body; prebuilt triangles can join a world again later.
                c.StaticBody.ClearShapes(MassInertiaUpdateMode.Preserve);
                world.Remove(c.StaticBody);
            }
        }
        c.Body?.Colliders.Remove(c);
        c.Shapes.Clear();
        c.TriggerShape = null;
        c.StaticBody = null;
        c.Body = null;
        c.World = null;
    }

    internal Collider? ColliderOf(RigidBodyShape shape) => byShape.GetValueOrDefault(shape.ShapeId);

    // ---- the step ----

    public void FixedStep(float dt)
    {
        if (IsDisposed || !(dt > 0)) return;
        foreach (var rb in bodies)
        {
            if (rb.Body == null) continue;
            var t = rb.Transform;
            // Code moved the object (a reset, a kinematic platform): the body jumps to it.
            if (t.Position != rb.SyncedPosition || t.Rotation != rb.SyncedRotation)
                Teleport(rb);
            rb.PreviousPosition = t.Position;
            rb.PreviousRotation = t.Rotation;
            rb.FlushForces(dt);
        }
        struck.Clear();
        world.Step(dt, multiThread: false);
        StepCount++;
        foreach (var rb in bodies)
        {
            if (rb.Body == null || rb.Kind == BodyKind.Static || !rb.Body.IsActive) continue;
            var rot = rb.Body.Orientation.N();
            var t = rb.Transform;
            t.Rotation = rot;
            t.Position = rb.Body.Position.N() - Vector3.Transform(rb.CenterOfMass * JitterMath.WorldScale(t), rot);
            rb.SyncedPosition = t.Position;
            rb.SyncedRotation = t.Rotation;
        }
        DetectTriggers();
        DeliverContacts();
        Stepped?.Invoke(dt);
    }

    readonly List<Rigidbody> drawnBetween = new();

    /// <summary>Moves interpolating bodies to their in-between pose for drawing (bodies code has just moved stay put).</summary>
    public void BeforeDraw(float fraction)
    {
        drawnBetween.Clear();
        foreach (var rb in bodies)
        {
            if (!rb.Interpolate || rb.Body == null || rb.Kind != BodyKind.Dynamic) continue;
            var t = rb.Transform;
            if (t.Position != rb.SyncedPosition || t.Rotation != rb.SyncedRotation) continue;
            drawnBetween.Add(rb);
            t.Position = Vector3.Lerp(rb.PreviousPosition, rb.SyncedPosition, fraction);
            t.Rotation = Quaternion.Slerp(rb.PreviousRotation, rb.SyncedRotation, fraction);
        }
    }

    /// <summary>Puts interpolating bodies back at their physics pose, exactly, so the next step sees no teleport.</summary>
    public void AfterDraw()
    {
        foreach (var rb in drawnBetween)
        {
            if (rb.Transform.Parent == null)
                rb.Transform.RestorePose(rb.SyncedPosition, rb.SyncedRotation);
            else
            {
                rb.Transform.Position = rb.SyncedPosition;
                rb.Transform.Rotation = rb.SyncedRotation;
            }
        }
        drawnBetween.Clear();
    }

    void DetectTriggers()
    {
        outbox.Clear();
        foreach (var trig in triggers)
        {
            var shape = trig.TriggerShape!;
            var tpos = trig.Transform.Position.J();
            var trot = trig.Transform.Rotation.J();
            shape.CalculateBoundingBox(trot, tpos, out var box);
            foreach (var rb in bodies)
            {
                if (rb.Body is not { } jb || rb == trig.Body || rb.Kind == BodyKind.Static) continue;
                var overlap = false;
                var bpos = jb.Position;
                var brot = jb.Orientation;
                foreach (var s in jb.Shapes)
                {
                    var sb = s.WorldBoundingBox;
                    if (sb.Min.X > box.Max.X || sb.Max.X < box.Min.X || sb.Min.Y > box.Max.Y || sb.Max.Y < box.Min.Y ||
                        sb.Min.Z > box.Max.Z || sb.Max.Z < box.Min.Z)
                        continue;
                    if (NarrowPhase.Overlap(shape, s, trot, brot, tpos, bpos))
                    {
                        overlap = true;
                        break;
                    }
                }
                var key = (trig, rb);
                if (overlap)
                {
                    if (inside.Add(key))
                    {
                        outbox.Add((trig.Owner, rb.Owner));
                        outbox.Add((rb.Owner, trig.Owner));
                    }
                }
                else
                    inside.Remove(key);
            }
        }
        // Handlers may add or remove colliders: deliver after the scan.
        Deliver(HandlerMask.TriggerEntry);
    }

    void DeliverContacts()
    {
        outbox.Clear();
        contactSeen.Clear();
        touching.Clear();
        // Read fresh each step: the library recycles its contact records once a collision ends. They lie in the
        // order they were found (see the class summary), so they are taken in the order of their shapes' pair.
        var contacts = world.RawData.Contacts;
        for (var i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            touching.Add((cd.Key.Key1, cd.Key.Key2));
        }
        // A strike that bounced off within the step left no contact behind, but it touched: it counts as well, in
        // the same order of shape pairs.
        touching.AddRange(struck);
        touching.Sort();
        foreach (var (key1, key2) in touching)
        {
            if (!byShape.TryGetValue(key1, out var a) || !byShape.TryGetValue(key2, out var b)) continue;
            if (a.RootObject == b.RootObject) continue;
            if (contactSeen.Add((a.RootObject, b.Owner))) outbox.Add((a.RootObject, b.Owner));
            if (contactSeen.Add((b.RootObject, a.Owner))) outbox.Add((b.RootObject, a.Owner));
        }
        Deliver(HandlerMask.ContactStay);
    }

    /// <summary>
    /// Sends what the scan put in the outbox from a copy kept between steps (a handler may change the colliders,
    /// and a new array per step would be garbage on every step with a contact).
    /// </summary>
    void Deliver(HandlerMask which)
    {
        delivering.Clear();
        delivering.AddRange(outbox);
        for (var i = 0; i < delivering.Count; i++)
        {
            var (target, other) = delivering[i];
            if (target.IsDestroyed || other.IsDestroyed) continue;
            if (which == HandlerMask.TriggerEntry) Engine.SendTriggerEntry(target, other);
            else Engine.SendContactStay(target, other);
        }
        delivering.Clear();
    }

    // ---- queries ----

    /// <inheritdoc cref="Physics.Raycast"/>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = ~0, Rigidbody? ignore = null)
    {
        hit = default;
        if (IsDisposed) return false;
        var len = direction.Length();
        if (!(len > 1e-12f) || !JitterMath.Finite(origin) || !float.IsFinite(len) || float.IsNaN(maxDistance) || !(maxDistance > 0))
            return false;
        if (float.IsPositiveInfinity(maxDistance)) maxDistance = 1e9f;
        rayMask = layerMask;
        rayIgnore = ignore;
        rayOrigin = origin;
        rayDir = direction / len;
        rayBest = maxDistance;
        rayBestCollider = null;
        rayBestNormal = default;
        var found = world.DynamicTree.RayCast(origin.J(), rayDir.J(), maxDistance, rayPre, null, out var proxy, out var normal, out var lambda);
        rayIgnore = null;
        if (found && lambda < rayBest && proxy is RigidBodyShape s && ColliderOf(s) is { } c)
        {
            // A ray that starts inside a solid hits it at once with no face to report (a zero normal): it reads as a
            // hit at distance 0, never as a normal that is not a number. Inside a box it faces out of the face the ray
            // came in by (a wheel jammed into a rock stands on the rock's own top, tilted as the rock is); inside
            // anything else it faces back along the ray.
            var n = normal.N();
            var usable = n.LengthSquared() > 1e-12f && JitterMath.Finite(n) && float.IsFinite(lambda);
            hit = usable
                ? new RaycastHit(origin + rayDir * lambda, Vector3.Normalize(n), lambda, c)
                : new RaycastHit(origin, StartsInsideBox(s, out var face) ? face : -rayDir, 0, c);
            return true;
        }
        if (rayBestCollider != null)
        {
            hit = new RaycastHit(origin + rayDir * rayBest, rayBestNormal, rayBest, rayBestCollider);
            rayBestCollider = null;
            return true;
        }
        return false;
    }

    bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || !byShape.TryGetValue(shape.ShapeId, out var c)) return false;
        var layer = c.Owner.Layer;
        if ((uint)layer < 32 && (rayMask & (1 << layer)) == 0) return false;
        if (rayIgnore != null && c.Body == rayIgnore) return false;
        if (shape is TriangleShape tri)
        {
            // Our own two-sided test: the library culls back faces and can miss a ray through an exact shared vertex.
            tri.GetWorldVertices(out var a, out var b, out var d);
            if (RayTriangle(rayOrigin, rayDir, a.N(), b.N(), d.N(), out var t, out var n) && t < rayBest)
            {
                rayBest = t;
                rayBestNormal = n;
                rayBestCollider = c;
            }
            return false;
        }
        return true;
    }

    /// <summary>
    /// Whether the ray starts inside <paramref name="shape"/>, a box (on its own or placed in its body), and if so the
    /// outward normal of the face the ray would have come in through: the face the ray, run backwards from its start,
    /// leaves by. A ray down into a rock gets the rock's top face, whichever face is nearest.
    /// </summary>
    bool StartsInsideBox(RigidBodyShape shape, out Vector3 normal)
    {
        normal = default;
        var (box, translation, placed) = shape switch
        {
            BoxShape b => (b, JVector.Zero, JMatrix.Identity),
            TransformedShape { OriginalShape: BoxShape b } t => (b, t.Translation, t.Transformation),
            _ => (null, JVector.Zero, JMatrix.Identity),
        };
        if (box == null) return false;
        var body = shape.RigidBody;
        var inBody = JVector.ConjugatedTransform(rayOrigin.J() - body.Position, body.Orientation);
        var p = JVector.TransposedTransform(inBody - translation, placed).N();
        var d = JVector.TransposedTransform(JVector.ConjugatedTransform(rayDir.J(), body.Orientation), placed).N();
        var half = box.Size.N() * 0.5f;
        const float skin = 1e-5f;
        if (!(MathF.Abs(p.X) < half.X - skin && MathF.Abs(p.Y) < half.Y - skin && MathF.Abs(p.Z) < half.Z - skin)) return false;
        // Backwards along -d, axis by axis: how far to the face on the side -d points to; the nearest is the way out.
        var best = float.PositiveInfinity;
        var local = Vector3.Zero;
        for (var axis = 0; axis < 3; axis++)
        {
            var back = -d[axis];
            if (MathF.Abs(back) < 1e-9f) continue;
            var side = MathF.Sign(back);
            var t = (half[axis] - side * p[axis]) / MathF.Abs(back);
            if (t >= best) continue;
            best = t;
            local = Vector3.Zero;
            local[axis] = side;
        }
        if (local == Vector3.Zero) return false;
        var world = JVector.Transform(JVector.Transform(local.J(), placed), body.Orientation).N();
        if (!JitterMath.Finite(world) || world.LengthSquared() < 0.25f) return false;
        normal = Vector3.Normalize(world);
        return true;
    }

    /// <summary>Two-sided ray/triangle test with a small tolerance on the edges, so shared edges and vertices never leak.</summary>
    internal static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t, out Vector3 normal)
    {
        t = 0;
        normal = default;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        var det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        var inv = 1f / det;
        var s = o - a;
        var u = Vector3.Dot(s, p) * inv;
        const float tol = 1e-5f;
        if (u < -tol || u > 1 + tol) return false;
        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(d, q) * inv;
        if (v < -tol || u + v > 1 + tol) return false;
        t = Vector3.Dot(e2, q) * inv;
        if (t < 0) return false;
        normal = Vector3.Normalize(Vector3.Cross(e1, e2));
        if (Vector3.Dot(normal, d) > 0) normal = -normal;
        return true;
    }

    /// <summary>
    /// Passes the narrow phase's contacts to the edge filter and notes each pair of shapes that actually touched
    /// (overlapping by more than a millimetre). A fast body that strikes the ground and bounces off inside one step leaves no
    /// contact at the step's end; without this note the strike would go unreported.
    /// </summary>
    sealed class StrikeFilter(INarrowPhaseFilter inner, List<(ulong, ulong)> struck) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (!inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
            if (penetration > 0.001f) struck.Add((shapeA.ShapeId, shapeB.ShapeId));
            return true;
        }
    }
}
