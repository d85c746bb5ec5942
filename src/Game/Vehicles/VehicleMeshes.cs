/*
 * Builds the geometry of a vehicle from the measures and flags in its VehicleInfo, split by
 * material so that paint, glass, trim and wheels can be drawn apart. A request goes through
 * Cached, which runs the maker the first time and returns the stored mesh from then on. The maker
 * delegate is remembered with the full mesh, so CoarseOf can run the same code again with its
 * coarse flag set; parts written once thus serve both levels of detail. Positions have x across, y
 * up and z forward, with the hull centred on z = 0. Layout that the rig also needs, such as the
 * rear span, seat and wheel places, is asked of VehicleRigBuilder.
 */
using System.Numerics;
using Trailbreaker.Platform.Rendering;
using static Trailbreaker.Game.Vehicles.MeshParts;

namespace Trailbreaker.Game.Vehicles;

/// <summary>
/// The vehicles' meshes, modelled from primitives and merged per material. Each is made once per vehicle and
/// shared by every rig of that vehicle (the garage and the driving scene), since no one changes a mesh.
/// Body parts are white so the body material's colour (and skin) shows as it is. Each also has a coarse copy
/// (<see cref="CoarseOf"/>): the same parts with fewer facets round, for the road, where the chase camera never
/// comes within a few metres (see <see cref="RoadDetail"/>).
/// </summary>
internal static class VehicleMeshes
{
    /// <summary>
    /// Keyed by vehicle index and kind, with coarse copies under the kind plus " coarse". Hands and
    /// forearm belong to no vehicle and use the negative indices -1 to -3, which keeps them clear
    /// of the roster's. A null value is a stored answer too: that vehicle has no such mesh.
    /// </summary>
    static readonly Dictionary<(int, string), Mesh?> cache = new();
    /// <summary>
    /// Leads from a full mesh back to the recipe that made it, compared by reference. Coarse copies
    /// are not entered, so they have no coarse copy of their own.
    /// </summary>
    static readonly Dictionary<Mesh, (int Index, string Kind, Func<bool, Mesh?> Make)> makers = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Guards both dictionaries and is held while a mesh is being made, so two threads asking for
    /// the same mesh get one object and the second waits for the first.
    /// </summary>
    static readonly object gate = new();

    /// <summary>
    /// These colours go into the vertices of the parts, while the shared materials stay white and
    /// let them through. Changing one here alters it on every vehicle that uses it.
    /// </summary>
    static readonly Rgba dark = new(0.14f, 0.14f, 0.15f);
    static readonly Rgba steel = new(0.55f, 0.56f, 0.58f);
    static readonly Rgba chrome = new(0.86f, 0.87f, 0.89f);
    static readonly Rgba lamp = new(1f, 0.96f, 0.8f);
    static readonly Rgba tailLamp = new(0.85f, 0.08f, 0.06f);
    static readonly Rgba seatColor = new(0.24f, 0.21f, 0.19f);
    static readonly Rgba skin = new(0.86f, 0.67f, 0.52f);
    static readonly Rgba overall = new(0.24f, 0.33f, 0.46f);
    static readonly Rgba glove = new(0.13f, 0.12f, 0.12f);
    static readonly Rgba springRed = new(0.78f, 0.22f, 0.1f);
    static readonly Rgba canvas = new(0.5f, 0.48f, 0.33f);
    /// <summary>
    /// The same numbers as the dark tone of VehicleMaterials.TyreTexture. The spare wheel is part
    /// of the trim mesh and gets its rubber look from here, so keep the two in step.
    /// </summary>
    static readonly Rgba rubber = new(0.16f, 0.15f, 0.14f);

    /// <summary>
    /// Facets a quarter round of a small rounded box (bumpers, seats, lamp housings; a radius of a few centimetres)
    /// is made of: two read as round from the chase camera and the cab alike, and cost a third of the default's
    /// triangles, on a part drawn in every frame of every level.
    /// </summary>
    const int SmallRoundSteps = 2;

    /// <summary>
    /// Only index and kind are looked up, not the VehicleInfo or positions caught in the delegate:
    /// the first call for a key decides the mesh, and a later call with other data gets that same
    /// mesh. If the maker throws, nothing is stored and the next call tries again.
    /// </summary>
    static Mesh? Cached(int index, string kind, Func<bool, Mesh?> make)
    {
        lock (gate)
        {
            if (!cache.TryGetValue((index, kind), out var m))
            {
                // A null from the maker is stored as well, so a vehicle without windows is not
                // worked out again at each request.
                cache[(index, kind)] = m = make(false);
                // The check is needed because a dictionary takes no null key.
                if (m != null) makers[m] = (index, kind, make);
            }
            return m;
        }
    }

    /// <summary>The coarse copy of one of these meshes (made once, then shared like the full one); null for any other mesh.</summary>
    public static Mesh? CoarseOf(Mesh full)
    {
        lock (gate)
        {
            // Coarse copies and meshes made elsewhere, such as a tube straight from MeshBuilder,
            // are not in the table and end here.
            if (!makers.TryGetValue(full, out var maker)) return null;
            var key = (maker.Index, maker.Kind + " coarse");
            // The maker runs with true only on the first request. The result goes into the cache
            // but not into makers, which is what stops copies of copies.
            if (!cache.TryGetValue(key, out var m))
                cache[key] = m = maker.Make(true);
            return m;
        }
    }

    /// <summary>
    /// Makes the coarse copy of every mesh made so far that has none yet, one at a time under the cache's lock, so
    /// that a rig built meanwhile on another thread takes them as they come. Safe on any thread.
    /// </summary>
    public static void MakeCoarseCopies()
    {
        Mesh[] made;
        // The keys are copied under the lock because another thread may add a mesh during the
        // loop, and a dictionary that grows while it is enumerated throws. Meshes added after this
        // moment are not part of this pass; CoarseOf makes their copies on demand.
        lock (gate) made = makers.Keys.ToArray();
        // CoarseOf takes the lock anew for each mesh, so a thread building a rig waits for one
        // copy at most times rather than for the whole batch. Copies that exist already cost only
        // a lookup.
        foreach (var m in made)
            CoarseOf(m);
    }

    // ---------------------------------------------------------------- body paint

    public static Mesh Body(int index, VehicleInfo s) => Cached(index, "body", coarse => MakeBody(s, coarse))!;

