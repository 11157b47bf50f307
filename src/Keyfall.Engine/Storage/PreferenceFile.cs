using System.Globalization;
using System.Text.Json;

namespace Keyfall.Engine.Storage;

/// <summary>
/// The preference file's form: one JSON object, an entry per key (<c>"key": {"i": 5}</c>, with
/// <c>"f"</c> for a float kept as its exact text and <c>"s"</c> for a string), keys in ordinal
/// order, each entry starting its own line.
/// <para>
/// Reading goes entry by entry, so one damaged entry costs that entry and not the whole store: a
/// broken entry is skipped to the next line that starts an entry, and everything that parses is
/// kept. Lines are a safe place to start again because a JSON string never spans a line.
/// </para>
/// </summary>
internal static class PreferenceFile
{
    /// <summary>
    /// The longest string (or key) the store keeps, in characters. The JSON writer refuses a value
    /// of about 166 million characters; this stays far below that, and far above any record the
    /// game keeps (a level record is some tens of kilobytes).
    /// </summary>
    public const int MaxStringLength = 16 * 1024 * 1024;

    /// <summary>The most bytes an entry holding a kept string can take: six to a character when every one is escaped.</summary>
    private const long MaxEntryBytes = 6L * MaxStringLength + 64;

    /// <summary>How much of the file the JSON writer holds before passing it on to the stream.</summary>
    private const int WriteChunkBytes = 64 * 1024;

