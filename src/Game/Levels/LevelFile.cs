/*
 * Turns the text of a level file into a checked LevelDef, or into one error line and null. Load
 * fetches the text and passes it to Parse, which runs Read for the single fields, then Check for
 * the rules that span several of them, then adds a hash of the text. The small readers at the end
 * do the type, range and vocabulary tests; they throw Bad at the first fault, and Parse turns that
 * into the error line, so a file with several faults shows one at a time. A new field needs both a
 * reader call and an entry in the Known list of its object, or files that use it are refused.
 */
using System.Numerics;
using System.Text.Json;
using Trailbreaker.Platform.Rendering;

namespace Trailbreaker.Game.Levels;

/// <summary>
/// Reads and checks a level data file. Every problem is found here, at registration, and reported as one line
/// naming the file and the field, so a broken file never gets as far as a drive.
/// </summary>
public static class LevelFile
{
    /// <summary>
    /// These lists are the words a file may use. Choice compares them with exact case, so "Day" is
    /// refused where "day" passes, and prints the list in its error.
    /// </summary>
    public static readonly string[] Moods = { "day", "dusk" };
    public static readonly string[] PieceKinds = { "bridge", "ramp", "planks", "logs", "slab" };
    public static readonly string[] HurdleKinds = { "barrier", "rock", "barrel", "water", "trunk", "tree" };
    public static readonly string[] TreeKinds = { "pine", "broadleaf", "birch", "dead", "snowpine", "shrub" };
    public static readonly string[] DetailKinds = { "grass", "gravel", "sand", "snow", "mud", "needles" };

    /// <summary>The kinds of ground a tyre can roll on, each with its friction in <c>look.friction</c> (the names of <see cref="GroundKind"/>).</summary>
    public static readonly string[] GroundKinds = Levels.GroundKinds.Names;

    /// <summary>The friction coefficients a level may give a ground kind: from glare ice to a sticky rock slab.</summary>
    public const float MinFriction = 0.1f, MaxFriction = 1.2f;

    /// <summary>
    /// How far (in 0..1 RGB) the road's colour must lie from the flat ground's colours, so the way reads at speed
    /// rather than as a tint of the field it crosses.
    /// </summary>
    public const float RoadContrast = 0.16f;

    /// <summary>
    /// Carries a message about one field, without the file name; Parse catches it and puts the name
    /// in front. Exceptions other than this one and JsonException pass through Parse to the caller.
    /// </summary>
    sealed class Bad(string message) : Exception(message);