    /// <summary>
    /// Adds hull, cabin shell, rear body and fenders in that order and merges them. No colour is
    /// passed for these parts, so paint comes from the material alone; anything with a colour of
    /// its own belongs in MakeTrim.
    /// </summary>
    static Mesh MakeBody(VehicleInfo s, bool coarse)
    {
        var p = new MeshParts(coarse);
        var (hullWidth, hullHeight, hullLength) = (s.BodySize.X, s.BodySize.Y, s.BodySize.Z);
        var b = s.BodyBottom;
        var r = s.BodyRound;
        var x = s.Extras;
        if (x.HasFlag(Extras.NoseSlope))
        {
            // The front 30 % drops to a low nose: a short box topped by a ramp falling forward.
            var noseL = hullLength * 0.3f;
            // With a hull 4 m long the nose takes 1.2 m and the main box 2.8 m: the box runs from
            // z = -2 to 0.8 and the nose from there to 2.
            var mainL = hullLength - noseL;
            p.Add(MeshBuilder.RoundedBox(new Vector3(hullWidth, hullHeight, mainL), r, p.Steps(4)), new Vector3(0, b + hullHeight / 2, -hullLength / 2 + mainL / 2));
            var lowH = hullHeight * 0.4f;
            var nz = hullLength / 2 - noseL / 2;
            // The rounding is capped at 45 % of the low height, because half or more would make
            // the upper and lower curves meet: a 0.2 m nose gets 0.09 at most. The 1 cm shift
            // backwards sinks the nose into the main box, so no seam opens between them.
            p.Add(MeshBuilder.RoundedBox(new Vector3(hullWidth * 0.98f, lowH, noseL), MathF.Min(r, lowH * 0.45f), p.Steps(4)), new Vector3(0, b + lowH / 2, nz - 0.01f));
            // Fills the height between the low nose and the hull's top. The half turn about y puts
            // the high end against the main box.
            p.Add(MeshBuilder.Wedge(new Vector3(hullWidth * 0.98f, hullHeight - lowH, noseL)), new Vector3(0, b + lowH + (hullHeight - lowH) / 2, nz - 0.01f), null, AboutY(180));
        }
        else
        {
            p.Add(MeshBuilder.RoundedBox(new Vector3(hullWidth, hullHeight, hullLength), r, p.Steps(4)), new Vector3(0, b + hullHeight / 2, 0));
        }

        var c = s.Cabin;
        var top = s.BodyTop;
        if (c.Kind == CabinKind.Closed)
        {
            var (cw, ch, cl) = (c.Size.X, c.Size.Y, c.Size.Z);
            // The cabin's height is shared out from below as belt, window and roof. A cabin 1 m
            // high has a belt of 0.36, windows of 0.56 and a roof of 0.08.
            var belt = ch * 0.36f;
            const float roofT = 0.08f;
            var winH = ch - belt - roofT;
            // Below the windows: doors, the scuttle under the windscreen and the back panel, hollow inside, so from
            // the driver's seat the dashboard, the wheel and the hands show (a solid block would hide them).
            const float panel = 0.06f;
            // At most 2.5 cm, which stays under half of the 6 cm panel thickness; a very low belt
            // lowers it further.
            var round = MathF.Min(0.025f, belt * 0.3f);
            foreach (var side in new[] { -1f, 1f })
                p.Add(MeshBuilder.RoundedBox(new Vector3(panel, belt, cl), round, p.Steps(4)), new Vector3(side * (cw - panel) / 2, top + belt / 2, c.Z));
            // These two panels are narrower by both side panels, so they fit between them and the
            // outer faces do not overlap at the corners.
            foreach (var end in new[] { -1f, 1f })
                p.Add(MeshBuilder.RoundedBox(new Vector3(cw - 2 * panel, belt, panel), round, p.Steps(4)), new Vector3(0, top + belt / 2, c.Z + end * (cl - panel) / 2));
            // The roof is shorter than the cabin by the rake and its centre moves back by half of
            // that. The rear edge therefore stays at the cabin's rear, and the front edge ends
            // above the top of the leaning windscreen.
            p.Add(MeshBuilder.RoundedBox(new Vector3(cw, roofT, cl - c.Rake), 0.03f, p.Steps(SmallRoundSteps)), new Vector3(0, top + ch - roofT / 2, c.Z - c.Rake / 2));
            // Pillars: upright at the back, leaning with the windscreen at the front.
            var py = top + belt + winH / 2;
            var rearZ = c.Z - cl / 2 + 0.05f;
            foreach (var side in new[] { -1f, 1f })
            {
                var px = side * (cw / 2 - 0.04f);
                p.Box(new Vector3(px, py, rearZ), new Vector3(0.08f, winH, 0.1f));
                // The front pillar follows the line that MakeGlass gives to AddScreen: same start
                // 4 cm behind the cabin's front, same shift back by the rake. Move one without the
                // other and the glass leaves its frame.
                p.Rod(new Vector3(px, top + belt, c.Z + cl / 2 - 0.04f), new Vector3(px, top + ch - roofT, c.Z + cl / 2 - c.Rake - 0.04f), 0.04f);
                // Only cabins longer than 2.1 m get a pillar between the front and rear side
                // windows.
                if (cl > 2.1f) p.Box(new Vector3(px, py, c.Z - 0.1f), new Vector3(0.07f, winH, 0.08f));
            }
            // Mirrors on the doors.
            foreach (var side in new[] { -1f, 1f })
                p.Add(MeshBuilder.RoundedBox(new Vector3(0.08f, 0.12f, 0.16f), 0.02f, p.Steps(SmallRoundSteps)), new Vector3(side * (cw / 2 + 0.07f), top + belt + 0.08f, c.Z + cl / 2 - 0.2f));
        }
        else if (c.Kind == CabinKind.Open)
        {
            // An open tub: side walls, a scuttle in front of the seats.
            var (cw, cl) = (c.Size.X, c.Size.Z);
            var wallH = 0.2f;
            foreach (var side in new[] { -1f, 1f })
                p.Box(new Vector3(side * (cw / 2 - 0.03f), top + wallH / 2, c.Z), new Vector3(0.06f, wallH, cl));
            // The scuttle is 8 cm higher than the side walls, 0.28 m in all. MakeGlass starts the
            // open tub's windscreen at that height, so the two numbers go together.
            p.Add(MeshBuilder.RoundedBox(new Vector3(cw, wallH + 0.08f, 0.3f), 0.04f, p.Steps(SmallRoundSteps)), new Vector3(0, top + (wallH + 0.08f) / 2, c.Z + cl / 2 - 0.15f));
        }

        var (z0, z1, height) = VehicleRigBuilder.RearSpan(s);
        // A canvas cover has no case here, since it shows its own colour instead of the paint;
        // MakeTrim builds it.
        switch (s.Rear)
        {
            case RearKind.Bed:
                foreach (var side in new[] { -1f, 1f })
                    p.Add(MeshBuilder.RoundedBox(new Vector3(0.07f, height, z1 - z0), 0.025f, p.Steps(SmallRoundSteps)), new Vector3(side * (hullWidth / 2 - 0.035f), top + height / 2, (z0 + z1) / 2));
                // z0 is the rear end of the span and z1 the end towards the cab. This board at the
                // back has the full height, the one at the front 90 %, with its centre at 45 % so
                // that it still stands on the deck.
                p.Add(MeshBuilder.RoundedBox(new Vector3(hullWidth, height, 0.07f), 0.025f, p.Steps(SmallRoundSteps)), new Vector3(0, top + height / 2, z0 + 0.035f));
                p.Add(MeshBuilder.RoundedBox(new Vector3(hullWidth, height * 0.9f, 0.07f), 0.025f, p.Steps(SmallRoundSteps)), new Vector3(0, top + height * 0.45f, z1 - 0.035f));
                break;
            case RearKind.CargoBox:
                p.Add(MeshBuilder.RoundedBox(new Vector3(hullWidth, height, z1 - z0), 0.06f, p.Steps(SmallRoundSteps)), new Vector3(0, top + height / 2, (z0 + z1) / 2));
                break;
        }

        if (x.HasFlag(Extras.Fenders))
        {
            var w = s.Wheels;
            foreach (var (_, wx, wz) in VehicleRigBuilder.WheelPlaces(s))
            {
                // The plate sits 10 cm above the wheel's radius, or 6 cm above the hull's
                // underside if that is higher. A radius of 0.4 and an underside at 0.3 give 0.5,
                // since 0.36 is less.
                var fy = MathF.Max(w.Radius + 0.1f, b + 0.06f);
                var fw = w.TyreWidth + 0.1f;
                // Shifts the fender 2 cm away from the centreline on either side; the sign of the
                // wheel's x tells which way is out.
                var fx = wx + MathF.Sign(wx) * 0.02f;
                p.Add(MeshBuilder.RoundedBox(new Vector3(fw, 0.07f, w.Radius * 1.5f), 0.03f, p.Steps(SmallRoundSteps)), new Vector3(fx, fy, wz));
                // The two end pieces are mirrored about the wheel's centre and tilted 38 degrees
                // in opposite directions, which bends the flat plate into a rough arch.
                foreach (var end in new[] { -1f, 1f })
                    p.Add(MeshBuilder.RoundedBox(new Vector3(fw, 0.06f, w.Radius * 0.5f), 0.02f, p.Steps(SmallRoundSteps)),
                        new Vector3(fx, fy - w.Radius * 0.22f, wz + end * w.Radius * 0.92f), null, AboutX(end * 38));
            }
        }
        return p.Merge(s.Name + " body");
    }