    /// <summary>
    /// Writes the entries to <paramref name="stream"/> a piece at a time, so a large store is never
    /// held twice in memory (a whole-file buffer of a 24 MB store would mean full collections,
    /// which pause the main thread as well).
    /// </summary>
    public static void Serialize(KeyValuePair<string, PreferenceValue>[] entries, Stream stream)
    {
        Array.Sort(entries, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        foreach (var (key, v) in entries)
        {
            w.WriteStartObject(key);
            switch (v.Kind)
            {
                case PreferenceKind.Int: w.WriteNumber("i", v.I); break;
                case PreferenceKind.Float: w.WriteString("f", v.F.ToString("R", CultureInfo.InvariantCulture)); break;
                default: w.WriteString("s", v.S); break;
            }
            w.WriteEndObject();
            if (w.BytesPending >= WriteChunkBytes) w.Flush();
        }
        w.WriteEndObject();
        w.Flush();
    }

    public static PreferenceFileContents Read(byte[] bytes)
    {
        var result = new PreferenceFileContents();
        int pos = SkipSpace(bytes, 0);
        bool resyncing = false;
        if (pos < bytes.Length && bytes[pos] == (byte)'{') pos++;
        else
        {
            result.BrokenFrame = true;
            resyncing = true;
        }

        while (true)
        {
            pos = SkipSpace(bytes, pos);
            if (pos >= bytes.Length)
            {
                result.BrokenFrame = true; // cut short: the closing brace never came
                return result;
            }
            byte c = bytes[pos];
            if (c == (byte)'}' && SkipSpace(bytes, pos + 1) >= bytes.Length) return result;

            int lineStart = pos;
            var entry = c == (byte)'"' ? ReadEntry(bytes, pos, resyncing) : default;
            if (entry.Kind == EntryKind.Refused && Array.IndexOf(bytes, (byte)'\n', lineStart, entry.End - lineStart) >= 0)
            {
                // A refused value over several lines may have run on over the entries after it
                // (a closing brace turned into a comma makes one object of the rest of the
                // file), so reading starts again on the next line rather than after the value.
                result.Dropped.Add($"{entry.Key} ({entry.Reason})");
                result.BrokenFrame = true;
                resyncing = true;
                pos = NextLine(bytes, lineStart + 1);
                continue;
            }
            if (entry.Kind is EntryKind.Read or EntryKind.Refused)
            {
                if (entry.Kind == EntryKind.Read) result.Values[entry.Key!] = entry.Value;
                else result.Dropped.Add($"{entry.Key} ({entry.Reason})");
                resyncing = false;
                pos = SkipSpace(bytes, entry.End);
                if (pos < bytes.Length && bytes[pos] == (byte)',') { pos++; continue; }
                if (pos < bytes.Length && bytes[pos] == (byte)'}') continue;
                lineStart = pos; // something else follows the entry: look for the next one
                if (pos < bytes.Length && bytes[pos] == (byte)'"')
                {
                    // A lost comma: what follows may well be the next entry, so it is tried as one.
                    result.BrokenFrame = true;
                    resyncing = true;
                    continue;
                }
            }
            else if (entry.Key is not null) result.Dropped.Add($"{entry.Key} (damaged)");

            result.BrokenFrame = true;
            resyncing = true;
            pos = NextLine(bytes, lineStart + 1);
        }
    }

    private enum EntryKind : byte { NotEntry, Broken, Read, Refused }

    private readonly record struct Entry(EntryKind Kind, string? Key, PreferenceValue Value, int End, string? Reason);

    /// <summary>
    /// One entry starting at <paramref name="pos"/> (on its key's opening quote). While looking
    /// for a place to start again, only a line of the shape <c>"key": {</c> counts as an entry,
    /// so the inner lines of a broken entry are passed over rather than taken for entries.
    /// </summary>
    private static Entry ReadEntry(byte[] bytes, int pos, bool resyncing)
    {
        string? key = null;
        try
        {
            var keyReader = new Utf8JsonReader(bytes.AsSpan(pos));
            if (!keyReader.Read() || keyReader.TokenType != JsonTokenType.String) return new Entry(EntryKind.Broken, null, default, 0, null);
            key = keyReader.GetString();
            int p = SkipSpace(bytes, pos + (int)keyReader.BytesConsumed);
            if (p >= bytes.Length || bytes[p] != (byte)':') return new Entry(resyncing ? EntryKind.NotEntry : EntryKind.Broken, resyncing ? null : key, default, 0, null);
            p = SkipSpace(bytes, p + 1);
            if (resyncing && (p >= bytes.Length || bytes[p] != (byte)'{')) return new Entry(EntryKind.NotEntry, null, default, 0, null);

            var valueReader = new Utf8JsonReader(bytes.AsSpan(p));
            if (!valueReader.Read()) return new Entry(EntryKind.Broken, key, default, 0, null);
            // An entry too big to hold even a string the store keeps is refused unread, so a huge
            // value costs one pass over its bytes, not a copy and a decoded string besides.
            var sizer = valueReader;
            sizer.Skip();
            if (sizer.BytesConsumed > MaxEntryBytes)
                return new Entry(EntryKind.Refused, key, default, p + (int)sizer.BytesConsumed, $"{sizer.BytesConsumed} bytes, longer than the store keeps");
            using var doc = JsonDocument.ParseValue(ref valueReader);
            int end = p + (int)valueReader.BytesConsumed;
            var problem = Interpret(key!, doc.RootElement, out var value);
            return problem is null
                ? new Entry(EntryKind.Read, key, value, end, null)
                : new Entry(EntryKind.Refused, key, default, end, problem);
        }
        catch (JsonException)
        {
            return new Entry(EntryKind.Broken, key, default, 0, null);
        }
        catch (InvalidOperationException)
        {
            return new Entry(EntryKind.Broken, key, default, 0, null);
        }
    }

    /// <summary>Why an entry whose JSON is sound still cannot be kept, or null when it can.</summary>
    private static string? Interpret(string key, JsonElement e, out PreferenceValue value)
    {
        value = default;
        if (key.Length > MaxStringLength) return "the key is too long";
        if (e.ValueKind != JsonValueKind.Object) return "not an object";
        // The store writes one typed value an entry; more means the entry ran on into others.
        int members = 0;
        foreach (var _ in e.EnumerateObject()) members++;
        if (members > 1) return "more than one value";
        if (e.TryGetProperty("i", out var i))
        {
            if (i.ValueKind != JsonValueKind.Number || !i.TryGetInt32(out int n)) return "not a 32-bit integer";
            value = new PreferenceValue(PreferenceKind.Int, n, 0, null);
            return null;
        }
        if (e.TryGetProperty("f", out var f))
        {
            if (f.ValueKind != JsonValueKind.String
                || !float.TryParse(f.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float x))
                return "not a float";
            value = new PreferenceValue(PreferenceKind.Float, 0, x, null);
            return null;
        }
        if (e.TryGetProperty("s", out var s))
        {
            if (s.ValueKind != JsonValueKind.String) return "not a string";
            var text = s.GetString() ?? string.Empty;
            if (text.Length > MaxStringLength) return $"a string of {text.Length} characters, longer than the store keeps";
            value = new PreferenceValue(PreferenceKind.String, 0, 0, text);
            return null;
        }
        return "no value";
    }

    private static int SkipSpace(byte[] b, int i)
    {
        while (i < b.Length && (b[i] == (byte)' ' || b[i] == (byte)'\n' || b[i] == (byte)'\r' || b[i] == (byte)'\t')) i++;
        return i;
    }

    private static int NextLine(byte[] b, int from)
    {
        if (from >= b.Length) return b.Length;
        int nl = Array.IndexOf(b, (byte)'\n', from);
        return nl < 0 ? b.Length : nl + 1;
    }
}
