using System.Buffers.Binary;
using Keyfall.Engine.Logging;
using Raylib_cs;

namespace Keyfall.Desktop.Text;

/// <summary>
/// One system font face turned into a raylib font holding only the glyphs asked for so far.
/// Asking for a glyph it lacks marks it for a reload with the larger set at the next
/// <see cref="Refresh"/>; whole small scripts are asked for at once so reloads stay rare.
/// </summary>
internal sealed unsafe class FontFace : IDisposable
{
    public const int BaseSize = 64;

    private readonly SortedSet<int> _wanted = new();
    private readonly Dictionary<int, int> _glyphIndex = new();
    private byte[]? _data;
    private bool _dataFailed;
    private Font _font;
    private bool _loaded;
    private bool _dirty;

    public FontFace(string lang, FontFaceInfo info)
    {
        Lang = lang;
        Info = info;
    }

    public string Lang { get; }
    public FontFaceInfo Info { get; }
    public Font Font => _font;
    public bool Usable => !_dataFailed;

    /// <summary>
    /// The em square as a share of the line raylib sizes the glyphs to (ascent to descent), and
    /// the baseline's place in that line. Faces differ a lot here (CJK and Thai faces have tall
    /// lines), so the text renderer uses them to give every face the same em and baseline.
    /// </summary>
    public float EmPerLine { get; private set; } = 1f;
    public float AscentPerLine { get; private set; } = 0.8f;

    public bool Covers(int codepoint) => !_dataFailed && Info.Coverage.Contains(codepoint);

    /// <summary>Asks for a glyph (and the rest of its small script) to be in the font.</summary>
    public void Want(int codepoint)
    {
        if (_wanted.Contains(codepoint)) return;
        foreach (var (start, end) in BlocksLoadedWhole)
        {
            if (codepoint < start || codepoint > end) continue;
            for (int c = start; c <= end; c++)
                if (Info.Coverage.Contains(c)) _wanted.Add(c);
        }
        _wanted.Add(codepoint);
        _dirty = true;
    }

    // Latin, Cyrillic, Thai and the Vietnamese letters are small enough to load in one go.
    private static readonly (int, int)[] BlocksLoadedWhole =
    {
        (0x20, 0x7E), (0xA0, 0x24F), (0x300, 0x36F), (0x400, 0x45F), (0x490, 0x4FF), (0xE00, 0xE7F), (0x1EA0, 0x1EFF), (0x2010, 0x2027),
    };

    public void Refresh()
    {
        if (!_dirty || _dataFailed) return;
        _dirty = false;
        if (_data is null)
        {
            _data = ReadFaceData();
            if (_data is null) return;
            ReadMetrics(_data);
        }
        var codepoints = _wanted.ToArray();
        var font = Build(codepoints);
        if (font is null)
        {
            _dataFailed = true;
            return;
        }
        if (_loaded) Raylib.UnloadFont(_font);
        _font = font.Value;
        _loaded = true;
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
        _glyphIndex.Clear();
        for (int i = 0; i < _font.GlyphCount; i++) _glyphIndex[_font.Glyphs[i].Value] = i;
    }

    /// <summary>
    /// The face's glyphs as a raylib font, rendered the way raylib's own loader renders them, with
    /// two differences. The atlas is sized from the glyphs' real widths and heights: raylib guesses
    /// it from the total width alone, and for a handful of wide glyphs (a few Hangul letters taken
    /// from a Japanese face) the guess came out too small and those glyphs were lost. And the atlas
    /// gets its smaller sizes (for small text) on the processor before it is uploaded: a software
    /// renderer took up to a third of a second to make them from the uploaded texture.
    /// Null when the face gives no glyphs.
    /// </summary>
    private Font? Build(int[] codepoints)
    {
        const int padding = 4; // raylib's own padding for TrueType glyphs
        GlyphInfo* glyphs;
        fixed (byte* data = _data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, _data!.Length, BaseSize, cps, codepoints.Length, FontType.Default);
        if (glyphs is null) return null;
        var atlas = PackAtlas(glyphs, codepoints.Length, padding, out var recs);
        Raylib.ImageMipmaps(&atlas);
        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = codepoints.Length,
            GlyphPadding = padding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
        if (texture.Id != 0) return font;
        Raylib.UnloadFont(font);
        return null;
    }