    // ---------------------------------------------------------------- windows

    public static Mesh? Glass(int index, VehicleInfo s) => Cached(index, "glass", coarse => MakeGlass(s, coarse));

    /// <summary>
    /// Three cases add glass: a closed cab, an open tub without a roll cage, and a cargo box with
    /// roof boxes. With none of them the part list stays empty and the result is null, which
    /// callers of Glass must expect.
    /// </summary>
    static Mesh? MakeGlass(VehicleInfo s, bool coarse)
    {
        var c = s.Cabin;
        var p = new MeshParts(coarse);
        var top = s.BodyTop;
        if (c.Kind == CabinKind.Closed)
        {
            var (cw, ch, cl) = (c.Size.X, c.Size.Y, c.Size.Z);
            // The belt share of 0.36 and the 0.08 for the roof repeat the numbers in MakeBody.
            // They must change together, or the glass no longer fills the opening between belt and
            // roof.
            var belt = ch * 0.36f;
            var winH = ch - belt - 0.08f;
            // Side and rear windows as one inset box; the windscreen leans back by the rake.
            p.Box(new Vector3(0, top + belt + winH / 2, c.Z - c.Rake / 2 - 0.02f), new Vector3(cw - 0.05f, winH, cl - c.Rake - 0.1f));
            AddScreen(p, cw - 0.08f, top + belt, top + belt + winH, c.Z + cl / 2 - 0.04f, c.Rake);
        }
        else if (c.Kind == CabinKind.Open && !s.Extras.HasFlag(Extras.RollCage))
        {
            // The screen stands on the scuttle, whose top is 0.28 above the hull, and here the
            // cabin's height is the height of the screen alone.
            AddScreen(p, c.Size.X - 0.1f, top + 0.28f, top + 0.28f + c.Size.Y, c.Z + c.Size.Z / 2 - 0.12f, c.Rake);
        }
        if (s.Rear == RearKind.CargoBox && s.Extras.HasFlag(Extras.RoofBoxes))
        {
            // The camper's side windows.
            var (z0, z1, height) = VehicleRigBuilder.RearSpan(s);
            // One box runs through the whole body and is 2 cm wider than the hull, so 1 cm of it
            // shows on each side as a window.
            p.Box(new Vector3(0, top + height * 0.62f, (z0 + z1) / 2 + 0.2f), new Vector3(s.BodySize.X + 0.02f, height * 0.28f, (z1 - z0) * 0.55f));
        }
        return p.Count == 0 ? null : p.Merge(s.Name + " glass");
    }

    /// <summary>
    /// Lays a thin box along the line from the lower to the upper edge: centred midway, as long as
    /// the line and tilted to match. A rise of 0.6 with a rake of 0.45 gives a length of 0.75 and a
    /// lean of about 37 degrees. The angle is negated because the top has to move towards the rear;
    /// a rake of zero leaves the screen upright.
    /// </summary>
    static void AddScreen(MeshParts p, float width, float y0, float y1, float z0, float rake)
    {
        var from = new Vector3(0, y0, z0);
        var to = new Vector3(0, y1, z0 - rake);
        var d = to - from;
        var lean = MathF.Atan2(rake, y1 - y0) * 180f / MathF.PI;
        p.Box((from + to) / 2, new Vector3(width, d.Length(), 0.025f), null, AboutX(-lean));
    }

    // ---------------------------------------------------------------- trim: bumpers, lamps, cages, racks

    public static Mesh Trim(int index, VehicleInfo s) => Cached(index, "trim", coarse => MakeTrim(s, coarse))!;

