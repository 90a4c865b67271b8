using Quorrel.Engine.Rendering;
using Raylib_cs;

namespace Quorrel.Engine.Tests.Rendering;

// The font atlas is trimmed and mipmapped on the CPU (no window needed).
public sealed unsafe class FontAtlasTests
{
    [Theory]
    [InlineData(100f, 1024, 128)]   // one row of glyphs: the first 128 rows
    [InlineData(124f, 1024, 128)]   // its padding still fits
    [InlineData(125f, 1024, 256)]   // the padding below the glyph does not
    [InlineData(600.5f, 1024, 640)]
    [InlineData(1020f, 1024, 1024)] // a full atlas stays whole
    public void The_atlas_keeps_the_rows_that_hold_glyphs_in_steps_of_128(float bottom, int height, int expected)
    {
        Rectangle* recs = stackalloc Rectangle[] { new(4, 4, 30, 40), new(40, bottom - 50f, 20, 50), new(70, 4, 10, 10) };
        Assert.Equal(expected, RaylibRenderer.UsedHeight(recs, 3, height));
    }

    [Fact]
    public void Each_mip_level_is_the_rounded_average_of_the_two_by_two_above_it_over_the_kept_rows()
    {
        // 4 x 8 gray-alpha; the bottom four rows are cut off and must not leak into any level.
        var img = Raylib.GenImageColor(4, 8, new Color(255, 255, 255, 255));
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedGrayAlpha);
        var px = (byte*)img.Data;
        byte[] alpha =
        [
            0, 255, 10, 20,
            255, 255, 30, 41,
            0, 0, 100, 100,
            0, 3, 100, 100,
        ];
        for (int i = 0; i < alpha.Length; i++) px[2 * i + 1] = alpha[i];
        for (int i = alpha.Length; i < 32; i++) px[2 * i + 1] = 77;

        var mips = RaylibRenderer.WithMipmaps(img, 4);
        try
        {
            Assert.Equal((4, 4, 3), (mips.Width, mips.Height, mips.Mipmaps));
            var m = (byte*)mips.Data;
            byte[] level1 = [191, 25, 1, 100]; // (765+2)/4, (101+2)/4, (3+2)/4, 400/4
            byte[] level2 = [79];              // (317+2)/4
            for (int i = 0; i < 4; i++) Assert.Equal(level1[i], m[32 + 2 * i + 1]);
            Assert.Equal(level2[0], m[32 + 8 + 1]);
            for (int i = 0; i < 21; i++) Assert.Equal(255, m[2 * i]); // the gray channel stays white
        }
        finally { Raylib.UnloadImage(mips); }
    }
}