    /// <summary>
    /// Lays the glyphs in rows, in order, into the smallest power-of-two atlas that holds them, as
    /// white pixels whose alpha is the glyph's coverage (the form raylib's own atlas takes).
    /// </summary>
    internal static Image PackAtlas(GlyphInfo* glyphs, int count, int padding, out Rectangle* recs)
    {
        long area = 0;
        int widest = 0;
        for (int i = 0; i < count; i++)
        {
            int w = glyphs[i].Image.Width + 2 * padding, h = glyphs[i].Image.Height + 2 * padding;
            area += (long)w * h;
            widest = Math.Max(widest, w);
        }
        int width = 64;
        while (width < widest + 2 * padding || (long)width * width < area * 3 / 2) width *= 2;

        recs = (Rectangle*)Raylib.MemAlloc((uint)(Math.Max(count, 1) * sizeof(Rectangle)));
        int x = padding, y = padding, rowHeight = 0;
        for (int i = 0; i < count; i++)
        {
            int w = glyphs[i].Image.Width, h = glyphs[i].Image.Height;
            if (x + w + padding > width)
            {
                x = padding;
                y += rowHeight + 2 * padding;
                rowHeight = 0;
            }
            recs[i] = new Rectangle(x, y, w, h);
            x += w + 2 * padding;
            rowHeight = Math.Max(rowHeight, h);
        }
        int height = 1;
        while (height < y + rowHeight + padding) height *= 2;

        // White everywhere, so filtered edges and smaller sizes do not darken.
        var pixels = (byte*)Raylib.MemAlloc((uint)(width * height * 2));
        for (int p = 0; p < width * height; p++) pixels[2 * p] = 255;
        for (int i = 0; i < count; i++)
        {
            var img = glyphs[i].Image;
            if (img.Data is null) continue;
            var src = (byte*)img.Data;
            int rx = (int)recs[i].X, ry = (int)recs[i].Y;
            for (int gy = 0; gy < img.Height; gy++)
                for (int gx = 0; gx < img.Width; gx++)
                    pixels[((ry + gy) * width + rx + gx) * 2 + 1] = src[gy * img.Width + gx];
        }
        return new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
    }

    public bool TryGlyph(int codepoint, out int index)
    {
        if (_loaded && _glyphIndex.TryGetValue(codepoint, out index)) return true;
        index = -1;
        return false;
    }

    /// <summary>
    /// The face's bytes as a single font. raylib reads only the first face of a file, so a face
    /// inside a collection (.ttc) gets its table directory copied to the front of a copy of the
    /// file; the directory's offsets count from the file's start, so the tables stay valid.
    /// </summary>
    private byte[]? ReadFaceData()
    {
        try
        {
            var bytes = File.ReadAllBytes(Info.File);
            if (bytes.Length < 12 || BinaryPrimitives.ReadUInt32BigEndian(bytes) != 0x74746366) return bytes; // not 'ttcf'
            int count = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(8));
            if (Info.Index < 0 || Info.Index >= count) throw new InvalidDataException("face index outside the collection");
            int dir = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(12 + 4 * Info.Index));
            int tables = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(dir + 4));
            int dirLength = 12 + 16 * tables;
            uint firstTable = uint.MaxValue;
            for (int t = 0; t < tables; t++)
                firstTable = Math.Min(firstTable, BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(dir + 12 + 16 * t + 8)));
            if (firstTable < dirLength) throw new InvalidDataException("tables start inside the directory");
            var copy = (byte[])bytes.Clone();
            Buffer.BlockCopy(bytes, dir, copy, 0, dirLength);
            return copy;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentOutOfRangeException)
        {
            Log.Warning($"Font {Info.File} ({Info.Index}) cannot be read: {ex.Message}");
            _dataFailed = true;
            return null;
        }
    }

    /// <summary>Units per em from 'head', ascender and descender from 'hhea', as stb_truetype reads them.</summary>
    private void ReadMetrics(byte[] data)
    {
        try
        {
            int tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
            int head = -1, hhea = -1;
            for (int t = 0; t < tables; t++)
            {
                var rec = data.AsSpan(12 + 16 * t);
                uint tag = BinaryPrimitives.ReadUInt32BigEndian(rec);
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
                if (tag == 0x68656164) head = offset;      // 'head'
                else if (tag == 0x68686561) hhea = offset; // 'hhea'
            }
            if (head < 0 || hhea < 0) return;
            float upem = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(head + 18));
            float asc = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 4));
            float desc = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 6));
            if (upem <= 0 || asc - desc <= 0) return;
            EmPerLine = upem / (asc - desc);
            AscentPerLine = asc / (asc - desc);
        }
        catch (ArgumentOutOfRangeException)
        {
            // A truncated table keeps the plain sizes.
        }
    }

    public void Dispose()
    {
        if (_loaded) Raylib.UnloadFont(_font);
        _loaded = false;
    }
}