    /// <summary>
    /// Each extra flag adds its own parts, mostly without regard to the others. Bumpers, lamps,
    /// mast and underside guard are made for every vehicle, so the part list is not empty and Trim
    /// can promise a mesh.
    /// </summary>
    static Mesh MakeTrim(VehicleInfo s, bool coarse)
    {
        var p = new MeshParts(coarse);
        var (hullWidth, hullHeight, hullLength) = (s.BodySize.X, s.BodySize.Y, s.BodySize.Z);
        var b = s.BodyBottom;
        var top = s.BodyTop;
        var x = s.Extras;
        var c = s.Cabin;
        var bumperColor = s.ChromeBumpers ? chrome : dark;

        // Bumpers.
        var by = b + 0.14f;
        // The box is 6 cm deeper than the bumper and set back by 3 cm, so its outer face stands
        // out by exactly FrontBumper while the rest is sunk in the hull. The rear bumper mirrors
        // this.
        p.Add(MeshBuilder.RoundedBox(new Vector3(hullWidth * 0.98f, 0.17f, s.FrontBumper + 0.06f), 0.04f, p.Steps(SmallRoundSteps)), new Vector3(0, by, hullLength / 2 + s.FrontBumper / 2 - 0.03f), bumperColor);
        p.Add(MeshBuilder.RoundedBox(new Vector3(hullWidth * 0.98f, 0.17f, s.RearBumper + 0.06f), 0.04f, p.Steps(SmallRoundSteps)), new Vector3(0, by, -hullLength / 2 - s.RearBumper / 2 + 0.03f), bumperColor);

        // Lamps and grille on the nose, tail lamps at the back.
        var nose = x.HasFlag(Extras.NoseSlope);
        // A sloping nose is only 40 % of the hull's height at its front, so the lamps drop to 30 %
        // to stay on its face.
        var lampY = nose ? b + hullHeight * 0.3f : b + hullHeight * 0.65f;
        // A hull 0.6 m high gives a radius of 0.078. The limits act below a height of about 0.38
        // and above about 0.85.
        var lampR = Math.Clamp(hullHeight * 0.13f, 0.05f, 0.11f);
        foreach (var side in new[] { -1f, 1f })
        {
            p.Add(MeshBuilder.Cylinder(lampR, 0.04f, p.Seg(16), Vector3.UnitZ), new Vector3(side * hullWidth * 0.34f, lampY, hullLength / 2 + 0.005f), lamp);
            p.Add(MeshBuilder.Tube(lampR + 0.02f, lampR, 0.05f, p.Seg(16), 0, Vector3.UnitZ), new Vector3(side * hullWidth * 0.34f, lampY, hullLength / 2 + 0.01f), chrome);
            p.Box(new Vector3(side * hullWidth * 0.38f, b + hullHeight * 0.7f, -hullLength / 2 - 0.01f), new Vector3(hullWidth * 0.12f, hullHeight * 0.16f, 0.04f), tailLamp);
        }
        if (!nose)
            p.Box(new Vector3(0, lampY, hullLength / 2 + 0.01f), new Vector3(hullWidth * 0.38f, hullHeight * 0.32f, 0.03f), dark);

        // Seats (seen through the windows or in an open tub).
        if (c.Kind != CabinKind.None)
        {
            var seat = VehicleRigBuilder.SeatOf(s);
            // A vehicle with a driver or an open tub gets a pair of seats mirrored about the
            // centreline; other cabs get just the one at seat.X.
            foreach (var sx in s.HasDriver || c.Kind == CabinKind.Open ? new[] { seat.X, -seat.X } : new[] { seat.X })
            {
                p.Add(MeshBuilder.RoundedBox(new Vector3(0.46f, 0.12f, 0.46f), 0.04f, p.Steps(SmallRoundSteps)), new Vector3(sx, seat.Y + 0.02f, seat.Z), seatColor);
                // The backrest leans by the same 10 degrees as the torso of a seated figure in
                // Driver.
                p.Add(MeshBuilder.RoundedBox(new Vector3(0.46f, 0.55f, 0.1f), 0.04f, p.Steps(SmallRoundSteps)), new Vector3(sx, seat.Y + 0.3f, seat.Z - 0.25f), seatColor, AboutX(-10));
            }
            // Dashboard.
            var dashZ = c.Kind == CabinKind.Closed ? c.Z + c.Size.Z / 2 - 0.2f : c.Z + c.Size.Z / 2 - 0.22f;
            var dashTop = VehicleRigBuilder.CockpitOf(s).DashTop;
            // The centre lies half the box's height below DashTop, so the upper face is exactly at
            // the height that VehicleRigBuilder reports for the cockpit.
            p.Box(new Vector3(0, dashTop - 0.06f, dashZ), new Vector3(c.Size.X - 0.12f, 0.12f, 0.25f), dark);
        }
        else
        {
            // A saddle for the quad.
            var seat = VehicleRigBuilder.SeatOf(s);
            p.Add(MeshBuilder.RoundedBox(new Vector3(0.36f, 0.14f, 0.7f), 0.06f, p.Steps(SmallRoundSteps)), new Vector3(0, top + 0.06f, seat.Z - 0.05f), seatColor);
        }

        // A roll cage takes the place of the simple hoop. A closed cab without the cage flag gets
        // neither.
        if (x.HasFlag(Extras.RollCage))
            RollCage(p, s, full: VehicleRigBuilder.FullCage(s));
        else if (c.Kind == CabinKind.Open)
            Hoop(p, s, c.Z - c.Size.Z * 0.3f, 0.9f, steel);

        if (x.HasFlag(Extras.BullBar))
        {
            var z = hullLength / 2 + s.FrontBumper + 0.1f;
            var yTop = b + hullHeight * 0.95f;
            foreach (var side in new[] { -1f, 1f })
                p.Rod(new Vector3(side * hullWidth * 0.3f, by, z - 0.05f), new Vector3(side * hullWidth * 0.3f, yTop, z), 0.035f, steel);
            p.Rod(new Vector3(-hullWidth * 0.3f, yTop, z), new Vector3(hullWidth * 0.3f, yTop, z), 0.035f, steel);
            p.Rod(new Vector3(-hullWidth * 0.3f, (by + yTop) / 2, z - 0.02f), new Vector3(hullWidth * 0.3f, (by + yTop) / 2, z - 0.02f), 0.03f, steel);
        }

        // Without a closed cab there is no roof, and the hull's top stands in for it in the parts
        // below.
        var roofY = c.Kind == CabinKind.Closed ? top + c.Size.Y : top;
        if (x.HasFlag(Extras.RoofRack) && c.Kind == CabinKind.Closed)
        {
            // Length and centre follow the roof panel in MakeBody, shortened by the rake and moved
            // back by half of it, with 5 cm left free at each end.
            var rl = c.Size.Z - c.Rake - 0.1f;
            var rz = c.Z - c.Rake / 2;
            foreach (var side in new[] { -1f, 1f })
                p.Box(new Vector3(side * (c.Size.X / 2 - 0.08f), roofY + 0.1f, rz), new Vector3(0.05f, 0.05f, rl), dark);
            // Four crossbars spread evenly, 5 cm in from both ends: a rack of 1.6 m has them at
            // -0.75, -0.25, 0.25 and 0.75 from its centre.
            for (var i = 0; i < 4; i++)
                p.Box(new Vector3(0, roofY + 0.1f, rz - rl / 2 + 0.05f + i * (rl - 0.1f) / 3), new Vector3(c.Size.X - 0.12f, 0.04f, 0.05f), dark);
            foreach (var side in new[] { -1f, 1f })
                foreach (var end in new[] { -1f, 1f })
                    p.Box(new Vector3(side * (c.Size.X / 2 - 0.08f), roofY + 0.05f, rz + end * (rl / 2 - 0.05f)), new Vector3(0.05f, 0.1f, 0.05f), dark);
        }

        if (x.HasFlag(Extras.RoofBoxes))
        {
            // Boxes on the camper's roof, in the accent colour.
            var (z0, z1, height) = VehicleRigBuilder.RearSpan(s);
            // The boxes stand on the cargo box where there is one, otherwise at the height of the
            // cab's roof.
            var ry = s.Rear == RearKind.CargoBox ? top + height : roofY;
            p.Box(new Vector3(0, ry + 0.05f, (z0 + z1) / 2), new Vector3(hullWidth * 0.9f, 0.05f, (z1 - z0) * 0.9f), dark);
            p.Add(MeshBuilder.RoundedBox(new Vector3(hullWidth * 0.38f, 0.3f, (z1 - z0) * 0.35f), 0.05f, p.Steps(SmallRoundSteps)), new Vector3(-hullWidth * 0.22f, ry + 0.22f, (z0 + z1) / 2 + 0.4f), s.Accent);
            p.Add(MeshBuilder.RoundedBox(new Vector3(hullWidth * 0.38f, 0.22f, (z1 - z0) * 0.3f), 0.05f, p.Steps(SmallRoundSteps)), new Vector3(hullWidth * 0.2f, ry + 0.18f, (z0 + z1) / 2 - 0.5f), s.Accent * 0.8f);
            p.Add(MeshBuilder.Cylinder(0.22f, hullWidth * 0.32f, p.Seg(16), Vector3.UnitX), new Vector3(hullWidth * 0.2f, ry + 0.25f, (z0 + z1) / 2 + 0.6f), rubber);
        }

        if (x.HasFlag(Extras.LightBar))
        {
            float ly, lz;
            // The bar goes above the roof's front edge only on a closed cab without a spoiler;
            // every other vehicle carries it near the front of the hull, lower down if the nose
            // slopes.
            if (c.Kind == CabinKind.Closed && !s.Extras.HasFlag(Extras.Spoiler))
            {
                ly = roofY + 0.12f;
                lz = c.Z + c.Size.Z / 2 - c.Rake - 0.1f;
            }
            else
            {
                // A lamp pod on the bonnet (rally style).
                ly = (nose ? b + hullHeight * 0.75f : top) + 0.1f;
                lz = hullLength / 2 - 0.12f;
            }
            p.Add(MeshBuilder.RoundedBox(new Vector3(hullWidth * 0.72f, 0.1f, 0.1f), 0.03f, p.Steps(SmallRoundSteps)), new Vector3(0, ly, lz), dark);
            // Starting at -27 % of the hull's width in steps of 18 %, the lamps come to -27, -9, 9
            // and 27 %, which is symmetric. Another number of lamps needs another start or step.
            for (var i = 0; i < 4; i++)
                p.Add(MeshBuilder.Cylinder(0.055f, 0.04f, p.Seg(14), Vector3.UnitZ), new Vector3(-hullWidth * 0.27f + i * hullWidth * 0.18f, ly, lz + 0.06f), lamp);
        }

        if (x.HasFlag(Extras.Snorkel))
        {
            var sx = hullWidth / 2 + 0.06f;
            var sz = c.Z + c.Size.Z / 2 - 0.05f;
            // The intake ends 10 cm above a closed cab's roof, or 80 cm above the hull where there
            // is no roof to measure from.
            var sy1 = c.Kind == CabinKind.Closed ? top + c.Size.Y + 0.1f : top + 0.8f;
            p.Rod(new Vector3(sx, b + hullHeight * 0.6f, sz + 0.15f), new Vector3(sx, sy1, sz), 0.05f, dark);
            p.Add(MeshBuilder.RoundedBox(new Vector3(0.13f, 0.13f, 0.2f), 0.04f, p.Steps(SmallRoundSteps)), new Vector3(sx, sy1 + 0.04f, sz + 0.05f), dark);
        }

        if (x.HasFlag(Extras.SpareWheel))
        {
            var sr = s.Wheels.Radius * 0.95f;
            // Above a bed the wheel starts just over the hull's top. Elsewhere it takes the higher
            // of 55 % up the hull and 0.4 of its radius below the top. With sr = 0.38, top = 1 and
            // the hull mark at 0.73, sy is 0.848 and the wheel's centre, 0.35 sr higher, about
            // 0.98.
            var sy = s.Rear == RearKind.Bed ? top + 0.05f : MathF.Max(b + hullHeight * 0.55f, top - sr * 0.4f);
            var sz = -hullLength / 2 - 0.12f;
            // With a canvas cover the wheel sits beside the hull on the +x side with its axis
            // across, 1 cm clear of the wall, and has no rim disc; sy and sz serve only the other
            // case.
            if (s.Rear == RearKind.CanvasCover)
            {
                // Carried flat behind the cab on the army truck.
                p.Add(MeshBuilder.Tube(sr, sr * 0.6f, 0.3f, p.Seg(24), 0.05f, Vector3.UnitX), new Vector3(hullWidth / 2 + 0.16f, b + sr * 0.3f + 0.3f, VehicleRigBuilder.RearSpan(s).Z1 - sr - 0.1f), rubber);
            }
            else
            {
                p.Add(MeshBuilder.Tube(sr, sr * 0.6f, 0.28f, p.Seg(24), 0.05f, Vector3.UnitZ), new Vector3(0, sy + sr * 0.35f, sz), rubber);
                p.Add(MeshBuilder.Cylinder(sr * 0.6f, 0.22f, p.Seg(18), Vector3.UnitZ), new Vector3(0, sy + sr * 0.35f, sz), s.RimColor);
            }
        }

        if (x.HasFlag(Extras.Spoiler))
        {
            var wz = -hullLength / 2 + 0.2f;
            var wy = top + 0.28f;
            foreach (var side in new[] { -1f, 1f })
                p.Box(new Vector3(side * hullWidth * 0.32f, top + 0.14f, wz), new Vector3(0.05f, 0.28f, 0.12f), dark);
            p.Add(MeshBuilder.RoundedBox(new Vector3(hullWidth * 0.95f, 0.04f, 0.36f), 0.015f, p.Steps(SmallRoundSteps)), new Vector3(0, wy, wz - 0.02f), s.Accent, AboutX(-6));
        }

        if (x.HasFlag(Extras.Stripes))
        {
            // The strip's centre is 4 mm outside the hull's side and the strip 1 cm thick, so it
            // stands out by 9 mm and its inner face is buried. Lying flush with the paint, it
            // would flicker.
            foreach (var side in new[] { -1f, 1f })
                p.Box(new Vector3(side * (hullWidth / 2 + 0.004f), b + hullHeight * 0.55f, 0), new Vector3(0.01f, hullHeight * 0.16f, hullLength * 0.82f), s.Accent);
            // Twin stripes over the bonnet.
            var hoodZ0 = c.Kind == CabinKind.None ? -hullLength / 4 : c.Z + c.Size.Z / 2;
            var hoodL = hullLength / 2 - hoodZ0 - 0.05f;
            // The stripes need a flat bonnet, so a sloping nose has none, and neither has a bonnet
            // with 20 cm or less left. A hull 4.2 m long with the cabin's front at 0.9 leaves 2.1
            // - 0.9 - 0.05 = 1.15 m.
            if (hoodL > 0.2f && !nose)
                foreach (var sx in new[] { -0.12f, 0.12f })
                    p.Box(new Vector3(sx * hullWidth, top + 0.003f, hoodZ0 + hoodL / 2), new Vector3(hullWidth * 0.09f, 0.008f, hoodL), s.Accent);
        }

        if (s.Rear == RearKind.CanvasCover)
        {
            var (z0, z1, height) = VehicleRigBuilder.RearSpan(s);
            var cl = z1 - z0;
            p.Add(MeshBuilder.RoundedBox(new Vector3(hullWidth * 0.98f, height * 0.78f, cl), 0.03f, p.Steps(SmallRoundSteps)), new Vector3(0, top + height * 0.39f, (z0 + z1) / 2), canvas);
            // The rounded top of the cover and its hoops.
            p.Add(MeshBuilder.Cylinder(hullWidth * 0.49f, cl, p.Seg(24), Vector3.UnitZ), new Vector3(0, top + height * 0.78f - hullWidth * 0.49f * 0.55f, (z0 + z1) / 2), canvas, null);
            for (var i = 0; i < 4; i++)
                p.Box(new Vector3(0, top + height * 0.4f, z0 + 0.1f + i * (cl - 0.2f) / 3), new Vector3(hullWidth, height * 0.8f, 0.05f), canvas * 0.8f);
        }

        if (x.HasFlag(Extras.Handlebars))
        {
            // Front rack of the quad.
            p.Box(new Vector3(0, top + 0.08f, hullLength / 2 - 0.25f), new Vector3(hullWidth * 0.8f, 0.04f, 0.4f), dark);
        }

        if (x.HasFlag(Extras.Exhausts))
        {
            if (s.Rear == RearKind.CargoBox)
            {
                // Upright stacks behind the cab.
                var ez = VehicleRigBuilder.RearSpan(s).Z1 + 0.04f;
                foreach (var side in new[] { -1f, 1f })
                    p.Rod(new Vector3(side * (hullWidth / 2 - 0.12f), top, ez), new Vector3(side * (hullWidth / 2 - 0.12f), top + c.Size.Y + 0.4f, ez), 0.06f, chrome);
            }
            else
            {
                // Here side is a share of the hull's width, not just a sign as in the other loops,
                // so the pipes end up a quarter of the width from the centreline.
                foreach (var side in new[] { -0.25f, 0.25f })
                    p.Add(MeshBuilder.Tube(0.05f, 0.035f, 0.3f, p.Seg(12), 0, Vector3.UnitZ), new Vector3(side * hullWidth, b + 0.12f, -hullLength / 2 - s.RearBumper - 0.05f), chrome);
            }
        }

        // Flag mast.
        p.Rod(VehicleRigBuilder.MastBase(s), VehicleRigBuilder.MastTop(s) + new Vector3(0, 0.04f, 0), 0.016f, steel, 8);

        // A guard under the hull so the underside reads dark from low angles.
        p.Box(new Vector3(0, b - 0.005f, 0), new Vector3(hullWidth * 0.9f, 0.01f, hullLength * 0.9f), dark);
        return p.Merge(s.Name + " trim");
    }

