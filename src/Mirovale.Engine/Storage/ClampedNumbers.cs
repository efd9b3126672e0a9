using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Mirovale.Engine;

/// <summary>
/// Serializer settings for files the game reads back: a number beyond what its member's type can hold
/// (a float of 1e39, an int of 3e9) is read as the nearest value the type can hold instead of failing
/// the whole file or turning into infinity, and each such member is reported. Floats that became
/// infinite in memory are written as the largest finite value, so the file stays plain numbers.
/// </summary>
public static class ClampedNumbers
{
    [ThreadStatic] private static List<string>? _report;

    /// <summary>Adds the clamping readers and writers to every int and float member the resolver describes.</summary>
    public static IJsonTypeInfoResolver WithClamping(this IJsonTypeInfoResolver resolver) =>
        resolver.WithAddedModifier(static info =>
        {
            if (info.Kind != JsonTypeInfoKind.Object) return;
            foreach (var p in info.Properties)
            {
                var member = info.Type.Name + "." + p.Name;
                if (p.PropertyType == typeof(float)) p.CustomConverter = new FloatConverter(member);
                else if (p.PropertyType == typeof(int)) p.CustomConverter = new IntConverter(member);
            }
        });

    /// <summary>Runs a read, collecting a line for each clamped member into <paramref name="report"/>.</summary>
    public static T Collect<T>(List<string> report, Func<T> read)
    {
        var outer = _report;
        _report = report;
        try { return read(); }
        finally { _report = outer; }
    }

    private static void Report(string member, string raw, string value) =>
        _report?.Add($"{member} {raw} is beyond what it can hold; read as {value}");

    private static string Raw(ref Utf8JsonReader reader) =>
        reader.HasValueSequence ? "(a long number)" : System.Text.Encoding.UTF8.GetString(reader.ValueSpan);

    private sealed class FloatConverter(string member) : JsonConverter<float>
    {
        public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            double d;
            if (reader.TokenType == JsonTokenType.String)
            {
                var s = reader.GetString();
                if (s == "NaN") return float.NaN;
                if (s == "Infinity") d = double.PositiveInfinity;
                else if (s == "-Infinity") d = double.NegativeInfinity;
                else throw new JsonException($"{member}: \"{s}\" is not a number");
            }
            else if (reader.TokenType != JsonTokenType.Number || !reader.TryGetDouble(out d))
                throw new JsonException($"{member}: expected a number");
            // Judged after rounding: "3.4028235E+38", float.MaxValue as written, is above it as a double.
            if (float.IsInfinity((float)d))
            {
                float clamped = d > 0 ? float.MaxValue : -float.MaxValue;
                Report(member, reader.TokenType == JsonTokenType.String ? reader.GetString()! : Raw(ref reader), clamped.ToString("R", CultureInfo.InvariantCulture));
                return clamped;
            }
            return (float)d;
        }

        public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options)
        {
            if (float.IsNaN(value)) writer.WriteStringValue("NaN");
            else if (float.IsInfinity(value)) writer.WriteNumberValue(value > 0 ? float.MaxValue : -float.MaxValue);
            else writer.WriteNumberValue(value);
        }
    }

    private sealed class IntConverter(string member) : JsonConverter<int>
    {
        public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.Number) throw new JsonException($"{member}: expected a whole number");
            if (reader.TryGetInt32(out int i)) return i;
            if (!reader.TryGetDouble(out double d)) throw new JsonException($"{member}: expected a whole number");
            if (d > int.MaxValue || d < int.MinValue)
            {
                int clamped = d > 0 ? int.MaxValue : int.MinValue;
                Report(member, Raw(ref reader), clamped.ToString(CultureInfo.InvariantCulture));
                return clamped;
            }
            if (d == Math.Floor(d)) return (int)d; // 1e5 and 7.0 are whole numbers too
            // A fraction within range ("gold": 12.5) is not something the game writes: the file is not ours.
            throw new JsonException($"{member}: {Raw(ref reader)} is not a whole number");
        }

        public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
    }
}
