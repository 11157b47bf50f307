using System.Diagnostics;
using System.Globalization;

namespace Keyfall.Desktop.Text;

/// <summary>One face of a font file (a collection holds several) and the characters it has.</summary>
internal sealed record FontFaceInfo(string File, int Index, string Family, CharacterRanges Coverage);

/// <summary>
/// Asks fontconfig (the fc-match tool) for the system's fonts: the main sans-serif face and one
/// face for each script the game's languages need. A face is kept for a script only when it
/// really covers that script's sample letter, because fc-match answers something for any query.
/// </summary>
internal static class FontConfig
{
    /// <summary>Scripts the game's texts use beyond Latin, with a letter each face must have.</summary>
    public static readonly (string Lang, int Sample)[] Scripts =
    {
        ("ru", 'Д'), ("vi", 'ế'), ("th", 'ก'), ("ja", 'あ'), ("ko", '한'), ("zh-cn", '们'), ("zh-tw", '們'),
    };

    // Written by any query thread that finds no fontconfig; the others then stop asking.
    private static volatile bool s_available = true;

    public static bool Available { get => s_available; private set => s_available = value; }

    private static Task<List<(string Lang, FontFaceInfo Face)>>? s_finding;

    /// <summary>
    /// Starts finding the faces on worker threads, every query at once: one after the other the
    /// sixteen queries cost a third of a second of start-up. Called early (before the window is
    /// made) so the answer is ready when the text renderer asks; calling it again changes nothing.
    /// </summary>
    public static void BeginFindFaces() => s_finding ??= Task.Run(FindFacesNow);

    /// <summary>The main face, then one per script (no repeats), in fallback order.</summary>
    public static List<(string Lang, FontFaceInfo Face)> FindFaces()
    {
        BeginFindFaces();
        var found = s_finding!.GetAwaiter().GetResult();
        s_finding = null; // a later call asks fontconfig again rather than share this list
        return found;
    }

    private static List<(string Lang, FontFaceInfo Face)> FindFacesNow()
    {
        // Bold first, the plain face when there is no bold one; both asked at once.
        Task<FontFaceInfo?> Ask(string pattern) => Task.Run(() => Match(pattern));
        var main = (Bold: Ask("sans-serif:bold"), Plain: Ask("sans-serif"));
        var scripts = Scripts.Select(s => (s.Lang, s.Sample, Bold: Ask($"sans-serif:bold:lang={s.Lang}"), Plain: Ask($"sans-serif:lang={s.Lang}"))).ToArray();

        var result = new List<(string, FontFaceInfo)>();
        var mainFace = main.Bold.Result ?? main.Plain.Result;
        if (mainFace is not null && mainFace.Coverage.Contains('A')) result.Add(("", mainFace));
        foreach (var (lang, sample, bold, plain) in scripts)
        {
            var face = bold.Result ?? plain.Result;
            if (face is null || !face.Coverage.Contains(sample)) continue;
            if (result.Any(r => r.Item2.File == face.File && r.Item2.Index == face.Index)) continue;
            result.Add((lang, face));
        }
        return result;
    }

    /// <summary>The best face for a character no face so far has, or null.</summary>
    public static FontFaceInfo? MatchCharacter(int codepoint)
    {
        var face = Match($"sans-serif:charset={codepoint.ToString("x", CultureInfo.InvariantCulture)}");
        return face is not null && face.Coverage.Contains(codepoint) ? face : null;
    }

    private static FontFaceInfo? Match(string pattern)
    {
        if (!Available) return null;
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}\n%{index}\n%{family}\n%{charset}\n");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null) return null;
            // Its complaints (a broken config file, say) are read and dropped, so a full pipe never stalls it.
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit(5000);
            var lines = output.Split('\n');
            if (lines.Length < 4 || string.IsNullOrWhiteSpace(lines[0]) || !File.Exists(lines[0])) return null;
            int index = int.TryParse(lines[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : 0;
            var family = lines[2].Split(',')[0];
            return new FontFaceInfo(lines[0], index, family, CharacterRanges.Parse(lines[3]));
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No fontconfig on this machine: the caller falls back to raylib's own font.
            Available = false;
            return null;
        }
    }
}

/// <summary>Sorted ranges of codepoints, as fontconfig writes a face's charset ("20-7e a0-17f 2c7").</summary>
internal sealed class CharacterRanges
{
    private readonly int[] _starts;
    private readonly int[] _ends;

    private CharacterRanges(int[] starts, int[] ends)
    {
        _starts = starts;
        _ends = ends;
    }

    public static CharacterRanges Parse(string text)
    {
        var ranges = new List<(int, int)>();
        foreach (var part in text.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var dash = part.IndexOf('-');
            var a = dash < 0 ? part : part[..dash];
            var b = dash < 0 ? part : part[(dash + 1)..];
            if (int.TryParse(a, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var s) &&
                int.TryParse(b, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var e) && e >= s)
                ranges.Add((s, e));
        }
        ranges.Sort();
        return new CharacterRanges(ranges.Select(r => r.Item1).ToArray(), ranges.Select(r => r.Item2).ToArray());
    }

    public bool Contains(int codepoint)
    {
        int i = Array.BinarySearch(_starts, codepoint);
        if (i >= 0) return true;
        i = ~i - 1;
        return i >= 0 && codepoint <= _ends[i];
    }
}