    /// <summary>
    /// A single bar for an open tub without a roll cage: the legs lean in to 85 % of their spread
    /// at the top, and two thinner braces run down to the hull half a metre behind.
    /// </summary>
    static void Hoop(MeshParts p, VehicleInfo s, float z, float height, Rgba color)
    {
        var w = s.Cabin.Size.X / 2 - 0.06f;
        var y0 = s.BodyTop;
        p.Rod(new Vector3(-w, y0, z), new Vector3(-w * 0.85f, y0 + height, z), 0.04f, color);
        p.Rod(new Vector3(w, y0, z), new Vector3(w * 0.85f, y0 + height, z), 0.04f, color);
        p.Rod(new Vector3(-w * 0.85f, y0 + height, z), new Vector3(w * 0.85f, y0 + height, z), 0.04f, color);
        p.Rod(new Vector3(-w * 0.85f, y0 + height, z), new Vector3(-w * 0.7f, y0, z - 0.5f), 0.03f, color);
        p.Rod(new Vector3(w * 0.85f, y0 + height, z), new Vector3(w * 0.7f, y0, z - 0.5f), 0.03f, color);
    }

    /// <summary>
    /// The rear hoop with its diagonal is made for both forms. A cage that is not full ends there
    /// with two braces; a full one adds front legs, top rails and side bars.
    /// </summary>
    static void RollCage(MeshParts p, VehicleInfo s, bool full)
    {
        var c = s.Cabin;
        var color = s.Accent;
        var y0 = s.BodyTop;
        var h = c.Size.Y;
        var w = c.Size.X / 2 - 0.05f;
        var zr = c.Z - c.Size.Z / 2 + 0.1f;
        var zf = c.Z + c.Size.Z / 2 - 0.1f;
        const float r = 0.035f;
        // Rear hoop.
        p.Rod(new Vector3(-w, y0, zr), new Vector3(-w * 0.85f, y0 + h, zr), r, color);
        p.Rod(new Vector3(w, y0, zr), new Vector3(w * 0.85f, y0 + h, zr), r, color);
        p.Rod(new Vector3(-w * 0.85f, y0 + h, zr), new Vector3(w * 0.85f, y0 + h, zr), r, color);
        p.Rod(new Vector3(-w, y0 + 0.05f, zr), new Vector3(w * 0.85f, y0 + h, zr), r * 0.8f, color);
        if (!full)
        {
            foreach (var side in new[] { -1f, 1f })
                p.Rod(new Vector3(side * w * 0.85f, y0 + h, zr), new Vector3(side * w * 0.7f, y0, zr - 0.55f), r * 0.8f, color);
            return;
        }
        // The front legs' upper ends move back by the cabin's rake. The top rails and the front
        // crossbar start from this same z, so they meet the legs.
        var topF = zf - s.Cabin.Rake;
        foreach (var side in new[] { -1f, 1f })
        {
            // Front legs leaning back, top rails, side bars, rear braces.
            p.Rod(new Vector3(side * w, y0, zf), new Vector3(side * w * 0.85f, y0 + h, topF), r, color);
            p.Rod(new Vector3(side * w * 0.85f, y0 + h, topF), new Vector3(side * w * 0.85f, y0 + h, zr), r, color);
            p.Rod(new Vector3(side * w, y0 + h * 0.35f, zf - 0.05f), new Vector3(side * w, y0 + h * 0.35f, zr), r * 0.8f, color);
            p.Rod(new Vector3(side * w * 0.85f, y0 + h, zr), new Vector3(side * w * 0.6f, y0, zr - 0.7f), r * 0.8f, color);
        }
        p.Rod(new Vector3(-w * 0.85f, y0 + h, topF), new Vector3(w * 0.85f, y0 + h, topF), r, color);
    }

