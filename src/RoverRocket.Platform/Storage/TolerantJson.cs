using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace RoverRocket.Platform.Storage;

/// <summary>What reading a settings file found besides its values.</summary>
internal sealed class JsonReadReport
{
    /// <summary>Fields whose value did not read, each with what it should have been; they keep their defaults.</summary>
    public List<(string Field, string Expected)> BadFields { get; } = [];

    /// <summary>Where the file stops being JSON ("line 3, byte 14"), or why it is none at all; null when it reads to its end.</summary>
    public string? BrokenAt { get; set; }

    /// <summary>Fields read and set.</summary>
    public int FieldsRead { get; set; }
}

/// <summary>
/// Reads a JSON object into a settings object one field at a time, the way a hand-edited file needs: a field of the
/// wrong type is left at its default and named, a file that breaks off keeps every field before the break, and trailing
/// commas and comments are forgiven. Fields of another version are skipped. Works for any class with a serialiser
/// description made when building (a <see cref="System.Text.Json.Serialization.JsonSerializerContext"/>), so it needs
/// no reflection in a trimmed build.
/// </summary>
internal static class TolerantJson
{
    private static readonly JsonReaderOptions Lenient = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    public static T Read<T>(ReadOnlySpan<byte> utf8, JsonTypeInfo<T> type, JsonReadReport report)
        where T : new()
    {
        var result = new T();
        var fields = type.Properties;
        var reader = new Utf8JsonReader(utf8, Lenient);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                report.BrokenAt = "it does not start with '{'";
                return result;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string name = reader.GetString()!;
                reader.Read();
                using var value = JsonDocument.ParseValue(ref reader);
                var field = fields.FirstOrDefault(f => f.Name == name);
                if (field?.Set is null)
                {
                    continue;
                }
                try
                {
                    field.Set(result, value.RootElement.Deserialize(type.Options.GetTypeInfo(field.PropertyType)));
                    report.FieldsRead++;
                }
                catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
                {
                    report.BadFields.Add((name, Expected(field.PropertyType)));
                }
            }
            // Only blanks and comments may follow the object.
            if (reader.Read())
            {
                report.BrokenAt = "more follows the closing '}'";
            }
        }
        catch (JsonException e)
        {
            report.BrokenAt = $"line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}";
        }
        return result;
    }

    private static string Expected(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        return type == typeof(bool) ? "not true or false"
            : type == typeof(int) || type == typeof(long) ? "not a whole number"
            : type == typeof(float) || type == typeof(double) ? "not a number"
            : type == typeof(string) ? "not text"
            : "not readable";
    }
}
