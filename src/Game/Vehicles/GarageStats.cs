using System.Globalization;
using System.Text;
using System.Text.Json;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Game.Vehicles;

/// <summary>
/// What the garage's stat bars show: each vehicle's figures as the datasheet measures them on the road (flat dirt,
/// game time), at each speed and brake level the workshop sells, read from one file in the game's content
/// (<see cref="FileName"/> under the assets' vehicles folder). Measuring in the garage itself would take seconds a
/// visit; the file is written by the datasheet's own bench (<c>--bench garage-stats FILE</c>), and a test measures
/// again and fails when the file no longer matches what the vehicles do, so what the garage promises stays what
/// the road gives.
/// <para>
/// The file: <c>levels</c>, the upgrade levels measured (the workshop's five, in order), then <c>vehicles</c>, one
/// object per vehicle of the roster in order: <c>vehicle</c> and <c>name</c> as the roster has them, <c>mass_kg</c>,
/// <c>max_lat_g</c> (the most lateral g it holds winding into full lock at 45 km/h), and per speed level
/// <c>top_speed_kmh</c> and <c>zero_to_50_s</c>, per brake level <c>braking_50_dirt_m</c>. A file that is missing
/// or broken is refused whole, with one error naming the file and the field, and the bars show nothing.
/// </para>
/// </summary>
public sealed class GarageStats
{
    public const string FileName = "garage-stats.json";

    public sealed record Figures(int Vehicle, string Name, float MassKg, float MaxLatG, float[] TopKmh, float[] ZeroToFifty, float[] BrakeDirtM);

    /// <summary>What a bar shows: how full (0.15 for the roster's worst at any level to 1 for its best) and the figure as text.</summary>
    public readonly record struct Bar(float Fill, string Text);

    public enum Stat { TopSpeed, Acceleration, Grip, Braking, Weight }

    GarageStats(float[] levels, IReadOnlyList<Figures> vehicles)
    {
        Levels = levels;
        Vehicles = vehicles;
    }

    /// <summary>The upgrade levels measured, lowest first.</summary>
    public float[] Levels { get; }

    public IReadOnlyList<Figures> Vehicles { get; }

    public static string DefaultPath => Path.Combine(App.AssetsDir, "vehicles", FileName);

    static readonly Lazy<GarageStats?> shipped = new(() => Load(DefaultPath));

    /// <summary>The game's own file, read once a process; null (and one error in the log) when it cannot be used.</summary>
    public static GarageStats? Shipped => shipped.Value;

    public static GarageStats Of(float[] levels, IReadOnlyList<Figures> vehicles) => new(levels, vehicles);