    // ---------------------------------------------------------------- wheels

    public static Mesh Tyre(int index, VehicleInfo s) => Cached(index, "tyre", coarse =>
    {
        // Only the facet counts are taken from this object. The tube is returned as it is,
        // uncoloured, because texture and paint come from VehicleMaterials.Tyre.
        var p = new MeshParts(coarse);
        // The hole is 62 % of the radius, the same share that Rim uses for its disc. If one
        // changes alone, a gap opens or the rim cuts into the rubber.
        return MeshBuilder.Tube(s.Wheels.Radius, s.Wheels.Radius * 0.62f, s.Wheels.TyreWidth, p.Seg(28), s.Wheels.Radius * 0.14f, Vector3.UnitX, bevelSteps: p.Seg(4, 2));
    })!;

    public static Mesh Rim(int index, VehicleInfo s) => Cached(index, "rim", coarse =>
    {
        var w = s.Wheels;
        var p = new MeshParts(coarse);
        var rr = w.Radius * 0.62f;
        p.Add(MeshBuilder.Cylinder(rr, w.TyreWidth * 0.8f, p.Seg(20), Vector3.UnitX), Vector3.Zero, s.RimColor);
        // The lip is 1 % larger than the tyre's hole, which closes the seam, and wider than the
        // disc (0.86 against 0.8 of the tyre's width), so the disc looks recessed.
        p.Add(MeshBuilder.Tube(rr * 1.01f, rr * 0.82f, w.TyreWidth * 0.86f, p.Seg(20), 0, Vector3.UnitX), Vector3.Zero, s.RimColor * 1.15f);
        // Hub and five wheel nuts on both faces.
        foreach (var side in new[] { -1f, 1f })
        {
            p.Add(MeshBuilder.Cylinder(rr * 0.3f, 0.03f, p.Seg(14), Vector3.UnitX), new Vector3(side * w.TyreWidth * 0.41f, 0, 0), dark);
            for (var i = 0; i < 5; i++)
            {
                // Nuts sit 72 degrees apart on a circle in the y-z plane, since the wheel's axis
                // is x.
                var a = i * MathF.PI * 2 / 5;
                p.Add(MeshBuilder.Cylinder(rr * 0.06f, 0.05f, p.Seg(8, 4), Vector3.UnitX),
                    new Vector3(side * w.TyreWidth * 0.42f, MathF.Cos(a) * rr * 0.45f, MathF.Sin(a) * rr * 0.45f), chrome);
            }
        }
        return p.Merge(s.Name + " rim");
    })!;

