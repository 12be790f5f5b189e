/*
 * Flattens a live scene into one indented JSON document. Write emits the header and starts a
 * depth-first walk at each root; WriteTree adds one entry per object to a single "objects" array,
 * parent before children, so the hierarchy shows only in the "path" strings. DesignerValues
 * chooses and orders the members to write, and WriteField picks the JSON form from the runtime
 * value, or from the declared type when the value is null. A single Utf8JsonWriter is passed
 * through all the calls, so each start call must be matched by its end call.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;

namespace RoverRocket.Platform.SceneGraph;

/// <summary>
/// Writes a scene tree as JSON for tools and tests: every object in hierarchy order with its placement and, per component,
/// its designer values: public number, bool, string and enum fields and marked properties (enums by name) and its lists as counts. A second component of one type
/// on an object is keyed "Type#2".
/// </summary>
public static class SceneDump
{
    public static void Write(Scene scene, long frame, Stream output)
    {
        // Disposing the writer on return flushes its buffer into the stream but leaves the stream
        // open for the caller. ToJson depends on this when it reads the bytes straight after the
        // call.
        using var w = new Utf8JsonWriter(output, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteNumber("scene", scene.BuildIndex);
        w.WriteNumber("frame", frame);
        w.WriteStartArray("objects");
        foreach (var root in scene.Roots)
        {
            WriteTree(w, root, root.Name);
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    public static string ToJson(Scene scene, long frame)
    {
        using var ms = new MemoryStream();
        Write(scene, frame, ms);
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    private static void WriteTree(Utf8JsonWriter w, SceneObject obj, string path)
    {
        w.WriteStartObject();
        w.WriteString("path", path);
        w.WriteString("name", obj.Name);
        w.WriteString("tag", obj.Tag);
        w.WriteBoolean("active", obj.ActiveInHierarchy);
        w.WriteBoolean("activeSelf", obj.ActiveSelf);
        var p = obj.Transform.Position;
        WriteVector(w, "position", p.X, p.Y, p.Z);
        var s = obj.Transform.LocalScale;
        WriteVector(w, "scale", s.X, s.Y, s.Z);
        w.WriteStartObject("components");
        var seen = new Dictionary<string, int>();
        foreach (var c in obj.Components)
        {
            if (c.IsDestroyed)
            {
                continue;
            }
            string type = c.GetType().Name;
            // Counting by short type name keeps the JSON keys distinct: the first gets n = 1 and
            // the bare name, the next finds k = 1 and gets "#2". Destroyed components are skipped
            // earlier and use up no number.
            int n = seen.TryGetValue(type, out var k) ? k + 1 : 1;
            seen[type] = n;
            w.WriteStartObject(n == 1 ? type : $"{type}#{n}");
            foreach (var field in DesignerValues.PublicFields(c.GetType()))
            {
                WriteField(w, field, field.GetValue(c));
            }
            foreach (var prop in DesignerValues.Properties(c.GetType()))
            {
                WriteField(w, prop.Name, prop.PropertyType, prop.GetValue(c));
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
        // Children follow after the parent's JSON object is closed, which keeps the array flat.
        // Siblings with equal names get equal paths.
        foreach (var child in obj.Children)
        {
            WriteTree(w, child, path + "/" + child.Name);
        }
    }

    private static void WriteField(Utf8JsonWriter w, FieldInfo field, object? value) => WriteField(w, field.Name, field.FieldType, value);

    /// <summary>
    /// A value that matches no case, such as a vector or a scene reference, is left out of the
    /// output entirely.
    /// </summary>
    private static void WriteField(Utf8JsonWriter w, string name, Type type, object? value)
    {
        switch (value)
        {
            case null when type == typeof(string):
                w.WriteNull(name);
                break;
            case string str:
                w.WriteString(name, str);
                break;
            case bool b:
                w.WriteBoolean(name, b);
                break;
            case Enum e:
                w.WriteString(name, e.ToString());
                break;
            case float f:
                WriteReal(w, name, f);
                break;
            case double d:
                WriteReal(w, name, d);
                break;
            case int or long or short or byte or uint or ulong or ushort or sbyte:
                w.WriteNumber(name, Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case ICollection list when type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)):
                w.WriteNumber(name, list.Count);
                break;
            // A null list is written as 0, just like an empty one.
            case null when type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)):
                w.WriteNumber(name, 0);
                break;
        }
    }

    /// <summary>
    /// JSON has no number form for NaN or infinity, so those become strings. Finite values are not
    /// rounded: a float 0.1 widens to double and prints as 0.10000000149011612.
    /// </summary>
    private static void WriteReal(Utf8JsonWriter w, string name, double v)
    {
        if (double.IsFinite(v))
        {
            w.WriteNumber(name, v);
        }
        else
        {
            w.WriteString(name, v.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Each part goes through Round, so 1.23456789 becomes 1.234568, and a non-finite part becomes
    /// 0 to keep the array numeric.
    /// </summary>
    private static void WriteVector(Utf8JsonWriter w, string name, float x, float y, float z)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(Round(x));
        w.WriteNumberValue(Round(y));
        w.WriteNumberValue(Round(z));
        w.WriteEndArray();
    }

    // Six decimals keep dumps comparable without float noise in the last digits.
    private static double Round(float v) => float.IsFinite(v) ? Math.Round(v, 6) : 0;
}
