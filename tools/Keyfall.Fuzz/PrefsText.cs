using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Keyfall.Fuzz;

/// <summary>One stored value as the file holds it: its type letter ("i", "f", "s") and its text.</summary>
public readonly record struct StoredValue(string Kind, string Text)
{
    public static StoredValue Int(int v) => new("i", v.ToString(CultureInfo.InvariantCulture));
    public static StoredValue Float(float v) => new("f", v.ToString("R", CultureInfo.InvariantCulture));
    public static StoredValue Str(string v) => new("s", v);
    public override string ToString() => Kind + ":" + (Text.Length > 60 ? Text[..60] + "…" : Text);
}

/// <summary>
/// The fuzzer's own reading and writing of the preference file, kept apart from the game's so the
/// two can be checked against each other: a strict reader that takes a file only when every byte
/// of it is a whole entry of the right form, and a writer in the game's layout.
/// </summary>
public static class PrefsText
{
    /// <summary>The entries of a wholly sound file, or null when anything in it is off.</summary>
    public static Dictionary<string, StoredValue>? ReadStrict(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 64 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var values = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Object) return null;
                var members = p.Value.EnumerateObject().ToList();
                if (members.Count != 1) return null;
                var m = members[0];
                StoredValue v;
                if (m.Name == "i" && m.Value.ValueKind == JsonValueKind.Number && m.Value.TryGetInt32(out int i)) v = StoredValue.Int(i);
                else if (m.Name == "f" && m.Value.ValueKind == JsonValueKind.String
                    && float.TryParse(m.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f)) v = StoredValue.Float(f);
                else if (m.Name == "s" && m.Value.ValueKind == JsonValueKind.String) v = StoredValue.Str(m.Value.GetString()!);
                else return null;
                if (!values.TryAdd(p.Name, v)) return null; // a key twice
            }
            return values;
        }
        catch (JsonException) { return null; }
        catch (ArgumentException) { return null; }
        catch (InvalidOperationException) { return null; }
    }

    /// <summary>The file for these entries, laid out as the game writes it (keys in ordinal order, an entry to a line).</summary>
    public static byte[] Write(IReadOnlyDictionary<string, StoredValue> values)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in values.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(k);
                if (v.Kind == "i") w.WriteNumber("i", int.Parse(v.Text, CultureInfo.InvariantCulture));
                else w.WriteString(v.Kind, v.Text);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Where each entry of a file written by <see cref="Write"/> lies: from the line feed before it
    /// to the line feed after its comma, so damage anywhere in that stretch counts against it.
    /// </summary>
    public static Dictionary<string, (int From, int To)> EntrySpans(byte[] file, IEnumerable<string> keys)
    {
        var spans = new Dictionary<string, (int, int)>(StringComparer.Ordinal);
        string text = Encoding.UTF8.GetString(file);
        foreach (var key in keys)
        {
            string head = JsonSerializer.Serialize(key, new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.Default }) + ": {";
            int at = text.IndexOf("\n  " + head, StringComparison.Ordinal);
            if (at < 0) continue;
            int close = text.IndexOf("\n  }", at + 1, StringComparison.Ordinal);
            int end = text.IndexOf('\n', close + 1);
            if (end < 0) end = text.Length;
            spans[key] = (Encoding.UTF8.GetByteCount(text[..at]), Encoding.UTF8.GetByteCount(text[..end]) + 1);
        }
        return spans;
    }
}