    // ---------------------------------------------------------------- suspension

    public static Mesh Suspension(int index, VehicleInfo s) => Cached(index, "suspension", coarse =>
    {
        var w = s.Wheels;
        var p = new MeshParts(coarse);
        // Half the length of the axle: Track counts from the centreline to the wheel's middle, and
        // the axle stops 5 cm short of the tyre's inner wall. Track 0.8 with a tyre 0.3 wide gives
        // 0.6, and the springs then stand at 0.45.
        var inner = w.Track - w.TyreWidth / 2 - 0.05f;
        // A vehicle with a MiddleZ gets a third axle; null means two.
        var zs = w.MiddleZ is { } m ? new[] { w.FrontZ, m, w.RearZ } : new[] { w.FrontZ, w.RearZ };
        // One height for all springs, at least 5 cm above the higher wheel anchor and above the
        // hull's underside, so the upper ends are hidden in the body. The axles lie at y = 0 of
        // this mesh.
        var springTop = MathF.Max(MathF.Max(s.WheelAnchorY(true), s.WheelAnchorY(false)) + 0.05f, s.BodyBottom + 0.05f);
        foreach (var z in zs)
        {
            p.Rod(new Vector3(-inner, 0, z), new Vector3(inner, 0, z), MathF.Max(0.04f, w.Radius * 0.09f), dark);
            p.Add(MeshBuilder.RoundedBox(new Vector3(0.3f, 0.2f, 0.25f), 0.05f, p.Steps(SmallRoundSteps)), new Vector3(0, 0, z), dark);
            foreach (var side in new[] { -1f, 1f })
            {
                var sx = side * (inner - 0.15f);
                var coilR = MathF.Max(0.06f, w.Radius * 0.13f);
                p.Rod(new Vector3(sx, 0, z), new Vector3(sx, springTop, z), coilR * 0.35f, steel);
                var turns = 6;
                for (var i = 0; i < turns; i++)
                {
                    // Six separate rings stand in for a coil, each in the middle of its sixth of
                    // the height: with springTop at 0.6 they are at 0.05, 0.15 and so on up to
                    // 0.55.
                    var y = springTop * (i + 0.5f) / turns;
                    // Small and half hidden behind the wheel: ten facets round and four across read as a coil.
                    p.Add(MeshBuilder.Torus(coilR, coilR * 0.18f, p.Seg(10), p.Seg(4, 3)), new Vector3(sx, y, z), springRed);
                }
            }
        }
        return p.Merge(s.Name + " suspension");
    })!;

