using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace Keyfall.Fuzz;

/// <summary>
/// Ways to damage a real, valid input: the damage a disk, an editor, a half-done copy or a hand
/// tweaking a file would do. Every draw comes from the case's own seeded source, so a case is
/// made again exactly from its seed.
/// </summary>
public static class Mutator
{
    /// <summary>Numbers that sit on or past the edges readers tend to get wrong.</summary>
    public static readonly string[] OddNumbers =
    {
        "0", "-1", "1", "2", "-0", "2147483647", "-2147483648", "2147483648", "-2147483649", "4294967296",
        "99999999999999999999999", "1e308", "1e309", "-1e309", "3.4e39", "1.5", "-0.5", "NaN", "Infinity",
        "-Infinity", "0x10", "1_000", "007", "+5", "1e-45", "9", "10", "300", "1000000",
    };

    /// <summary>Texts whose characters readers and printers trip over.</summary>
    public static readonly string[] OddTexts =
    {
        "", " ", "\t", "\0", "\u00e9", "e\u0301", "\u202e", "\u200b", "\ufeff", "\uffff", "\ud800", "\udfff", "😀",
        "\u0663\u0664", "\uff11\uff12", "日本語", "\u2028", "\r", "\r\n", "\\", "\"", "{", "}", "{0}", "{99}", "%s", "null",
        "true", "[]", "{}", "\u0000\u0001\u0002", new string('x', 70_000),
    };

    public static T Pick<T>(Random r, IReadOnlyList<T> from) => from[r.Next(from.Count)];

    /// <summary>A byte-level damage of <paramref name="data"/> and the range of the original it touched.</summary>
    public static (byte[] Bytes, int From, int To, string What) DamageBytes(Random r, byte[] data)
    {
        int n = data.Length;
        int at = n == 0 ? 0 : r.Next(n);
        switch (r.Next(9))
        {
            case 0:
            {
                var b = (byte[])data.Clone();
                if (n > 0) b[at] ^= (byte)(1 << r.Next(8));
                return (b, at, at + 1, $"bit flip at {at}");
            }
            case 1:
            {
                var b = (byte[])data.Clone();
                if (n > 0) b[at] = (byte)r.Next(256);
                return (b, at, at + 1, $"byte {b[Math.Min(at, Math.Max(0, n - 1))]:x2} at {at}");
            }
            case 2:
                return (data[..at], at, n, $"cut at {at} of {n}");
            case 3:
            {
                int len = Math.Min(n - at, 1 + r.Next(64));
                return (Concat(data[..at], data[(at + len)..]), at, at + len, $"{len} bytes gone at {at}");
            }
            case 4:
            {
                var junk = Encoding.UTF8.GetBytes(Pick(r, OddTexts));
                if (r.Next(3) == 0) junk = new[] { (byte)0xC0, (byte)0x80, (byte)0xED, (byte)0xA0, (byte)0x80, (byte)0xFF };
                return (Concat(data[..at], junk, data[at..]), at, at, $"{junk.Length} odd bytes put in at {at}");
            }
            case 5:
            {
                // A line written twice, as a botched merge or a repeated write leaves it.
                var (ls, le) = LineAround(data, at);
                return (Concat(data[..le], data[ls..le], data[le..]), le, le, $"line at {ls} doubled");
            }
            case 6:
            {
                var (ls, le) = LineAround(data, at);
                return (Concat(data[..ls], data[le..]), ls, le, $"line at {ls} gone");
            }
            case 7:
            {
                int depth = 64 + r.Next(20_000);
                var deep = Encoding.ASCII.GetBytes(new string('[', depth) + new string(']', depth));
                return (Concat(data[..at], deep, data[at..]), at, at, $"nesting {depth} deep at {at}");
            }
            default:
            {
                // Zeros over a stretch: what a crash while the disk cached the file leaves behind.
                var b = (byte[])data.Clone();
                int len = Math.Min(n - at, 1 + r.Next(512));
                Array.Clear(b, at, len);
                return (b, at, at + len, $"{len} zero bytes at {at}");
            }
        }
    }

