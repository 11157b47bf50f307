/*
 * Packs glyphs of made-up sizes with FontFace.PackAtlas and checks the atlas and the rectangles it
 * returns. The glyph images are built in managed memory and pinned for the call, while the results
 * come back as raw pointers that the test must free itself. Geometry is checked for each glyph and
 * pair; pixels are checked through the last glyph, the one that carries data.
 */
using Keyfall.Desktop.Text;
using Raylib_cs;

namespace Keyfall.Desktop.Tests.Text;

public sealed unsafe class FontAtlasTests
{
    private const int Padding = 4;

    [Theory]
    // A few wide glyphs (the case raylib's own guess lost), a page of them, and narrow Latin ones.
    [InlineData(1, 72, 80)]
    [InlineData(3, 66, 78)]
    [InlineData(5, 70, 84)]
    [InlineData(7, 64, 90)]
    [InlineData(12, 72, 80)]
    [InlineData(300, 70, 82)]
    [InlineData(95, 30, 60)]
    public void Every_glyph_gets_its_own_place_inside_the_atlas(int count, int width, int height)
    {
        var glyphs = new GlyphInfo[count];
        // Sizes differ a little from glyph to glyph: with 72 by 80, glyph 8 is 71 by 77. A
        // rectangle handed to the wrong glyph is therefore likely to fail the size checks.
        for (int i = 0; i < count; i++)
            glyphs[i].Image = new Image { Width = width - i % 7, Height = height - i % 5 };
        // One glyph carries pixels, to see them land where its place says.
        var ink = new byte[glyphs[count - 1].Image.Width * glyphs[count - 1].Image.Height];
        Array.Fill(ink, (byte)200);
        Image atlas;
        Rectangle* recs;
        fixed (byte* inkData = ink)
        fixed (GlyphInfo* g = glyphs)
        {
            // This pointer is valid only while ink is pinned, so the packer has to be done with
            // the pixels before the fixed block ends. The other glyphs keep null data, which the
            // packer must accept.
            g[count - 1].Image.Data = inkData;
            atlas = FontFace.PackAtlas(g, count, Padding, out recs);
        }
        try
        {
            Assert.True(IsPowerOfTwo(atlas.Width) && IsPowerOfTwo(atlas.Height), $"{atlas.Width}×{atlas.Height}");
            Assert.Equal(PixelFormat.UncompressedGrayAlpha, atlas.Format);
            for (int i = 0; i < count; i++)
            {
                var r = recs[i];
                Assert.Equal(glyphs[i].Image.Width, (int)r.Width);
                Assert.Equal(glyphs[i].Image.Height, (int)r.Height);
                Assert.True(r.X >= Padding && r.Y >= Padding && r.X + r.Width + Padding <= atlas.Width && r.Y + r.Height + Padding <= atlas.Height,
                    $"glyph {i} at {r.X},{r.Y} is outside the {atlas.Width}×{atlas.Height} atlas");
                for (int j = 0; j < i; j++)
                {
                    var o = recs[j];
                    // The rectangles leave out the padding, so neighbours must be two paddings
                    // apart, 8 pixels, on at least one axis.
                    bool apart = r.X >= o.X + o.Width + 2 * Padding || o.X >= r.X + r.Width + 2 * Padding ||
                                 r.Y >= o.Y + o.Height + 2 * Padding || o.Y >= r.Y + r.Height + 2 * Padding;
                    Assert.True(apart, $"glyphs {j} and {i} overlap");
                }
            }
            var pixels = (byte*)atlas.Data;
            var last = recs[count - 1];
            // Gray-alpha takes two bytes per pixel, hence the doubling. One pixel right and down
            // from the corner lies inside the glyph.
            int inside = (((int)last.Y + 1) * atlas.Width + (int)last.X + 1) * 2;
            // The ink value 200 arrives as alpha, with gray at 255. Pixel 0 lies in the outer
            // padding, so its alpha stays 0.
            Assert.Equal((255, 200), (pixels[inside], pixels[inside + 1]));
            Assert.Equal((255, 0), (pixels[0], pixels[1]));
        }
        finally
        {
            Raylib.MemFree(atlas.Data);
            Raylib.MemFree(recs);
        }
    }

    /// <summary>
    /// A power of two has a single bit set, so clearing the lowest one leaves 0: 64 &amp; 63 is 0,
    /// while 96 &amp; 95 is 64. The first test keeps 0 and negatives out.
    /// </summary>
    private static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;
}
