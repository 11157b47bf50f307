using System.IO.Compression;
using Keyfall.ColourCheck;
using Keyfall.Engine.Rendering;

namespace Keyfall.Tests.Field.Templates;

/// <summary>
/// The nine colours stay apart for players with a colour-vision deficiency, and the ruler that
/// says so is the published one.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class ColourVisionTests
{
    private static readonly Lazy<IReadOnlyList<RoomLight>> s_rooms = new(LitLooks.RoomLights);

    [Theory]
    [InlineData(Vision.Normal)]
    [InlineData(Vision.Protanopia)]
    [InlineData(Vision.Deuteranopia)]
    [InlineData(Vision.Tritanopia)]
    public void No_two_of_the_nine_colours_are_hard_to_tell_apart_in_any_room(Vision vision)
    {
        // A shade changed in ColorLooks that brings two colours together for any of these eyes,
        // in any room's light, on the front or the top of a piece, fails here by name.
        var tooClose = LitLooks.Closest(s_rooms.Value, vision).Where(p => p.DeltaE < ColourVision.HardToTell).ToList();
        Assert.True(tooClose.Count == 0, string.Join("; ", tooClose.Select(p =>
            $"{p.A}/{p.B} ΔE00 {p.DeltaE:0.0} in room {p.Room + 1} on the {p.Face} face")));
    }

    [Fact]
    public void The_colours_stay_apart_from_the_wood_and_the_warm_room()
    {
        var onWood = LitLooks.Closest(s_rooms.Value, Vision.Normal, withSurroundings: true)
            .Where(p => LitLooks.SurroundingNames.Contains(p.B) && p.DeltaE < ColourVision.HardToTell).ToList();
        Assert.True(onWood.Count == 0, string.Join("; ", onWood.Select(p => $"{p.A} on the {p.B}: ΔE00 {p.DeltaE:0.0}")));
    }

    [Fact]
    public void Every_room_is_measured_in_its_own_light()
    {
        // Were a room built without its sun, the check would quietly measure the default light.
        var rooms = s_rooms.Value;
        Assert.Equal(Keyfall.Field.RoomTemplates.RoomCount, rooms.Count);
        Assert.All(rooms, r =>
        {
            Assert.NotEqual(DrawList.DefaultLightColor, r.Color);
            Assert.True(r.Direction.Y < -0.3f, $"room {r.Room + 1}'s sun does not shine down: {r.Direction}");
        });
        Assert.True(rooms.Select(r => (r.Color, r.Ambient)).Distinct().Count() > 1, "every room has the same light");
    }

    // Sharma, Wu and Dalal (2005), pairs chosen for the parts of the formula that are easy to get
    // wrong: the chroma weighting of blues, hue angles either side of 0°/360°, a large difference,
    // and near-black.
    [Theory]
    [InlineData(50, 2.6772, -79.7751, 50, 0, -82.7485, 2.0425)]
    [InlineData(50, -1.3802, -84.2814, 50, 0, -82.7485, 1.0000)]
    [InlineData(50, 0, 0, 50, -1, 2, 2.3669)]
    [InlineData(50, 2.49, -0.001, 50, -2.49, 0.0009, 7.1792)]
    [InlineData(50, 2.49, -0.001, 50, -2.49, 0.0011, 7.2195)]
    [InlineData(50, -0.001, 2.49, 50, 0.0009, -2.49, 4.8045)]
    [InlineData(50, 2.5, 0, 73, 25, -18, 27.1492)]
    [InlineData(60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644)]
    [InlineData(22.7233, 20.0904, -46.6940, 23.0331, 14.9730, -42.5619, 2.0373)]
    [InlineData(2.0776, 0.0795, -1.1350, 0.9033, -0.0636, -0.5514, 0.9082)]
    public void CIEDE2000_gives_the_published_differences_either_way_round(double l1, double a1, double b1, double l2, double a2, double b2, double expected)
    {
        var p = new Lab(l1, a1, b1);
        var q = new Lab(l2, a2, b2);
        Assert.Equal(expected, ColourVision.DeltaE00(p, q), 4);
        Assert.Equal(expected, ColourVision.DeltaE00(q, p), 4);
    }

    [Theory]
    [InlineData(1.0, 1.0, 1.0, 100.0, 0.0, 0.0)]
    [InlineData(1.0, 0.0, 0.0, 53.24, 80.09, 67.20)]
    [InlineData(0.0, 0.0, 1.0, 32.30, 79.19, -107.86)]
    [InlineData(0.5, 0.5, 0.5, 53.39, 0.0, 0.0)]
    public void Screen_colours_convert_to_their_known_CIELAB_values(double r, double g, double b, double l, double a, double bb)
    {
        var lab = ColourVision.ToLab(r, g, b);
        Assert.Equal(l, lab.L, 1);
        Assert.Equal(a, lab.A, 1);
        Assert.Equal(bb, lab.B, 1);
    }

    [Theory]
    [InlineData(Vision.Protanopia)]
    [InlineData(Vision.Deuteranopia)]
    [InlineData(Vision.Tritanopia)]
    public void A_deficiency_leaves_greys_grey(Vision vision)
    {
        foreach (double v in new[] { 0.0, 0.2, 0.5, 0.8, 1.0 })
        {
            var (r, g, b) = ColourVision.Simulate(vision, v, v, v);
            Assert.Equal(v, r, 2);
            Assert.Equal(v, g, 2);
            Assert.Equal(v, b, 2);
        }
    }

    // Textbook confusions: a protanope sees a strong red as dark as a dark olive, a deuteranope
    // cannot tell a green from a red of the same lightness, and a tritanope mixes a sky blue with
    // a mint green. Each pair is obvious to everyone else.
    [Theory]
    [InlineData("#D01010", "#4A4A10", Vision.Protanopia)]
    [InlineData("#3E9A3E", "#B07A3A", Vision.Deuteranopia)]
    [InlineData("#5AB4E6", "#5AC8A0", Vision.Tritanopia)]
    public void Each_deficiency_merges_its_own_confusion_pair_and_only_that(string x, string y, Vision confused)
    {
        var a = Hex(x);
        var b = Hex(y);
        Assert.True(ColourVision.DeltaE00(Vision.Normal, a, b) > 20, "the pair is plain to normal vision");
        Assert.True(ColourVision.DeltaE00(confused, a, b) < 6, $"{confused} still tells {x} from {y}: {ColourVision.DeltaE00(confused, a, b):0.0}");
        // The two red-green losses share most of their confusions, so only the blue-yellow one is
        // held to seeing a red-green pair, and the red-green ones to seeing a blue-yellow pair.
        static bool RedGreen(Vision v) => v is Vision.Protanopia or Vision.Deuteranopia;
        foreach (var other in ColourVision.All.Where(v => v != Vision.Normal && RedGreen(v) != RedGreen(confused)))
            Assert.True(ColourVision.DeltaE00(other, a, b) > 12, $"{other} should still tell {x} from {y}: {ColourVision.DeltaE00(other, a, b):0.0}");
    }

    private static (double R, double G, double B) Hex(string hex)
    {
        var c = Keyfall.Engine.Mathx.ColorF.FromHex(hex);
        return (c.R, c.G, c.B);
    }

    [Fact]
    public void A_picture_comes_back_from_a_PNG_as_it_went_in_whatever_row_filters_the_file_uses()
    {
        var dir = Directory.CreateTempSubdirectory("keyfall-png-");
        try
        {
            var image = new RgbImage(37, 23);
            new Random(7).NextBytes(image.Pixels);
            var path = Path.Combine(dir.FullName, "round.png");
            Png.Write(path, image);
            Assert.Equal(image.Pixels, Png.Read(path).Pixels);

            // A screenshot writer picks a filter a row and may keep an alpha channel: one RGBA
            // picture with every filter, packed by hand.
            var rgba = new byte[4 * 2 * 4];
            new Random(8).NextBytes(rgba);
            var filtered = new List<byte>();
            for (int y = 0; y < 4; y++)
            {
                byte filter = (byte)(y + 1); // Sub, Up, Average, Paeth
                filtered.Add(filter);
                for (int i = 0; i < 8; i++)
                {
                    int at = y * 8 + i;
                    int left = i >= 4 ? rgba[at - 4] : 0, up = y > 0 ? rgba[at - 8] : 0, upLeft = i >= 4 && y > 0 ? rgba[at - 12] : 0;
                    int p = left + up - upLeft, pa = Math.Abs(p - left), pb = Math.Abs(p - up), pc = Math.Abs(p - upLeft);
                    int predictor = filter switch { 1 => left, 2 => up, 3 => (left + up) / 2, _ => pa <= pb && pa <= pc ? left : pb <= pc ? up : upLeft };
                    filtered.Add((byte)(rgba[at] - predictor));
                }
            }
            var file = Path.Combine(dir.FullName, "rgba.png");
            File.WriteAllBytes(file, HandMadePng(2, 4, filtered.ToArray()));
            var read = Png.Read(file);
            for (int px = 0; px < 8; px++)
                Assert.Equal(rgba.AsSpan(px * 4, 3).ToArray(), read.Pixels.AsSpan(px * 3, 3).ToArray());
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_file_that_is_not_a_readable_PNG_is_refused_with_its_reason()
    {
        var dir = Directory.CreateTempSubdirectory("keyfall-png-");
        try
        {
            var text = Path.Combine(dir.FullName, "notes.png");
            File.WriteAllText(text, "not a picture");
            Assert.Contains("is not a PNG", Assert.Throws<InvalidDataException>(() => Png.Read(text)).Message);

            var grey = Path.Combine(dir.FullName, "grey.png");
            File.WriteAllBytes(grey, HandMadePng(1, 1, new byte[] { 0, 128 }, colourType: 0));
            Assert.Contains("only 8-bit RGB or RGBA", Assert.Throws<InvalidDataException>(() => Png.Read(grey)).Message);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>A PNG from already-filtered rows; the reader does not check CRCs, so they are left zero.</summary>
    private static byte[] HandMadePng(int width, int height, byte[] filteredRows, byte colourType = 6)
    {
        using var s = new MemoryStream();
        s.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = colourType;
        Chunk("IHDR", header);
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(filteredRows);
        Chunk("IDAT", packed.ToArray());
        Chunk("IEND", Array.Empty<byte>());
        return s.ToArray();

        void Chunk(string type, byte[] body)
        {
            var len = new byte[4];
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
            s.Write(len);
            s.Write(System.Text.Encoding.ASCII.GetBytes(type));
            s.Write(body);
            s.Write(new byte[4]);
        }
    }
}