    /// <summary>The file at <paramref name="path"/>, checked against the roster; null, with one error logged, when it is missing or broken.</summary>
    public static GarageStats? Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Garage stats {Path.GetFileName(path)} cannot be read ({e.Message}); the garage's stat bars stay empty");
            return null;
        }
        var (stats, problem) = Parse(text);
        if (problem != null) Log.Error($"Garage stats {Path.GetFileName(path)}: {problem}; the garage's stat bars stay empty");
        return stats;
    }

    /// <summary>The stats in <paramref name="json"/>, or the first problem found: the field named, with what is wrong.</summary>
    public static (GarageStats? Stats, string? Problem) Parse(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return (null, "the file must hold one object");
            foreach (var p in root.EnumerateObject())
                if (p.Name is not ("levels" or "vehicles")) return (null, $"unknown field \"{p.Name}\"");
            if (!root.TryGetProperty("levels", out var lv)) return (null, "field \"levels\" is missing");
            var levels = Numbers(lv, "levels", out var problem);
            if (problem != null) return (null, problem);
            if (!levels.SequenceEqual(SetupPositions.Upgrade))
                return (null, $"field \"levels\": [{string.Join(", ", levels.Select(F))}] are not the workshop's levels [{string.Join(", ", SetupPositions.Upgrade.Select(F))}]");
            if (!root.TryGetProperty("vehicles", out var vs) || vs.ValueKind != JsonValueKind.Array) return (null, "field \"vehicles\" must be a list");
            if (vs.GetArrayLength() != VehicleRoster.Count) return (null, $"field \"vehicles\": {vs.GetArrayLength()} vehicles, the roster has {VehicleRoster.Count}");
            var list = new List<Figures>();
            foreach (var v in vs.EnumerateArray())
            {
                var i = list.Count;
                var (figures, why) = Vehicle(v, i, levels.Length);
                if (why != null) return (null, $"vehicle {i}: {why}");
                list.Add(figures!);
            }
            return (new GarageStats(levels, list), null);
        }
        catch (JsonException e)
        {
            return (null, $"not JSON ({e.Message})");
        }
    }

    static (Figures?, string?) Vehicle(JsonElement v, int index, int levels)
    {
        if (v.ValueKind != JsonValueKind.Object) return (null, "must be an object");
        string[] known = ["vehicle", "name", "mass_kg", "max_lat_g", "top_speed_kmh", "zero_to_50_s", "braking_50_dirt_m"];
        foreach (var p in v.EnumerateObject())
            if (!known.Contains(p.Name)) return (null, $"unknown field \"{p.Name}\"");
        foreach (var name in known)
            if (!v.TryGetProperty(name, out _)) return (null, $"field \"{name}\" is missing");
        if (v.GetProperty("vehicle").ValueKind != JsonValueKind.Number || !v.GetProperty("vehicle").TryGetInt32(out var n) || n != index)
            return (null, $"field \"vehicle\" must be {index}, its place in the list");
        var roster = VehicleRoster.Get(index).Name;
        if (v.GetProperty("name").ValueKind != JsonValueKind.String || v.GetProperty("name").GetString() != roster)
            return (null, $"field \"name\" must be \"{roster}\", the roster's name for it");
        var mass = Positive(v.GetProperty("mass_kg"), "mass_kg", out var problem);
        if (problem != null) return (null, problem);
        var lat = Positive(v.GetProperty("max_lat_g"), "max_lat_g", out problem);
        if (problem != null) return (null, problem);
        var series = new float[3][];
        string[] perLevel = ["top_speed_kmh", "zero_to_50_s", "braking_50_dirt_m"];
        for (var k = 0; k < 3; k++)
        {
            series[k] = Numbers(v.GetProperty(perLevel[k]), perLevel[k], out problem);
            if (problem != null) return (null, problem);
            if (series[k].Length != levels) return (null, $"field \"{perLevel[k]}\": {series[k].Length} figures for {levels} levels");
            if (series[k].Any(x => !(x > 0))) return (null, $"field \"{perLevel[k]}\": every figure must be above 0");
        }
        return (new Figures(index, roster, mass, lat, series[0], series[1], series[2]), null);
    }

    static float[] Numbers(JsonElement e, string field, out string? problem)
    {
        problem = null;
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() == 0)
        {
            problem = $"field \"{field}\" must be a list of numbers";
            return [];
        }
        var values = new float[e.GetArrayLength()];
        var i = 0;
        foreach (var x in e.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number || !float.IsFinite(x.GetSingle()))
            {
                problem = $"field \"{field}\" must be a list of numbers";
                return [];
            }
            values[i++] = x.GetSingle();
        }
        return values;
    }

    static float Positive(JsonElement e, string field, out string? problem)
    {
        problem = null;
        if (e.ValueKind == JsonValueKind.Number && e.GetSingle() is var x && float.IsFinite(x) && x > 0) return x;
        problem = $"field \"{field}\" must be a number above 0";
        return 0;
    }

    static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    static string Fixed(float v, string format) => v.ToString(format, CultureInfo.InvariantCulture);

    /// <summary>The file as the bench writes it: one vehicle a line, so a change of figures reads line by line in a diff.</summary>
    public string ToJson()
    {
        static string List(float[] xs, string format) => "[" + string.Join(", ", xs.Select(x => Fixed(x, format))) + "]";
        var s = new StringBuilder();
        s.Append("{\n  \"levels\": ").Append(List(Levels, "0.0")).Append(",\n  \"vehicles\": [\n");
        for (var i = 0; i < Vehicles.Count; i++)
        {
            var v = Vehicles[i];
            s.Append("    {\"vehicle\": ").Append(v.Vehicle).Append(", \"name\": \"").Append(v.Name).Append('"')
                .Append(", \"mass_kg\": ").Append(Fixed(v.MassKg, "0"))
                .Append(", \"max_lat_g\": ").Append(Fixed(v.MaxLatG, "0.00"))
                .Append(", \"top_speed_kmh\": ").Append(List(v.TopKmh, "0.0"))
                .Append(", \"zero_to_50_s\": ").Append(List(v.ZeroToFifty, "0.00"))
                .Append(", \"braking_50_dirt_m\": ").Append(List(v.BrakeDirtM, "0.0"))
                .Append(i + 1 < Vehicles.Count ? "},\n" : "}\n");
        }
        s.Append("  ]\n}\n");
        return s.ToString();
    }

    /// <summary>The measured level nearest to a stored upgrade level (0, never upgraded, reads as the first).</summary>
    public int LevelIndex(float stored) => SetupPositions.Nearest(Levels, stored);

    /// <summary>The figure a bar stands for, for vehicle <paramref name="vehicle"/> at the given level indices.</summary>
    public float Value(Stat stat, int vehicle, int speed, int brake)
    {
        var v = Vehicles[vehicle];
        return stat switch
        {
            Stat.TopSpeed => v.TopKmh[speed],
            Stat.Acceleration => v.ZeroToFifty[speed],
            Stat.Grip => v.MaxLatG,
            Stat.Braking => v.BrakeDirtM[brake],
            _ => v.MassKg,
        };
    }

    /// <summary>
    /// The bar for one figure. Longer is better for what the player wants more of (faster at the top, quicker to 50,
    /// more grip, shorter stops) and heavier for the weight. The scale runs across the whole roster at every level,
    /// from 0.15 for the worst to 1 for the best, so the twelve bars differ as much as the vehicles do and an upgrade
    /// moves its bar by what it gains on the road; the text gives the figure itself.
    /// </summary>
    public Bar BarFor(Stat stat, int vehicle, int speed, int brake)
    {
        var all = Vehicles.SelectMany(v => Enumerable.Range(0, Levels.Length).Select(l => Value(stat, v.Vehicle, l, l))).ToList();
        var (lo, hi) = (all.Min(), all.Max());
        var x = Value(stat, vehicle, speed, brake);
        var share = hi > lo ? (x - lo) / (hi - lo) : 1f;
        // Time to 50 and stopping distance: less is better.
        if (stat is Stat.Acceleration or Stat.Braking) share = 1 - share;
        var fill = 0.15f + 0.85f * Math.Clamp(share, 0, 1);
        var text = stat switch
        {
            Stat.TopSpeed => Fixed(x, "0") + " km/h",
            Stat.Acceleration => Fixed(x, "0.0") + " s",
            Stat.Grip => Fixed(x, "0.00") + " g",
            Stat.Braking => Fixed(x, "0.0") + " m",
            _ => Fixed(x, "0") + " kg",
        };
        return new Bar(fill, text);
    }
}
