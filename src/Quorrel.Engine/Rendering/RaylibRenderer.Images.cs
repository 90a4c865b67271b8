using System.Diagnostics.CodeAnalysis;
using Quorrel.Engine.Core;
using Raylib_cs;

namespace Quorrel.Engine.Rendering;

public sealed unsafe partial class RaylibRenderer
{
    /// <inheritdoc />
    public bool TryDecodeImage(ReadOnlySpan<byte> encoded, [NotNullWhen(true)] out Texture? texture) => DecodeImage(encoded, out texture);

    /// <summary>Decodes a PNG or JPEG with raylib's image loader into a new texture (row 0 at the bottom); needs no window.</summary>
    /// <remarks>The header is read first, so a picture over the size limit is refused before raylib allocates it.</remarks>
    public static bool DecodeImage(ReadOnlySpan<byte> encoded, [NotNullWhen(true)] out Texture? texture)
    {
        texture = null;
        if (!ImageFile.TryReadHeader(encoded, out var type, out int w, out int h) || !ImageFile.IsSizeAllowed(w, h)) return false;
        ReadOnlySpan<byte> fileType = type == ImageFileType.Png ? ".png\0"u8 : ".jpg\0"u8;
        Image img;
        fixed (byte* ft = fileType)
        fixed (byte* data = encoded)
            img = Raylib.LoadImageFromMemory((sbyte*)ft, data, encoded.Length);
        if (img.Data == null || img.Width <= 0 || img.Height <= 0) return false;
        try
        {
            if (!ImageFile.IsSizeAllowed(img.Width, img.Height)) return false;
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var result = new Texture(img.Width, img.Height) { Name = "decoded" };
            var source = new ReadOnlySpan<Color32>(img.Data, img.Width * img.Height);
            var pixels = result.Pixels;
            // raylib's rows run top to bottom; the engine's start at the bottom.
            for (int y = 0; y < img.Height; y++)
                source.Slice((img.Height - 1 - y) * img.Width, img.Width).CopyTo(pixels.Slice(y * img.Width, img.Width));
            result.Apply();
            texture = result;
            return true;
        }
        finally { Raylib.UnloadImage(img); }
    }
}
