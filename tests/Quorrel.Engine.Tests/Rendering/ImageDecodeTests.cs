using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;
using Raylib_cs;

namespace Quorrel.Engine.Tests.Rendering;

public sealed class ImageDecodeTests
{
    // A 16 × 32 picture: the top half red, the bottom half blue (large enough for JPEG's blocks; encoding runs
    // on the CPU, no window needed).
    static byte[] Encode(string fileType, int width = 16, int height = 32)
    {
        var img = Raylib.GenImageColor(width, height, new Raylib_cs.Color(0, 0, 255, 255));
        Raylib.ImageDrawRectangle(ref img, 0, 0, width, height / 2, new Raylib_cs.Color(255, 0, 0, 255));
        // raylib encodes JPEG only into files.
        var path = Path.Combine(Path.GetTempPath(), $"quorrel-decode-{Environment.ProcessId}-{Guid.NewGuid():N}{fileType}");
        try
        {
            Assert.True(Raylib.ExportImage(img, path));
            return File.ReadAllBytes(path);
        }
        finally
        {
            Raylib.UnloadImage(img);
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData(".png", ImageFileType.Png)]
    [InlineData(".jpg", ImageFileType.Jpeg)]
    public void The_header_gives_type_and_size_without_decoding(string fileType, ImageFileType expected)
    {
        Assert.True(ImageFile.TryReadHeader(Encode(fileType, 33, 17), out var type, out int w, out int h));
        Assert.Equal((expected, 33, 17), (type, w, h));
    }

    [Fact]
    public void A_picture_that_claims_a_huge_size_or_is_no_picture_is_refused()
    {
        var png = Encode(".png");
        // Rewrite the IHDR size to 30000 × 30000: the header alone must stop it.
        png[16] = 0; png[17] = 0; png[18] = 0x75; png[19] = 0x30;
        png[20] = 0; png[21] = 0; png[22] = 0x75; png[23] = 0x30;
        Assert.True(ImageFile.TryReadHeader(png, out _, out int w, out int h));
        Assert.False(ImageFile.IsSizeAllowed(w, h));
        Assert.False(ImageFile.TryReadHeader("<html>not a picture</html>"u8, out _, out _, out _));
        Assert.False(((IRenderer)new NullRenderer()).TryDecodeImage(Encode(".png"), out _));
    }

    [Fact]
    public void The_window_renderers_decoder_reads_png_and_jpeg_with_the_bottom_row_first()
    {
        // The decoder runs on the CPU, so no window is opened for it.
        foreach (var type in new[] { ".png", ".jpg" })
        {
            Assert.True(RaylibRenderer.DecodeImage(Encode(type), out var t), type);
            Assert.Equal((16, 32), (t.Width, t.Height));
            var bottom = t.GetPixel(4, 3);
            var top = t.GetPixel(4, 28);
            Assert.True(bottom.B > 200 && bottom.R < 60, $"{type} bottom {bottom}");
            Assert.True(top.R > 200 && top.B < 60, $"{type} top {top}");
        }
        var huge = Encode(".png");
        huge[18] = 0x75; huge[19] = 0x30;
        Assert.False(RaylibRenderer.DecodeImage(huge, out _));
    }
}
