/*
 * Turns PNG files into plain RGB bytes and back. Reading walks the chunks, joins the compressed
 * bodies, inflates them and undoes each row's filter; writing filters the rows, deflates them and
 * wraps the result in chunks with checksums. Both directions predict bytes with the same Paeth
 * function, so a change to it affects files read as well as files written. RgbImage carries the
 * pixels and has no alpha, so an RGBA file loses its fourth channel on reading.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Keyfall.ColourCheck;

/// <summary>An 8-bit RGB picture, row by row from the top.</summary>
public sealed class RgbImage
{
    public RgbImage(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 3];
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>
    /// Offset of the red byte, with green and blue after it: at width 10, (3, 2) gives (20 + 3) * 3
    /// = 69. An x equal to Width lands on the next row, so callers keep x in range.
    /// </summary>
    public int Index(int x, int y) => (y * Width + x) * 3;
}

/// <summary>
/// Reads and writes the PNGs the window's screenshots are: 8 bits a channel, RGB or RGBA, not
/// interlaced. Written by hand so the check runs on the processor alone, with no window library.
/// </summary>
public static class Png
{
    private static readonly byte[] s_signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    public static RgbImage Read(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(s_signature))
            throw new InvalidDataException($"{path} is not a PNG");
        int width = 0, height = 0, channels = 0;
        // The image data may be split over several IDAT chunks that form a single zlib stream, so
        // the bodies are joined before inflating.
        using var idat = new MemoryStream();
        // Starts past the 8-byte signature. A chunk is its body plus 12 bytes: length, type and
        // checksum, 4 each.
        for (int at = 8; at + 8 <= data.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(data, at + 4, 4);
            if (length < 0 || at + 12 + length > data.Length) throw new InvalidDataException($"{path}: a chunk runs past the end");
            var body = data.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                byte depth = body[8], colourType = body[9], interlace = body[12];
                channels = colourType switch { 2 => 3, 6 => 4, _ => 0 };
                if (depth != 8 || channels == 0 || interlace != 0)
                    throw new InvalidDataException($"{path}: only 8-bit RGB or RGBA, not interlaced, is read (depth {depth}, colour type {colourType}, interlace {interlace})");
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            at += 12 + length;
        }
        if (width <= 0 || height <= 0) throw new InvalidDataException($"{path}: no image header");

        int stride = width * channels;
        // Each row has its filter number in front: 2 RGB pixels by 3 rows take (6 + 1) * 3 = 21
        // bytes.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
            z.ReadExactly(raw);

        var image = new RgbImage(width, height);
        // Starts as zeros, which the filters expect above the first row; the two buffers then swap
        // after each row.
        var prev = new byte[stride];
        var row = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            raw.AsSpan(y * (stride + 1) + 1, stride).CopyTo(row);
            for (int i = 0; i < stride; i++)
            {
                // Left comes from bytes already restored in this row, so i must ascend.
                int left = i >= channels ? row[i - channels] : 0, up = prev[i], upLeft = i >= channels ? prev[i - channels] : 0;
                // The cast wraps modulo 256, as the filters need: 200 + 100 gives 44.
                row[i] = (byte)(row[i] + filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"{path}: unknown row filter {filter}"),
                });
            }
            for (int x = 0; x < width; x++)
            {
                int o = image.Index(x, y);
                image.Pixels[o] = row[x * channels];
                image.Pixels[o + 1] = row[x * channels + 1];
                image.Pixels[o + 2] = row[x * channels + 2];
            }
            (prev, row) = (row, prev);
        }
        return image;
    }

    public static void Write(string path, RgbImage image)
    {
        int stride = image.Width * 3;
        using var packed = new MemoryStream();
        // Disposing the compressor writes its last bytes, so packed is complete only after this
        // block.
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var line = new byte[stride + 1];
            line[0] = 4; // every row Paeth-filtered: screenshots of flat shading pack far smaller
            for (int y = 0; y < image.Height; y++)
            {
                for (int i = 0; i < stride; i++)
                {
                    int at = y * stride + i;
                    // Predicts from the unfiltered pixels, since those are what a reader will have
                    // rebuilt by then.
                    int left = i >= 3 ? image.Pixels[at - 3] : 0, up = y > 0 ? image.Pixels[at - stride] : 0;
                    int upLeft = i >= 3 && y > 0 ? image.Pixels[at - stride - 3] : 0;
                    line[i + 1] = (byte)(image.Pixels[at] - Paeth(left, up, upLeft));
                }
                z.Write(line);
            }
        }

        // Opened only after packing, so a failure before this point leaves an existing file
        // untouched.
        using var file = File.Create(path);
        file.Write(s_signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), image.Height);
        header[8] = 8;
        // Colour type 2 is RGB; the three bytes left at zero include "not interlaced".
        header[9] = 2;
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", Array.Empty<byte>());
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20, 12 the
    /// target is 18, so b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream s, string type, byte[] body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        s.Write(word);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(body);
        // The checksum covers type and body but not the length; it starts from all ones and is
        // inverted once at the end.
        uint crc = Crc(Crc(0xFFFFFFFF, typeBytes), body) ^ 0xFFFFFFFF;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    private static readonly uint[] s_crcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    /// <summary>
    /// Returns the running value uninverted, so calls can be chained.
    /// </summary>
    private static uint Crc(uint crc, byte[] bytes)
    {
        foreach (byte b in bytes) crc = s_crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
