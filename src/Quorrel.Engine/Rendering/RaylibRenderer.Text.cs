using System.Diagnostics;
using System.Numerics;
using System.Text;
using Quorrel.Engine.Core;
using Raylib_cs;
using Color = Quorrel.Engine.Core.Color;

namespace Quorrel.Engine.Rendering;

public sealed unsafe partial class RaylibRenderer
{
    /// <summary>Glyphs are rasterised once at this size and scaled (with mipmaps) for every text size.</summary>
    const int FontBaseSize = 96;

    sealed class FontFace
    {
        public Font Font;
        public bool Owned;
        public bool IsBuiltIn;
        public readonly int[] Latin = new int[256];
    }

    FontFace regular = null!;
    FontFace? bold;
    byte[] utf8 = new byte[256];

    /// <summary>Path of the regular UI font, or null when the built-in pixel font is used.</summary>
    public string? FontPath { get; private set; }

    /// <summary>Path of the bold UI font, or null when bold text is drawn twice with an offset.</summary>
    public string? BoldFontPath { get; private set; }

    /// <summary>A face found by fontconfig and its glyphs rasterised into an atlas image: the part of loading
    /// a font that needs no window (null image: no file, or it could not be read).</summary>
    sealed class FacePrefetch
    {
        public string? Path;
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Image Atlas;

        public bool HasImage => Glyphs != null;

        public void Free()
        {
            if (!HasImage) return;
            Raylib.UnloadImage(Atlas);
            Raylib.UnloadFontData(Glyphs, fontCodepoints.Length);
            Raylib.MemFree(Recs);
            Glyphs = null;
            Recs = null;
        }
    }

    static Task<FacePrefetch>? regularPrefetch, boldPrefetch;

    /// <summary>Starts finding and rasterising the UI fonts on worker threads (hosts call it before opening the
    /// window, so that the work overlaps the window's creation; the first renderer takes the result).</summary>
    public static void PrefetchFonts()
    {
        regularPrefetch ??= Task.Run(static () => Prefetch("sans"));
        boldPrefetch ??= Task.Run(static () => Prefetch("sans:bold"));
    }

    void LoadFonts()
    {
        PrefetchFonts();
        var regularFace = regularPrefetch!.Result;
        var boldFace = boldPrefetch!.Result;
        regularPrefetch = boldPrefetch = null;
        FontPath = regularFace.Path;
        regular = UploadFace(regularFace) ?? BuiltInFace();
        if (regular.IsBuiltIn)
        {
            if (FontPath != null) Log.Warning($"Font '{FontPath}' could not be loaded; using the built-in font.");
            else Log.Warning("No system font found (fc-match sans); using the built-in font.");
            FontPath = null;
        }
        if (boldFace.Path != null && boldFace.Path != FontPath && !regular.IsBuiltIn)
        {
            bold = UploadFace(boldFace);
            BoldFontPath = bold != null ? boldFace.Path : null;
        }
        boldFace.Free();
    }

    /// <summary>Largest font file read; a system font is a few hundred kilobytes.</summary>
    const long MaxFontFileBytes = 64L << 20;

    /// <summary>Raylib's padding around each glyph in the atlas (what its own TTF loading uses).</summary>
    const int GlyphPadding = 4;

    /// <summary>Any thread: the glyphs raylib's TTF loading would bake (same size, codepoints, padding and packing).</summary>
    static FacePrefetch Prefetch(string pattern)
    {
        var face = new FacePrefetch { Path = FindFont(pattern) };
        if (face.Path == null) return face;
        byte[] bytes;
        try
        {
            if (new FileInfo(face.Path).Length > MaxFontFileBytes) return face;
            bytes = File.ReadAllBytes(face.Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return face; }
        int count = fontCodepoints.Length;
        fixed (byte* data = bytes)
        fixed (int* cps = fontCodepoints)
        {
            var glyphs = Raylib.LoadFontData(data, bytes.Length, FontBaseSize, cps, count, FontType.Default);
            if (glyphs == null) return face;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, FontBaseSize, GlyphPadding, 0);
            // Text is drawn from the atlas only: the per-glyph copies would sit in memory unused.
            for (int i = 0; i < count; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }
            face.Glyphs = glyphs;
            face.Recs = recs;
            face.Atlas = atlas;
            if (atlas.Data == null || recs == null) face.Free();
            else face.Atlas = WithMipmaps(atlas, UsedHeight(recs, count, atlas.Height));
        }
        return face;
    }

