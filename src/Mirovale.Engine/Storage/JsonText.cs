using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Mirovale.Engine;

/// <summary>Clean-ups of JSON text read from disk before it is turned into objects.</summary>
public static class JsonText
{
    private static readonly JsonDocumentOptions DocumentOptions = new() { MaxDepth = 64 };

    /// <summary>
    /// The text with every object's repeated member names reduced to the last occurrence (in the place
    /// of the first), the way a reader that overwrites would see it. <paramref name="duplicates"/> gets
    /// the path of each repeated member ("listBoss", "ink.Level", "listMisstion[2].Id"). Text without
    /// repeats comes back unchanged (comments, where <paramref name="options"/> allow them, are dropped
    /// from rewritten text). Throws <see cref="JsonException"/> for text that is not JSON.
    /// </summary>
    public static string LastMemberWins(string text, List<string> duplicates, JsonDocumentOptions? options = null)
    {
        using var doc = JsonDocument.Parse(text, options ?? DocumentOptions);
        int before = duplicates.Count;
        FindDuplicates(doc.RootElement, "", duplicates);
        if (duplicates.Count == before) return text;

        var buffer = new ArrayBufferWriter<byte>(text.Length);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, SkipValidation = false }))
            WriteLastWins(doc.RootElement, writer);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void FindDuplicates(JsonElement e, string path, List<string> duplicates)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in e.EnumerateObject())
            {
                var childPath = path.Length == 0 ? p.Name : path + "." + p.Name;
                if (!seen.Add(p.Name) && !duplicates.Contains(childPath)) duplicates.Add(childPath);
                FindDuplicates(p.Value, childPath, duplicates);
            }
        }
        else if (e.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var item in e.EnumerateArray()) FindDuplicates(item, $"{path}[{i++}]", duplicates);
        }
    }

    private static void WriteLastWins(JsonElement e, Utf8JsonWriter writer)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var order = new List<string>();
                var last = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
                foreach (var p in e.EnumerateObject())
                {
                    if (!last.ContainsKey(p.Name)) order.Add(p.Name);
                    last[p.Name] = p.Value;
                }
                writer.WriteStartObject();
                foreach (var name in order)
                {
                    writer.WritePropertyName(name);
                    WriteLastWins(last[name], writer);
                }
                writer.WriteEndObject();
                break;
            case JsonValueKind.Array:
                writer.WriteStartArray();
                foreach (var item in e.EnumerateArray()) WriteLastWins(item, writer);
                writer.WriteEndArray();
                break;
            default:
                e.WriteTo(writer);
                break;
        }
    }
}
