namespace Quorrel.Engine.Rendering;

/// <summary>The kinds of encoded picture the renderer can decode.</summary>
public enum ImageFileType { Unknown, Png, Jpeg }

/// <summary>Reads the type and pixel size of an encoded PNG or JPEG from its header, without decoding it, so
/// that a picture too large to hold is refused before any pixel memory is taken.</summary>
public static class ImageFile
{
    /// <summary>Longest side accepted for decoding, in pixels.</summary>
    public const int MaxSide = 4096;

    /// <summary>Most pixels accepted for decoding (16 MB of RGBA).</summary>
    public const long MaxPixels = 4L * 1024 * 1024;

    static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The file's type and size; false when it is neither a PNG nor a JPEG with a readable size.</summary>
    public static bool TryReadHeader(ReadOnlySpan<byte> data, out ImageFileType type, out int width, out int height)
    {
        type = ImageFileType.Unknown;
        width = height = 0;
        if (data.Length >= 24 && data[..8].SequenceEqual(PngSignature) && data.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            width = BigEndian32(data[16..]);
            height = BigEndian32(data[20..]);
            type = ImageFileType.Png;
            return width > 0 && height > 0;
        }
        if (data.Length >= 4 && data[0] == 0xFF && data[1] == 0xD8)
        {
            // Walk the segments to the first start-of-frame; each step moves forward, so the walk ends.
            int i = 2;
            while (i + 4 <= data.Length)
            {
                if (data[i] != 0xFF) return false;
                byte marker = data[i + 1];
                if (marker == 0xFF) { i++; continue; }
                if (marker is 0xD8 or 0x01 || marker is >= 0xD0 and <= 0xD7) { i += 2; continue; }
                int length = (data[i + 2] << 8) | data[i + 3];
                if (length < 2) return false;
                bool startOfFrame = marker is >= 0xC0 and <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC);
                if (startOfFrame)
                {
                    if (i + 9 > data.Length) return false;
                    height = (data[i + 5] << 8) | data[i + 6];
                    width = (data[i + 7] << 8) | data[i + 8];
                    type = ImageFileType.Jpeg;
                    return width > 0 && height > 0;
                }
                i += 2 + length;
            }
        }
        return false;
    }

    /// <summary>Whether a picture of this size may be decoded.</summary>
    public static bool IsSizeAllowed(int width, int height) =>
        width > 0 && height > 0 && width <= MaxSide && height <= MaxSide && (long)width * height <= MaxPixels;

    static int BigEndian32(ReadOnlySpan<byte> b)
    {
        uint v = ((uint)b[0] << 24) | ((uint)b[1] << 16) | ((uint)b[2] << 8) | b[3];
        return v > int.MaxValue ? -1 : (int)v;
    }
}