    /// <summary>Reads a file; the error names the file and what is wrong with it.</summary>
    public static LevelDef? Load(string path, out string? error)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Path is written out in full because this class has a method of that name, which
            // hides the type here. Only I/O and access failures become an error line.
            error = $"{System.IO.Path.GetFileName(path)}: cannot be read ({e.Message})";
            return null;
        }
        return Parse(System.IO.Path.GetFileName(path), text, out error);
    }

    /// <summary>Parses and checks a level; <paramref name="file"/> names it in errors.</summary>
    public static LevelDef? Parse(string file, string json, out string? error)
    {
        error = null;
        try
        {
            // Comments and trailing commas are accepted, so a hand-edited file may carry notes.
            // The elements are readable only until the document is disposed at the end of this
            // block; Read copies what it needs into strings, numbers and records, so the level can
            // outlive it.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var def = Read(file, doc.RootElement);
            // Must follow Read, because it relies on what the readers guarantee, such as a route
            // of at least two points.
            Check(def);
            // The hash covers the whole text as decoded and written again in UTF-8, so even a
            // changed space or comment gives a different value, though the level plays the same.
            return def with { ContentHash = Fnv1a.Hash(System.Text.Encoding.UTF8.GetBytes(json)) };
        }
        catch (JsonException e)
        {
            error = $"{file}: not valid JSON ({e.Message})";
        }
        catch (Bad e)
        {
            error = $"{file}: {e.Message}";
        }
        return null;
    }

    /// <summary>
    /// Builds the level in the order of the calls below, which also decides which of several faults
    /// is reported. In the Num calls the numbers after the path are minimum, maximum and default;
    /// without a default the field is required. So terrain.size must be given, between 80 and 600,
    /// while a missing terrain.cell becomes 2. Counts and other whole numbers are cast from float,
    /// which drops a fraction: 3.7 terraces become 3.
    /// </summary>
    static LevelDef Read(string file, JsonElement root)
    {
        // Tested first because listing or looking up the keys of anything but an object throws an
        // InvalidOperationException, which Parse does not catch.
        if (root.ValueKind != JsonValueKind.Object) throw new Bad("the file must hold one JSON object");
        Known(root, "", "number", "name", "mood", "seed", "terrain", "roadWidth", "maxSlope", "start", "route", "parking",
            "pieces", "hurdles", "scenery", "look", "timeLimit", "cruiseSpeed", "targets", "skies");
        var t = Obj(root, "terrain");
        Known(t, "terrain.", "size", "cell", "hillHeight", "hillWavelength", "ridges", "river", "ledge", "pit", "mud");
        var terrain = new TerrainDef(
            Num(t, "size", "terrain.size", 80, 600),
            Num(t, "cell", "terrain.cell", 1, 4, 2),
            Num(t, "hillHeight", "terrain.hillHeight", 0, 40, 3),
            Num(t, "hillWavelength", "terrain.hillWavelength", 10, 400, 60),
            List(t, "ridges", "terrain.ridges", ["from", "to", "height", "width"],
                (e, p) => new RidgeDef(Vec(e, "from", p), Vec(e, "to", p),
                Num(e, "height", p + ".height", -40, 60), Num(e, "width", p + ".width", 2, 200))),
            Opt(t, "river", "terrain.river", ["path", "width", "depth", "waterDepth"],
                e => new RiverDef(Path(e, "path", "terrain.river.path"),
                Num(e, "width", "terrain.river.width", 2, 40), Num(e, "depth", "terrain.river.depth", 0.5f, 12),
                Num(e, "waterDepth", "terrain.river.waterDepth", 0.2f, 10, 1.6f))),
            Opt(t, "ledge", "terrain.ledge", ["from", "to", "rise", "drop", "width"],
                e => new LedgeDef(Vec(e, "from", "terrain.ledge"), Vec(e, "to", "terrain.ledge"),
                Num(e, "rise", "terrain.ledge.rise", 0, 80), Num(e, "drop", "terrain.ledge.drop", 0, 80),
                Num(e, "width", "terrain.ledge.width", 4, 120))),
            Opt(t, "pit", "terrain.pit", ["at", "radius", "depth", "terraces"],
                e => new PitDef(Vec(e, "at", "terrain.pit"), Num(e, "radius", "terrain.pit.radius", 10, 200),
                Num(e, "depth", "terrain.pit.depth", 1, 60), (int)Num(e, "terraces", "terrain.pit.terraces", 1, 8, 3))),
            List(t, "mud", "terrain.mud", ["at", "radius"],
                (e, p) => new MudDef(Vec(e, "at", p), Num(e, "radius", p + ".radius", 2, 80))));

        var start = Obj(root, "start");
        Known(start, "start.", "at", "heading");
        var parking = Obj(root, "parking");
        Known(parking, "parking.", "at", "size", "heading");
        // Without a scenery object this is a default element of kind Undefined. Looking up a
        // property on that would throw, so each count below tests the kind again and falls back to
        // 0.
        var scenery = root.TryGetProperty("scenery", out var s) && s.ValueKind == JsonValueKind.Object ? s : default;
        if (scenery.ValueKind == JsonValueKind.Object) Known(scenery, "scenery.", "trees", "rocks", "bushes");
        var def = new LevelDef(
            (int)Num(root, "number", "number", 1, 999),
            Str(root, "name", "name"),
            file,
            Choice(root, "mood", "mood", Moods, "day"),
            (int)Num(root, "seed", "seed", 0, int.MaxValue, 1),
            terrain,
            Num(root, "roadWidth", "roadWidth", 3, 14, 6),
            Num(root, "maxSlope", "maxSlope", 0.02f, 0.35f, 0.18f),
            Vec(start, "at", "start"),
            Num(start, "heading", "start.heading", -360, 360, 0),
            Path(root, "route", "route"),
            new ParkingDef(Vec(parking, "at", "parking"), Vec(parking, "size", "parking"), Num(parking, "heading", "parking.heading", -360, 360, 0)),
            List(root, "pieces", "pieces", ["kind", "from", "to", "width", "liftFrom", "liftTo"],
                (e, p) => new PieceDef(Choice(e, "kind", p + ".kind", PieceKinds, null),
                Vec(e, "from", p), Vec(e, "to", p), Num(e, "width", p + ".width", 1, 20, 5),
                Num(e, "liftFrom", p + ".liftFrom", -2, 6, 0.05f), Num(e, "liftTo", p + ".liftTo", -2, 6, 0.05f))),
            List(root, "hurdles", "hurdles", ["kind", "at", "to", "count", "size", "heading"],
                (e, p) => new HurdleDef(Choice(e, "kind", p + ".kind", HurdleKinds, null),
                Vec(e, "at", p), e.TryGetProperty("to", out _) ? Vec(e, "to", p) : null,
                (int)Num(e, "count", p + ".count", 1, 200, 1), Vec3(e, "size", p, new Vector3(1, 1, 1)),
                Num(e, "heading", p + ".heading", -360, 360, 0))),
            new SceneryDef(
                scenery.ValueKind == JsonValueKind.Object ? (int)Num(scenery, "trees", "scenery.trees", 0, 2000, 0) : 0,
                scenery.ValueKind == JsonValueKind.Object ? (int)Num(scenery, "rocks", "scenery.rocks", 0, 2000, 0) : 0,
                scenery.ValueKind == JsonValueKind.Object ? (int)Num(scenery, "bushes", "scenery.bushes", 0, 2000, 0) : 0),
            Look(root))
        {
            TimeLimit = Num(root, "timeLimit", "timeLimit", 20, 600, 120),
            CruiseSpeed = Num(root, "cruiseSpeed", "cruiseSpeed", 3, 20, 9),
            Targets = Targets(root),
        };
        // Set last because the default pair depends on the mood, which is known and checked only
        // once def exists.
        return def with { Skies = SkyPair(root, def.Mood) };
    }

    /// <summary>"targets": gold, silver and bronze in seconds on the run clock, each slower than the one before.</summary>
    static MedalTimes? Targets(JsonElement root)
    {
        // No "targets" means a level without medals. Once the object is there, all three times are
        // required.
        if (!root.TryGetProperty("targets", out var t)) return null;
        if (t.ValueKind != JsonValueKind.Object) throw new Bad("\"targets\" must be an object");
        Known(t, "targets.", "gold", "silver", "bronze");
        var times = new MedalTimes(Num(t, "gold", "targets.gold", 5, 900), Num(t, "silver", "targets.silver", 5, 900),
            Num(t, "bronze", "targets.bronze", 5, 900));
        // Equal times are refused too: gold 40 and silver 40 fail, gold 40 and silver 41 pass.
        if (!(times.Gold < times.Silver))
            throw new Bad($"\"targets.gold\" ({times.Gold}) must be faster (fewer seconds) than \"targets.silver\" ({times.Silver})");
        if (!(times.Silver < times.Bronze))
            throw new Bad($"\"targets.silver\" ({times.Silver}) must be faster (fewer seconds) than \"targets.bronze\" ({times.Bronze})");
        return times;
    }

    /// <summary>
    /// Merges the file's "look" over the defaults of a fresh LevelLook. Without a "look" the
    /// defaults are returned at once, and the checks further down are not run.
    /// </summary>
    static LevelLook Look(JsonElement root)
    {
        var d = new LevelLook();
        if (!root.TryGetProperty("look", out var l)) return d;
        if (l.ValueKind != JsonValueKind.Object) throw new Bad("\"look\" must be an object");
        Known(l, "look.", "grass", "dry", "earth", "rock", "road", "verge", "snow", "snowLine", "leaves", "trees", "detail",
            "detailStrength", "fogStart", "fogEnd", "light", "lightIntensity", "ambient", "friction");
        // Keeps "not given" apart from any number, so fog distances that are left out stay null
        // and the mood's can be used. Num needs no default here because the key is known to exist.
        float? OptNum(string name, float min, float max) => l.TryGetProperty(name, out _) ? Num(l, name, "look." + name, min, max) : null;
        // Snow and ambient are looked up first so that an absent key stays null; the white passed
        // as their fallback is therefore never used.
        var look = new LevelLook
        {
            Grass = Color(l, "grass", d.Grass),
            Dry = Color(l, "dry", d.Dry),
            Earth = Color(l, "earth", d.Earth),
            Rock = Color(l, "rock", d.Rock),
            Road = Color(l, "road", d.Road),
            Verge = Color(l, "verge", d.Verge),
            Snow = l.TryGetProperty("snow", out _) ? Color(l, "snow", Rgba.White) : null,
            SnowLine = Num(l, "snowLine", "look.snowLine", -50, 100, 0),
            Leaves = Colors(l, "leaves", d.Leaves),
            Trees = Choice(l, "trees", "look.trees", TreeKinds, d.Trees),
            Detail = Choice(l, "detail", "look.detail", DetailKinds, d.Detail),
            DetailStrength = Num(l, "detailStrength", "look.detailStrength", 0, 1, d.DetailStrength),
            FogStart = OptNum("fogStart", 0, 500),
            FogEnd = OptNum("fogEnd", 20, 1000),
            Light = Color(l, "light", d.Light),
            LightIntensity = Num(l, "lightIntensity", "look.lightIntensity", 0.3f, 2.5f, d.LightIntensity),
            Ambient = l.TryGetProperty("ambient", out _) ? Color(l, "ambient", Rgba.White) : null,
            Friction = Friction(l, d.Friction),
        };
        if (look.FogStart.HasValue != look.FogEnd.HasValue)
            throw new Bad("\"look.fogStart\" and \"look.fogEnd\" go together: give both or neither");
        // A comparison with null is false, so a look without fog distances passes. Equal distances
        // are refused.
        if (look.FogStart >= look.FogEnd)
            throw new Bad($"\"look.fogStart\" ({look.FogStart}) must be nearer than \"look.fogEnd\" ({look.FogEnd})");
        // Looks for the key rather than the value, since 0 is both the default and a height a file
        // may give. The reverse is allowed: snow without a snowLine starts at 0.
        if (l.TryGetProperty("snowLine", out _) && look.Snow == null)
            throw new Bad("\"look.snowLine\" needs a \"look.snow\" colour");
        // Compares the merged colours, so a file that changes only the grass can clash with the
        // default road. With channels taken as byte / 255, the default road #BC9E70 and dry
        // #9C9A56 differ by (32, 4, 26), a distance of about 0.162: just enough, so small changes
        // to either default can make files fail.
        foreach (var (name, c) in new[] { ("grass", look.Grass), ("dry", look.Dry) })
            if (Distance(look.Road, c) < RoadContrast)
                throw new Bad($"\"look.road\" {look.Road} is too close to \"look.{name}\" {c}: the road would not stand out from the ground");
        return look;
    }

    /// <summary>
    /// <c>look.friction</c>: an object from ground kinds to friction coefficients. Only the known kinds, each a number
    /// in range; the kinds it leaves out keep their defaults.
    /// </summary>
    static IReadOnlyDictionary<string, float> Friction(JsonElement look, IReadOnlyDictionary<string, float> defaults)
    {
        // Hands back the shared default table itself; the path below works on a copy, so a level's
        // own values never reach the defaults of other levels.
        if (!look.TryGetProperty("friction", out var f)) return defaults;
        if (f.ValueKind != JsonValueKind.Object) throw new Bad("\"look.friction\" must be an object of ground kinds and friction coefficients");
        Known(f, "look.friction.", GroundKinds);
        var map = new Dictionary<string, float>(defaults);
        // The default is looked up for each kind even when the file gives a value, so a kind added
        // to GroundKinds also needs an entry in the default table. Otherwise the lookup throws a
        // KeyNotFoundException, which Parse does not turn into an error line.
        foreach (var kind in GroundKinds)
            map[kind] = Num(f, kind, "look.friction." + kind, MinFriction, MaxFriction, defaults[kind]);
        return map;
    }

    /// <summary>"skies": the two skies a run may start under, by name; without it the mood's pair.</summary>
    static string[] SkyPair(JsonElement root, string mood)
    {
        // The mood has already passed its own check, so the pair is asked for a known mood.
        if (!root.TryGetProperty("skies", out var v)) return SkyNames.PairFor(mood);
        // Exactly two entries are needed, but they are not compared with each other: naming one
        // sky twice is accepted.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2)
            throw new Bad($"\"skies\" must be a list of two sky names, got {v.GetRawText()}");
        var pair = new string[2];
        for (var i = 0; i < 2; i++)
        {
            var e = v[i];
            var name = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
            if (name == null || Array.IndexOf(SkyNames.All, name) < 0)
                throw new Bad($"\"skies[{i}]\" is {e.GetRawText()}; it must be one of {string.Join(", ", SkyNames.All)}");
            pair[i] = name;
        }
        return pair;
    }

    /// <summary>
    /// Straight-line distance between two colours in RGB. A limit of 0.16 equals a difference of
    /// about 41 of 255 steps in a single channel.
    /// </summary>
    static float Distance(Rgba a, Rgba b) => Vector3.Distance(a.ToVector3(), b.ToVector3());

    /// <summary>Checks that need the whole level: everything that matters lies on the terrain.</summary>
    static void Check(LevelDef d)
    {
        // The terrain is centred on the origin, so a coordinate may go half its size either way,
        // less a 4 m margin at the edge. A size of 80 allows -36 to 36.
        var half = d.Terrain.Size / 2 - 4;
        // The Y of a Vector2 holds the z coordinate. A point exactly on the limit passes.
        void Inside(Vector2 p, string what)
        {
            if (MathF.Abs(p.X) > half || MathF.Abs(p.Y) > half)
                throw new Bad($"{what} ({p.X:0.#}, {p.Y:0.#}) lies outside the terrain (±{half:0} m)");
        }
        Inside(d.Start, "start.at");
        for (var i = 0; i < d.Route.Count; i++) Inside(d.Route[i], $"route[{i}]");
        var p = d.Parking;
        // The size is read as a plain pair without a range, so its limits are enforced here.
        if (p.Size.X < 4 || p.Size.Y < 5 || p.Size.X > 30 || p.Size.Y > 30)
            throw new Bad($"parking.size ({p.Size.X:0.#}, {p.Size.Y:0.#}) must be 4 to 30 m wide and 5 to 30 m long");
        // Half the diagonal is the radius of a circle around the zone, so the test holds for any
        // heading without turning the corners. A 6 × 8 m zone has r = 5, and on an 80 m terrain
        // its centre may lie up to 31 m from the origin along each axis.
        var r = MathF.Sqrt(p.Size.X * p.Size.X + p.Size.Y * p.Size.Y) / 2;
        if (MathF.Abs(p.At.X) + r > half || MathF.Abs(p.At.Y) + r > half)
            throw new Bad($"parking zone at ({p.At.X:0.#}, {p.At.Y:0.#}) lies outside the terrain (±{half:0} m)");
        // The path reader refuses fewer than two points, so there is a last one.
        var last = d.Route[^1];
        // Expressed in the zone's own axes, the turned rectangle becomes a plain comparison with
        // half its width and half its length. A waypoint on the border counts as inside.
        var local = LevelGround.ToLocal(last - p.At, p.Heading);
        if (MathF.Abs(local.X) > p.Size.X / 2 || MathF.Abs(local.Y) > p.Size.Y / 2)
            throw new Bad($"the last route waypoint ({last.X:0.#}, {last.Y:0.#}) is not inside the parking zone");
        for (var i = 0; i < d.Pieces.Count; i++)
        {
            Inside(d.Pieces[i].From, $"pieces[{i}].from");
            Inside(d.Pieces[i].To, $"pieces[{i}].to");
            // Also refuses a piece whose two ends coincide.
            if (Vector2.Distance(d.Pieces[i].From, d.Pieces[i].To) < 1)
                throw new Bad($"pieces[{i}] is shorter than 1 m");
        }
        for (var i = 0; i < d.Hurdles.Count; i++)
        {
            Inside(d.Hurdles[i].At, $"hurdles[{i}].at");
            // Testing both ends is enough for a row of hurdles: the allowed area is a square, so
            // every point on the line between them lies in it too. The size of a hurdle is not
            // considered.
            if (d.Hurdles[i].To is { } to) Inside(to, $"hurdles[{i}].to");
        }
        // A river stands in for a hurdle, so a level with a river and an empty hurdle list passes.
        if (d.Hurdles.Count == 0 && d.Terrain.River == null)
            throw new Bad("a level needs at least one hurdle");
    }

    // ---- field readers: each names the field it failed on ----

    /// <summary>
    /// Refuses a key this reader does not know: a misspelt optional field would otherwise fall back to its default
    /// without a word. <paramref name="prefix"/> is the path of the object, ending in "." (empty for the top level).
    /// </summary>
    static void Known(JsonElement e, string prefix, params string[] known)
    {
        // The element must be an object, which callers test beforehand. Names are compared with
        // exact case, so "roadwidth" is reported as unknown.
        foreach (var p in e.EnumerateObject())
            if (Array.IndexOf(known, p.Name) < 0)
                throw new Bad($"unknown key \"{prefix}{p.Name}\"; the keys here are {string.Join(", ", known)}");
    }

    /// <summary>
    /// For objects a level cannot do without; an explicit null is refused as well. The name serves
    /// as both key and error path, so it suits only objects at the top level.
    /// </summary>
    static JsonElement Obj(JsonElement e, string name)
    {
        if (!e.TryGetProperty(name, out var v)) throw new Bad($"missing field \"{name}\"");
        if (v.ValueKind != JsonValueKind.Object) throw new Bad($"\"{name}\" must be an object");
        return v;
    }

    static string Str(JsonElement e, string name, string path)
    {
        if (!e.TryGetProperty(name, out var v)) throw new Bad($"missing field \"{path}\"");
        // Text of spaces alone is refused, but accepted text is returned with any spaces around
        // it.
        if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString())) throw new Bad($"\"{path}\" must be a non-empty text");
        return v.GetString()!;
    }

    /// <summary>
    /// The fallback stands in only for a missing key: a wrong value is an error even when there is
    /// one. A null fallback makes the field required. The fallback itself is not compared with the
    /// list, so a default must be one of its words.
    /// </summary>
    static string Choice(JsonElement e, string name, string path, string[] allowed, string? fallback)
    {
        if (!e.TryGetProperty(name, out var v))
            return fallback ?? throw new Bad($"missing field \"{path}\"");
        var s = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        if (s == null || Array.IndexOf(allowed, s) < 0)
            throw new Bad($"\"{path}\" is {v.GetRawText()}; it must be one of {string.Join(", ", allowed)}");
        return s;
    }

    /// <summary>
    /// As in Choice, the fallback replaces only a missing key and is returned without a range test,
    /// so callers must pass a default that fits their range.
    /// </summary>
    static float Num(JsonElement e, string name, string path, float min, float max, float? fallback = null)
    {
        if (!e.TryGetProperty(name, out var v))
            return fallback ?? throw new Bad($"missing field \"{path}\"");
        // The kind is tested first because TryGetDouble throws on anything but a number. The
        // finite test catches literals too large for a double, such as 1e999.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d))
            throw new Bad($"\"{path}\" must be a number, got {v.GetRawText()}");
        if (d < min || d > max)
            throw new Bad($"\"{path}\" is {d}; it must be between {min} and {max}");
        return (float)d;
    }

    /// <summary>A colour written "#RRGGBB" (as the stored colours are, with the "#").</summary>
    static Rgba Color(JsonElement e, string name, Rgba fallback)
    {
        if (!e.TryGetProperty(name, out var v)) return fallback;
        // The path always starts with "look.", so this reader fits only fields directly in that
        // object.
        return ColorValue(v, "look." + name);
    }

    static Rgba ColorValue(JsonElement v, string path)
    {
        var text = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        // The shape is pinned down before parsing: seven characters, "#" and six hex digits. Short
        // forms such as "#FFF" and colour names are refused whatever the parser itself would take.
        if (text is not { Length: 7 } || text[0] != '#' || !text.Skip(1).All(char.IsAsciiHexDigit) || !Rgba.TryParseHtml(text, out var c))
            throw new Bad($"\"{path}\" is {v.GetRawText()}; it must be a colour written \"#RRGGBB\"");
        // The format has no alpha, so the colour is made opaque explicitly.
        return c with { A = 1 };
    }

    static IReadOnlyList<Rgba> Colors(JsonElement e, string name, IReadOnlyList<Rgba> fallback)
    {
        if (!e.TryGetProperty(name, out var v)) return fallback;
        // An empty list is refused, so code that picks from the result has at least one colour.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() is < 1 or > 8)
            throw new Bad($"\"look.{name}\" must be a list of 1 to 8 colours");
        var list = new List<Rgba>();
        var i = 0;
        foreach (var c in v.EnumerateArray()) list.Add(ColorValue(c, $"look.{name}[{i++}]"));
        return list;
    }

    /// <summary>
    /// Reads [x, z] into X and Y, so throughout the level data the Y of such a vector is z. No
    /// range is applied here; positions are held to the terrain later, in Check.
    /// </summary>
    static Vector2 Pair(JsonElement v, string path)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2
            || v[0].ValueKind != JsonValueKind.Number || v[1].ValueKind != JsonValueKind.Number)
            throw new Bad($"\"{path}\" must be a pair of numbers [x, z], got {v.GetRawText()}");
        var p = new Vector2((float)v[0].GetDouble(), (float)v[1].GetDouble());
        // A number that fits a double can still overflow a float: 1e39 becomes infinity in the
        // cast and is refused here.
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) throw new Bad($"\"{path}\" is not finite");
        return p;
    }

    static Vector2 Vec(JsonElement e, string name, string parent)
    {
        // The parent comes without a closing dot, unlike the prefix of Known: "pieces[0]" and
        // "from" give "pieces[0].from".
        var path = parent + "." + name;
        if (!e.TryGetProperty(name, out var v)) throw new Bad($"missing field \"{path}\"");
        return Pair(v, path);
    }

    static Vector3 Vec3(JsonElement e, string name, string parent, Vector3 fallback)
    {
        var path = parent + "." + name;
        // A missing size takes the fallback unchecked; for a hurdle that is a cube of 1 m.
        if (!e.TryGetProperty(name, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3 || v.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.Number))
            throw new Bad($"\"{path}\" must be three numbers [width, height, depth], got {v.GetRawText()}");
        var s = new Vector3((float)v[0].GetDouble(), (float)v[1].GetDouble(), (float)v[2].GetDouble());
        // Zero is refused, so each volume has some extent. A value that overflowed to infinity
        // fails the upper limits, which is why there is no separate finite test.
        if (!(s.X > 0 && s.Y > 0 && s.Z > 0 && s.X <= 100 && s.Y <= 30 && s.Z <= 100))
            throw new Bad($"\"{path}\" ({s.X}, {s.Y}, {s.Z}) must be positive and at most 100 × 30 × 100 m");
        return s;
    }

    static List<Vector2> Path(JsonElement e, string name, string path)
    {
        if (!e.TryGetProperty(name, out var v)) throw new Bad($"missing field \"{path}\"");
        if (v.ValueKind != JsonValueKind.Array) throw new Bad($"\"{path}\" must be a list of [x, z] points");
        // Two points are the least that make a segment, and Check reads the last route point
        // relying on this.
        if (v.GetArrayLength() < 2) throw new Bad($"\"{path}\" has {v.GetArrayLength()} waypoint(s); it needs at least 2");
        var list = new List<Vector2>();
        var i = 0;
        foreach (var p in v.EnumerateArray())
        {
            list.Add(Pair(p, $"{path}[{i}]"));
            // Only neighbours are compared, so a path may cross itself or come back to an earlier
            // place, but no segment is shorter than 0.5 m.
            if (i > 0 && Vector2.Distance(list[i], list[i - 1]) < 0.5f)
                throw new Bad($"\"{path}[{i}]\" repeats the point before it");
            i++;
        }
        return list;
    }

    /// <summary>
    /// Reads an optional object: a missing key and an explicit null both give null, which is why T
    /// must be a class. The keys are checked before read runs, so read only has to fetch values.
    /// </summary>
    static T? Opt<T>(JsonElement e, string name, string path, string[] known, Func<JsonElement, T> read) where T : class
    {
        if (!e.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.Object) throw new Bad($"\"{name}\" must be an object");
        Known(v, path + ".", known);
        return read(v);
    }

    /// <summary>
    /// Reads a list of objects. A missing key gives an empty list rather than null, so the loops
    /// over ridges, mud, pieces and hurdles need no null test; an explicit null is refused.
    /// </summary>
    static List<T> List<T>(JsonElement e, string name, string path, string[] known, Func<JsonElement, string, T> read)
    {
        var list = new List<T>();
        if (!e.TryGetProperty(name, out var v)) return list;
        if (v.ValueKind != JsonValueKind.Array) throw new Bad($"\"{path}\" must be a list");
        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            // The path with its index goes to read as well, so a fault inside an item names its
            // place: the third piece reports "pieces[2].width".
            var p = $"{path}[{i++}]";
            if (item.ValueKind != JsonValueKind.Object) throw new Bad($"\"{p}\" must be an object");
            Known(item, p + ".", known);
            list.Add(read(item, p));
        }
        return list;
    }
}