    // ---------------------------------------------------------------- steering, hands, driver

    public static Mesh Steering(int index, VehicleInfo s) => Cached(index, "steering", coarse =>
    {
        // Modelled around the origin, which is the hub, so the piece can be turned in place. The
        // column leads away from there, downwards for handlebars and forwards for a wheel.
        var p = new MeshParts(coarse);
        if (s.Extras.HasFlag(Extras.Handlebars))
        {
            p.Rod(new Vector3(-0.32f, 0, 0), new Vector3(0.32f, 0, 0), 0.018f, steel);
            foreach (var side in new[] { -1f, 1f })
                p.Rod(new Vector3(side * 0.24f, 0, 0), new Vector3(side * 0.34f, 0, 0), 0.03f, dark);
            p.Add(MeshBuilder.Torus(0.06f, 0.015f, p.Seg(16), p.Seg(6, 4), Vector3.UnitY), Vector3.Zero, dark);
            p.Rod(new Vector3(0, -0.3f, 0.02f), Vector3.Zero, 0.025f, steel);
        }
        else
        {
            p.Add(MeshBuilder.Torus(0.17f, 0.022f, p.Seg(28), p.Seg(8, 4), Vector3.UnitZ), Vector3.Zero, dark);
            p.Add(MeshBuilder.Cylinder(0.045f, 0.05f, p.Seg(14), Vector3.UnitZ), Vector3.Zero, steel);
            foreach (var a in new[] { 90f, 210f, 330f })
            {
                // Three spokes 120 degrees apart, the first pointing up. They reach 0.16 from the
                // hub, which ends inside the ring's tube, whose inner edge is at about 0.148.
                var r = a * MathF.PI / 180f;
                p.Rod(Vector3.Zero, new Vector3(MathF.Cos(r) * 0.16f, MathF.Sin(r) * 0.16f, 0), 0.014f, dark, 6);
            }
            p.Rod(new Vector3(0, 0, 0.02f), new Vector3(0, 0, 0.35f), 0.025f, dark);
        }
        return p.Merge(s.Name + " steering");
    })!;

    /// <summary>A gloved fist; the forearm is its own piece (<see cref="Forearm"/>) so it can reach back to the elbow however the wheel turns.</summary>
    public static Mesh Hand(bool right) => Cached(right ? -1 : -2, "hand", coarse =>
    {
        var p = new MeshParts(coarse);
        p.Add(MeshBuilder.Sphere(0.038f, p.Seg(12), p.Seg(8, 4)), Vector3.Zero, glove);
        // Both hands have the same shape and differ only in cache key and name.
        return p.Merge(right ? "Right hand" : "Left hand");
    })!;

    /// <summary>A sleeve one metre long along +z from the wrist, stretched to the elbow by the hands' animator.</summary>
    public static Mesh Forearm() => Cached(-3, "forearm", coarse =>
        new MeshParts(coarse).Rod(Vector3.Zero, Vector3.UnitZ, 0.032f, overall, 8).Merge("Forearm"))!;

    public static Mesh Driver(int index, VehicleInfo s, Vector3 seat, Vector3 wheelHub) => Cached(index, "driver", coarse =>
    {
        // Seat and hub positions are built into the mesh, and the cache does not look at them:
        // after the first call for an index, other positions have no effect.
        var p = new MeshParts(coarse);
        var hip = seat + new Vector3(0, 0.1f, -0.08f);
        var astride = s.Cabin.Kind == CabinKind.None;
        // Torso, leaning back a little in a seat, upright on a quad.
        var lean = astride ? 8f : -10f;
        p.Add(MeshBuilder.RoundedBox(new Vector3(0.38f, 0.5f, 0.24f), 0.08f, p.Steps(4)), hip + new Vector3(0, 0.27f, astride ? 0.02f : -0.03f), overall, AboutX(lean));
        var head = hip + new Vector3(0, 0.66f, astride ? 0.06f : -0.04f);
        p.Add(MeshBuilder.Sphere(0.1f, p.Seg(12), p.Seg(8, 4)), head, skin);
        // Helmet over the top of the head, visor in front.
        p.Add(MeshBuilder.Sphere(0.125f, p.Seg(12), p.Seg(8, 4)), head + new Vector3(0, 0.035f, -0.015f), s.Accent);
        p.Box(head + new Vector3(0, 0.02f, 0.1f), new Vector3(0.17f, 0.07f, 0.04f), dark);
        // Arms from the shoulders to the grips.
        var grip = astride ? 0.3f : 0.15f;
        foreach (var side in new[] { -1f, 1f })
        {
            var shoulder = hip + new Vector3(side * 0.2f, 0.45f, -0.02f);
            // On handlebars the hands are 0.3 from the hub, within the grips that Steering draws
            // from 0.24 to 0.34. On a wheel they are 0.15 out and 4 cm up, close to the ring's
            // inner edge, and a little towards the driver.
            var hand = wheelHub + new Vector3(side * grip, astride ? 0 : 0.04f, astride ? 0 : -0.06f);
            // The midpoint of shoulder and hand, pushed 5 cm outwards and 10 cm down, so the arm
            // shows a bend. Arm lengths are not fixed; they follow from the distance to the hub.
            var elbow = (shoulder + hand) / 2 + new Vector3(side * 0.05f, -0.1f, 0);
            p.Rod(shoulder, elbow, 0.045f, overall, 8);
            p.Rod(elbow, hand, 0.04f, overall, 8);
            p.Add(MeshBuilder.Sphere(0.045f, p.Seg(10), p.Seg(6, 4)), hand, glove);
            // Legs: thighs forward (or down the sides of the quad), shins down. In a closed cab they sit below the
            // doors' belt line, where no one outside sees them: the coarse copy goes without.
            if (coarse && s.Cabin.Kind == CabinKind.Closed) continue;
            // What follows the skip above is missing from a closed cab's coarse copy, so a part
            // that must show there has to be added before it.
            var knee = astride ? hip + new Vector3(side * 0.24f, 0.05f, 0.3f) : hip + new Vector3(side * 0.12f, 0.08f, 0.45f);
            var foot = astride ? knee + new Vector3(0, -0.38f, 0.05f) : knee + new Vector3(0, -0.3f, 0.2f);
            p.Rod(hip + new Vector3(side * 0.1f, 0, 0), knee, 0.07f, overall, 8);
            p.Rod(knee, foot, 0.055f, overall, 8);
        }
        return p.Merge(s.Name + " driver");
    })!;
}