    /// <summary>
    /// A damaged copy of a JSON text: mostly changes a valid reader still takes (a value of the
    /// wrong kind, an odd number, a key gone or doubled, deep nesting), sometimes plain text damage.
    /// </summary>
    public static (string Text, string What) DamageJson(Random r, string json)
    {
        try
        {
            return DamageJsonTree(r, json);
        }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or ArgumentException or InvalidOperationException)
        {
            // Already past what a node tree holds (a key twice, nesting too deep): damaged as text instead.
            return (json.Insert(r.Next(json.Length + 1), Pick(r, OddTexts)), "odd text put in");
        }
    }

    /// <summary>Text as a file holds it: through UTF-8 and back, so what no file can hold (half a surrogate pair) is gone.</summary>
    public static string AsFileText(string text) => Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(text));

    private static (string Text, string What) DamageJsonTree(Random r, string json)
    {
        if (r.Next(4) == 0)
        {
            var (b, _, _, what) = DamageBytes(r, Encoding.UTF8.GetBytes(json));
            return (Encoding.UTF8.GetString(b), what);
        }
        JsonNode? root;
        try { root = JsonNode.Parse(json); }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or ArgumentException or InvalidOperationException)
        {
            // Already past what a node tree holds (a key twice, nesting too deep): damaged as text instead.
            return (json.Insert(r.Next(json.Length + 1), Pick(r, OddTexts)), "odd text put in");
        }
        if (root is null) return ("null", "null");
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        var target = Pick(r, nodes);
        string path = target.GetPath();
        switch (r.Next(8))
        {
            case 0 when target.Parent is not null:
                Replace(target, AsJson(Pick(r, OddNumbers)));
                return (root.ToJsonString(), $"{path} = odd number");
            case 1 when target.Parent is not null:
                Replace(target, r.Next(3) switch { 0 => null, 1 => JsonValue.Create(Pick(r, OddTexts)), _ => new JsonObject() });
                return (root.ToJsonString(), $"{path} of the wrong kind");
            case 2 when target.Parent is JsonObject parent:
                parent.Remove(target.GetPropertyName());
                return (root.ToJsonString(), $"{path} gone");
            case 3 when target.Parent is JsonArray arr:
                arr.Insert(arr.IndexOf(target), target.DeepClone());
                if (r.Next(3) == 0) for (int i = 0; i < 200; i++) arr.Add(target.DeepClone());
                return (root.ToJsonString(), $"{path} repeated");
            case 4 when target.Parent is JsonArray arr:
                arr.Clear();
                return (root.ToJsonString(), $"{path}'s list emptied");
            case 5 when target.Parent is JsonObject:
            {
                // A key written twice: JsonNode keeps one, so the text is edited.
                string text = root.ToJsonString();
                string name = "\"" + target.GetPropertyName() + "\":";
                int at = text.IndexOf(name, StringComparison.Ordinal);
                if (at < 0) break;
                return (text.Insert(at, name + Pick(r, new[] { "0", "-7", "\"x\"", "null", "[]", "{}" }) + ","), $"{path} written twice");
            }
            case 6 when target.Parent is not null:
            {
                // Put in as text: the node writer itself refuses nesting this deep.
                int depth = 10 + r.Next(200);
                Replace(target, JsonValue.Create("\u0001deep"));
                string deep = new string('[', depth) + "1" + new string(']', depth);
                return (root.ToJsonString().Replace("\"\\u0001deep\"", deep, StringComparison.Ordinal), $"{path} nested {depth} deep");
            }
            case 7 when target is JsonValue v && v.TryGetValue(out double d):
                Replace(target, JsonValue.Create(Math.Abs(d) < 1 ? d + r.Next(-3, 4) : -d * r.Next(0, 5)));
                return (root.ToJsonString(), $"{path} changed");
        }
        return (json.Insert(r.Next(json.Length + 1), Pick(r, OddTexts)), "odd text put in");
    }

    /// <summary>The number as a JSON number where the grammar allows it, else as a string.</summary>
    private static JsonNode AsJson(string number)
    {
        try
        {
            if (JsonNode.Parse(number) is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.Number) return v;
        }
        catch (System.Text.Json.JsonException) { }
        return JsonValue.Create(number);
    }

    private static void Replace(JsonNode target, JsonNode? with)
    {
        switch (target.Parent)
        {
            case JsonObject o: o[target.GetPropertyName()] = with; break;
            case JsonArray a: a[a.IndexOf(target)] = with; break;
        }
    }

    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        if (node is JsonObject o) foreach (var (_, v) in o) { if (v is not null) Collect(v, into); }
        else if (node is JsonArray a) foreach (var v in a) { if (v is not null) Collect(v, into); }
    }

    /// <summary>The line holding byte <paramref name="at"/>, from its first byte to past its line feed.</summary>
    public static (int Start, int End) LineAround(byte[] data, int at)
    {
        if (data.Length == 0) return (0, 0);
        at = Math.Clamp(at, 0, data.Length - 1);
        int s = at;
        while (s > 0 && data[s - 1] != (byte)'\n') s--;
        int e = at;
        while (e < data.Length && data[e] != (byte)'\n') e++;
        return (s, Math.Min(data.Length, e + 1));
    }

    public static byte[] Concat(params byte[][] parts)
    {
        var all = new byte[parts.Sum(p => p.Length)];
        int o = 0;
        foreach (var p in parts) { p.CopyTo(all, o); o += p.Length; }
        return all;
    }
}