    /// <summary>Rows of the atlas that hold glyphs. Raylib sizes the atlas to a power of two and fills it from
    /// the top, so the rest is empty; cutting at a multiple of 128 rows keeps every mip level down to 1/128
    /// scale texel for texel what the whole atlas would give.</summary>
    internal static int UsedHeight(Rectangle* recs, int count, int height)
    {
        float bottom = 0f;
        for (int i = 0; i < count; i++) bottom = MathF.Max(bottom, recs[i].Y + recs[i].Height);
        int used = ((int)MathF.Ceiling(bottom) + GlyphPadding + 127) / 128 * 128;
        return Math.Clamp(used, 1, height);
    }

    /// <summary>The top <paramref name="height"/> rows of the atlas with their whole mipmap chain, each level the
    /// 2x2 average of the one above (what the driver's own generation gives), built here so that the window's
    /// thread does not wait for it. An atlas in another format than raylib's gray-alpha is returned as it is
    /// and gets its mipmaps on upload.</summary>
    internal static Image WithMipmaps(Image atlas, int height)
    {
        if (atlas.Data == null || atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Mipmaps > 1) return atlas;
        int levels = 1, w = atlas.Width, h = height;
        long bytes = (long)w * h * 2;
        while (w > 1 || h > 1)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            bytes += (long)w * h * 2;
            levels++;
        }
        if (bytes > int.MaxValue) return atlas;
        var dst = (byte*)Raylib.MemAlloc((uint)bytes);
        if (dst == null) return atlas;
        w = atlas.Width;
        h = height;
        Buffer.MemoryCopy(atlas.Data, dst, bytes, (long)w * h * 2);
        byte* src = dst;
        for (int level = 1; level < levels; level++)
        {
            int sw = w, sh = h;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            byte* next = src + (long)sw * sh * 2;
            for (int y = 0; y < h; y++)
            {
                byte* row0 = src + (long)Math.Min(2 * y, sh - 1) * sw * 2;
                byte* row1 = src + (long)Math.Min(2 * y + 1, sh - 1) * sw * 2;
                byte* o = next + (long)y * w * 2;
                for (int x = 0; x < w; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1) * 2, x1 = Math.Min(2 * x + 1, sw - 1) * 2;
                    o[2 * x] = (byte)((row0[x0] + row0[x1] + row1[x0] + row1[x1] + 2) >> 2);
                    o[2 * x + 1] = (byte)((row0[x0 + 1] + row0[x1 + 1] + row1[x0 + 1] + row1[x1 + 1] + 2) >> 2);
                }
            }
            src = next;
        }
        var result = atlas;
        result.Data = dst;
        result.Height = height;
        result.Mipmaps = levels;
        Raylib.UnloadImage(atlas);
        return result;
    }

    /// <summary>Main thread, window open: the atlas becomes the face's mipmapped texture.</summary>
    static FontFace? UploadFace(FacePrefetch prefetched)
    {
        if (!prefetched.HasImage) return null;
        var f = new Font
        {
            BaseSize = FontBaseSize,
            GlyphCount = fontCodepoints.Length,
            GlyphPadding = GlyphPadding,
            Glyphs = prefetched.Glyphs,
            Recs = prefetched.Recs,
            Texture = Raylib.LoadTextureFromImage(prefetched.Atlas),
        };
        Raylib.UnloadImage(prefetched.Atlas);
        prefetched.Glyphs = null;
        prefetched.Recs = null;
        if (f.Texture.Id == 0 || !Raylib.IsFontValid(f))
        {
            Raylib.UnloadFont(f);
            return null;
        }
        if (f.Texture.Mipmaps <= 1) Raylib.GenTextureMipmaps(&f.Texture);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        var face = new FontFace { Font = f, Owned = true };
        FillLatin(face);
        return face;
    }

    static readonly int[] fontCodepoints = BuildCodepoints();

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        // Typographic extras UI texts commonly use.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605, 0x2713]);
        return list.ToArray();
    }

    /// <summary>A font file from fontconfig for <paramref name="pattern"/>, or null.</summary>
    static string? FindFont(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            string path = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { p.Kill(); return null; }
            if (path.Length == 0 || !File.Exists(path)) return null;
            var ext = Path.GetExtension(path).ToLowerInvariant();
            return ext is ".ttf" or ".otf" ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    static FontFace BuiltInFace()
    {
        var face = new FontFace { Font = Raylib.GetFontDefault(), IsBuiltIn = true };
        FillLatin(face);
        return face;
    }

    static void FillLatin(FontFace face)
    {
        for (int c = 0; c < 256; c++) face.Latin[c] = Raylib.GetGlyphIndex(face.Font, c < 32 ? '?' : c);
    }

    static int GlyphIndex(FontFace face, int codepoint) =>
        codepoint < 256 ? face.Latin[codepoint] : Raylib.GetGlyphIndex(face.Font, codepoint);

    void UnloadFonts()
    {
        if (regular is { Owned: true }) Raylib.UnloadFont(regular.Font);
        if (bold is { Owned: true }) Raylib.UnloadFont(bold.Font);
        bold = null;
    }

    FontFace FaceFor(bool wantBold) => wantBold && bold != null ? bold : regular;

    /// <summary>Raylib's letter spacing for a face at a size: none for TTF faces, a tenth of the size for the pixel font.</summary>
    static float Spacing(FontFace face, float size) => face.IsBuiltIn ? size / 10f : 0f;

    /// <summary>Encodes the text as a NUL-terminated UTF-8 string into the reused buffer; returns its byte length.</summary>
    int EncodeUtf8(string text)
    {
        int max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (utf8.Length < max) utf8 = new byte[Math.Max(max, utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, utf8);
        utf8[n] = 0;
        return n;
    }

    /// <summary>Width of a line in font units (pixels at the base size).</summary>
    static float LineWidth(FontFace face, string text)
    {
        float w = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(text[i], text[++i]);
            int g = GlyphIndex(face, cp);
            var glyph = face.Font.Glyphs[g];
            w += glyph.AdvanceX != 0 ? glyph.AdvanceX : face.Font.Recs[g].Width;
        }
        return w;
    }

    void DrawLabels()
    {
        if (queue.Labels.Count == 0) return;
        CaptureCameraBasis();
        for (int i = 0; i < queue.Labels.Count; i++)
        {
            var label = queue.Labels[i];
            var text = label.Text;
            if (string.IsNullOrEmpty(text)) continue;
            var color = label.Color;
            color = color.WithAlpha(color.A * MathX.Clamp01(label.Alpha));
            if (color.A <= 0.002f) continue;
            var t = label.Transform;
            var pos = t.Position;
            if (!view.Orthographic && Vector3.Dot(pos - view.Position, view.Forward) <= 0f) continue;
            float height = label.CharacterSize * MathF.Abs(t.LossyScale.Y);
            if (height <= 0f) continue;

            var face = FaceFor(label.Bold);
            Vector3 right, up;
            if (label.FaceCamera) { right = view.Right; up = view.Up; }
            else { right = t.Right; up = t.Up; }
            float scale = height / face.Font.BaseSize;
            float width = LineWidth(face, text) * scale;
            float startX = label.Alignment switch
            {
                TextAlignment.Left => 0f,
                TextAlignment.Right => -width,
                _ => -width * 0.5f,
            };
            var topLeft = pos + right * startX + up * (height * 0.5f);
            Rlgl.SetTexture(face.Font.Texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            EmitText(face, text, topLeft, right, up, scale, color);
            if (label.Bold && bold == null) EmitText(face, text, topLeft + right * (height * 0.04f), right, up, scale, color);
            Rlgl.End();
        }
    }

    static void EmitText(FontFace face, string text, Vector3 topLeft, Vector3 right, Vector3 up, float scale, Color color)
    {
        var font = face.Font;
        float texW = font.Texture.Width, texH = font.Texture.Height;
        float pad = font.GlyphPadding;
        float pen = 0f;
        SetColor(color);
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(text[i], text[++i]);
            int g = GlyphIndex(face, cp);
            var glyph = font.Glyphs[g];
            var rec = font.Recs[g];
            if (cp != ' ' && cp != '\t')
            {
                float x0 = pen + (glyph.OffsetX - pad) * scale;
                float y0 = (glyph.OffsetY - pad) * scale;
                float w = (rec.Width + 2f * pad) * scale;
                float h = (rec.Height + 2f * pad) * scale;
                float u0 = (rec.X - pad) / texW, v0 = (rec.Y - pad) / texH;
                float u1 = (rec.X + rec.Width + pad) / texW, v1 = (rec.Y + rec.Height + pad) / texH;
                var tl = topLeft + right * x0 - up * y0;
                var bl = tl - up * h;
                var r = right * w;
                Vertex(tl, u0, v0);
                Vertex(bl, u0, v1);
                Vertex(bl + r, u1, v1);
                Vertex(tl + r, u1, v0);
            }
            pen += (glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width) * scale;
        }
    }
}
