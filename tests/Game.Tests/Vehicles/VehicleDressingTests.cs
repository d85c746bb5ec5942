using System.Text.Json;
using Trailbreaker.Game.Driving;
using Trailbreaker.Game.Garage;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Hosting;
using Trailbreaker.Platform.Storage;

namespace Trailbreaker.Game.Tests.Vehicles;

/// <summary>
/// One store, one vehicle: the garage's turntable and the road dress a vehicle the same way. Each case writes a
/// store, opens the garage on a vehicle, reads what the vehicle has (as a script's inspect reads it), drives on to
/// level 1 and reads the road's vehicle the same way.
/// </summary>
public class VehicleDressingTests : GameFixture
{
    /// <summary>Every kind bought and switched on, with a chosen item and a colour each.</summary>
    static readonly (string Key, object Value)[] Dressed =
    [
        ("carskindefault", 1), ("lastskinunlocked", 2),
        ("flag", 1), ("carflagdefault", 1), ("lastflagunlocked", 3),
        ("rim", 1), ("carrimdefault", 1), ("lastrimunlocked", 4), ("rimcolor", "8040FF"),
        ("led", 1), ("carleddefault", 1), ("ledcolor", "FF2000"),
        ("text", 1), ("cartextdefault", 1), ("textcolor", "00FF80"),
    ];

    static (string, object)[] TunedAndUpgraded(int car) =>
    [
        ("spring" + car, 8f), ("springrear" + car, 3f), ("tyredis" + car, 0.15f), ("tyredisslider" + car, 4f), ("tyreradius" + car, 0.46f),
        ("speedbike" + car, 0.3f), ("brakebike" + car, 0.5f), ("carscolor" + car, "yellow"), ("textcar" + car, "MUD"),
    ];

    static (string, object)[] Bought(int car) => [("unlockcar" + car, car), ("checkvolume", 1), ("privacy", 1)];

    public static TheoryData<string, int, (string, object)[]> Stores => new()
    {
        { "a first run on the starter", 0, [] },
        { "the starter tuned, upgraded and dressed", 0, [.. TunedAndUpgraded(0), .. Dressed] },
        { "a bought vehicle tuned, upgraded and dressed", 5, [.. Bought(5), .. TunedAndUpgraded(5), .. Dressed] },
        // Bought, then reset: every part hidden, in the garage and on the road.
        { "a bought vehicle with every kind switched off", 7,
            [.. Bought(7), .. TunedAndUpgraded(7), .. Dressed.Where(d => !d.Key.EndsWith("default")), ("carskindefault", 0)] },
        // An edited save: a gap and an upgrade level between positions, a tyre radius, a spring and a brake level
        // outside their ranges, a chosen rim outside the catalogue and a rim colour that is no colour.
        { "an edited save", 3,
            [.. Bought(3), ("tyredis3", 0.07f), ("tyreradius3", 7f), ("spring3", -4f), ("springrear3", 0.45f), ("speedbike3", 0.37f),
             ("brakebike3", 1e30f), ("carrimdefault", 1), ("lastrimunlocked", 99), ("rimcolor", "nothex")] },
    };

    // The starter with kinds switched off is the one store the two places dress apart: on the road its stored
    // rims, flag, glow and plate go on whatever the switches say (VehicleDressing.Dresses).

    [Theory]
    [MemberData(nameof(Stores))]
    public void The_turntable_and_the_road_dress_a_vehicle_alike_from_one_store(string store, int car, (string, object)[] entries)
    {
        foreach (var (key, value) in entries)
        {
            switch (value)
            {
                case int i: Store.SetInt(key, i); break;
                case float f: Store.SetFloat(key, f); break;
                default: Store.SetString(key, (string)value); break;
            }
        }
        Constants.currentcar = car;
        Scenes.LoadNow(1);
        Frames(2);
        Click("Play");
        Frames(2);
        if (CarSelection.instance!.privacypolicy!.ActiveSelf) Click("Accept");
        var name = VehicleRoster.All[car].Name;
        var garage = Read(name);

        Frames(1);
        Click("Next");
        Click("SelectLevel_1");
        Assert.True(RunUntil(() => Scenes.Active.Number == SceneNumbers.Driving && GameManager.Instance is { } g && g.SetupLog.Count > 0, 60), store);
        var road = Read(name);

        var differences = garage.Keys.Where(k => garage[k] != road.GetValueOrDefault(k)).Select(k => $"{k}: garage {garage[k]}, road {road.GetValueOrDefault(k)}").ToList();
        Assert.True(differences.Count == 0, store + ":\n" + string.Join("\n", differences));
        Assert.Equal(garage.Count, road.Count);
    }

    /// <summary>
    /// What the vehicle has, part by part: the wheels' physics values, the visible wheels' and the suspension's
    /// widening, the rim decals, flag, glow and plate as they show (a hidden part only as hidden), the body's
    /// material, and the engine's power and brake torque.
    /// </summary>
    static Dictionary<string, string> Read(string vehicle)
    {
        JsonElement At(string path)
        {
            var full = path.Length == 0 ? vehicle : vehicle + "/" + path;
            var o = Inspector.Find(full) ?? throw new Xunit.Sdk.XunitException($"nothing to inspect at {full}");
            return JsonDocument.Parse(Inspector.Describe(o)).RootElement;
        }
        static string Of(JsonElement e, string group, string field) => e.GetProperty(group).GetProperty(field).ToString();
        var look = new Dictionary<string, string>();
        void Shown(string part, JsonElement e, Func<JsonElement, string> appearance) =>
            look[part] = e.GetProperty("active").GetBoolean() ? "shown " + appearance(e) : "hidden";

        foreach (var wheel in new[] { "RearRight", "FrontRight", "RearLeft", "FrontLeft" })
        {
            var w = At("WheelColliders/" + wheel);
            look[wheel] = $"spring {Of(w, "wheel", "springLength")} rim offset {Of(w, "wheel", "rimOffset")} width {Of(w, "wheel", "wheelWidth")}";
            var model = At($"Wheels/{wheel}Model");
            look[wheel + " tyre scale"] = model.GetProperty("scale")[0].ToString();
            Shown(wheel + " rim decal", At($"Wheels/{wheel}Model/WheelTop/RimDecal"), d => $"{Of(d, "sprite", "image")} {Of(d, "sprite", "color")}");
        }
        look["suspension scale"] = At("Suspension").GetProperty("scale")[0].ToString();
        Shown("flag", At("FlagTop/Flag"), f => Of(f, "material", "texture"));
        Shown("glow", At("Led/Glow"), g => Of(g, "emitter", "startColor"));
        Shown("plate", At("Text/PlateText"), p => $"\"{p.GetProperty("label3d").GetString()}\" {Of(p, "material", "color")}");
        var body = At("Body");
        look["body"] = $"{Of(body, "material", "texture")} {Of(body, "material", "color")}";
        var root = At("");
        look["engine and brakes"] = $"{Of(root, "controller", "engineMaxPower")} {Of(root, "controller", "brakeMaxTorque")}";
        return look;
    }
}
