using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Rendering;
using Trailbreaker.Platform.UI;
using Trailbreaker.Platform.Vehicles;

namespace Trailbreaker.Platform.Hosting;

/// <summary>
/// What one object shows a player, as one line of JSON: its path, whether it is shown, where it stands, and the
/// values a player sees or feels of the components it carries. Scripts and tests read the game through this
/// rather than through its code, so a value that only exists in a field nobody draws stays out of it.
/// <code>
/// {"path":"Garage/Cars/Jeep/WheelColliders/RearRight","active":true,"position":[x,y,z],"rotation":[x,y,z,w],"scale":[x,y,z],
///  "wheel":{"rimOffset":0.05,"springLength":0.5,"wheelWidth":0.4},
///  "controller":{"engineMaxPower":90,"brakeMaxTorque":100},
///  "slider":{"value":2,"min":1,"max":5}, "text":"Level1", "input":"4 X 4", "label3d":"4 X 4",
///  "material":{"name":"Paint","color":"FF0000FF","texture":"Camo"},
///  "sprite":{"image":"Star","color":"FFFFFFFF"}, "emitter":{"startColor":"FF000033"}}
/// </code>
/// Only the parts an object carries appear. Colours are RRGGBBAA in upper-case hex; a missing texture or image is
/// null. Numbers print in the shortest form that reads back to the same 32-bit float; JSON has no NaN or
/// infinities, so those print as the strings "NaN", "Infinity" and "-Infinity".
/// </summary>
public static class Inspector
{
    /// <summary>
    /// The object a script means by <paramref name="nameOrPath"/>: a name, or a path of names whose earlier names are
    /// ancestors in order (as click takes them). A control on screen is found as click finds it (the top-most);
    /// otherwise the first shown object of the scene in depth-first order, and failing that a hidden one, so a
    /// script can also check that something is hidden. An exact match wins over one that differs only in case.
    /// </summary>
    public static SceneObject? Find(string nameOrPath)
    {
        if (string.IsNullOrWhiteSpace(nameOrPath)) return null;
        if (UiControls.Find(nameOrPath) is { } control) return control;
        var parts = nameOrPath.Trim().Trim('/').Split('/');
        foreach (var comparison in new[] { StringComparison.Ordinal, StringComparison.OrdinalIgnoreCase })
        {
            SceneObject? hidden = null;
            foreach (var o in Scenes.Active.AllObjects())
            {
                if (o.IsDestroyed || !UiControls.PathEndsWith(o, parts, comparison)) continue;
                if (o.ActiveInHierarchy) return o;
                hidden ??= o;
            }
            if (hidden != null) return hidden;
        }
        return null;
    }

    /// <summary>The JSON line for <paramref name="o"/>.</summary>
    public static string Describe(SceneObject o)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("path", o.Path);
            w.WriteBoolean("active", o.ActiveInHierarchy);
            Vector("position", o.Transform.Position, w);
            var turn = o.Transform.Rotation;
            w.WriteStartArray("rotation");
            Value(turn.X, w);
            Value(turn.Y, w);
            Value(turn.Z, w);
            Value(turn.W, w);
            w.WriteEndArray();
            Vector("scale", o.Transform.LocalScale, w);

            if (o.GetComponent<WheelCollider>() is { } wheel)
            {
                w.WriteStartObject("wheel");
                Number("rimOffset", wheel.RimOffset, w);
                Number("springLength", wheel.SpringLength, w);
                Number("wheelWidth", wheel.WheelWidth, w);
                w.WriteEndObject();
            }
            if (o.GetComponent<VehicleController>() is { } vehicle)
            {
                w.WriteStartObject("controller");
                Number("engineMaxPower", vehicle.EngineMaxPower, w);
                Number("brakeMaxTorque", vehicle.BrakeMaxTorque, w);
                w.WriteEndObject();
            }
            if (o.GetComponent<Slider>() is { } slider)
            {
                w.WriteStartObject("slider");
                Number("value", slider.Value, w);
                Number("min", slider.Min, w);
                Number("max", slider.Max, w);
                w.WriteEndObject();
            }
            if (o.GetComponent<Text>() is { } text)
                w.WriteString("text", text.PlainText);
            if (o.GetComponent<InputField>() is { } input)
                w.WriteString("input", input.Text);
            if (o.GetComponent<TextLabel3D>() is { } label)
                w.WriteString("label3d", label.Text);
            if (o.GetComponent<MeshRenderer>() is { Material: { } material })
            {
                w.WriteStartObject("material");
                w.WriteString("name", material.Name);
                w.WriteString("color", Hex(material.MainColor));
                w.WriteString("texture", material.MainTexture?.Name);
                w.WriteEndObject();
            }
            if (o.GetComponent<SpriteDisplay>() is { } sprite)
            {
                w.WriteStartObject("sprite");
                w.WriteString("image", sprite.Sprite?.Name);
                w.WriteString("color", Hex(sprite.Color));
                w.WriteEndObject();
            }
            if (o.GetComponent<ParticleEmitter>() is { } emitter)
            {
                w.WriteStartObject("emitter");
                w.WriteString("startColor", Hex(emitter.StartColor));
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>RRGGBBAA, each channel clamped to 0..255 as it is drawn.</summary>
    public static string Hex(Rgba c)
    {
        var (r, g, b, a) = c.ToBytes();
        return $"{r:X2}{g:X2}{b:X2}{a:X2}";
    }

    static void Number(string name, float value, Utf8JsonWriter w)
    {
        w.WritePropertyName(name);
        Value(value, w);
    }

    static void Vector(string name, Vector3 v, Utf8JsonWriter w)
    {
        w.WriteStartArray(name);
        Value(v.X, w);
        Value(v.Y, w);
        Value(v.Z, w);
        w.WriteEndArray();
    }

    // The writer would widen a float to double and print its binary tail (0.05f as 0.05000000074505806): the
    // float's own shortest text ("0.05", "1E-07") is already a JSON number.
    static void Value(float v, Utf8JsonWriter w)
    {
        if (float.IsFinite(v)) w.WriteRawValue(v.ToString("R", CultureInfo.InvariantCulture));
        else w.WriteStringValue(v.ToString(CultureInfo.InvariantCulture));
    }
}
