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

    static Task<(string? Regular, string? Bold)>? fontLookup;

    /// <summary>Starts asking fontconfig for the UI fonts on a worker thread (hosts call it before opening
    /// the window, so that the lookups overlap the window's creation).</summary>
    public static void PrefetchFonts() => fontLookup ??= Task.Run(static () => (FindFont("sans"), FindFont("sans:bold")));

    void LoadFonts()
    {
        PrefetchFonts();
        var (regularPath, boldPath) = fontLookup!.Result;
        FontPath = regularPath;
        regular = (FontPath != null ? LoadFace(FontPath) : null) ?? BuiltInFace();
        if (regular.IsBuiltIn)
        {
            if (FontPath != null) Log.Warning($"Font '{FontPath}' could not be loaded; using the built-in font.");
            else Log.Warning("No system font found (fc-match sans); using the built-in font.");
            FontPath = null;
        }
        if (boldPath != null && boldPath != FontPath && !regular.IsBuiltIn)
        {
            bold = LoadFace(boldPath);
            BoldFontPath = bold != null ? boldPath : null;
        }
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

    static FontFace? LoadFace(string path)
    {
        Font f;
        fixed (int* cps = fontCodepoints)
        {
            var bytes = Encoding.UTF8.GetBytes(path + "\0");
            fixed (byte* p = bytes) f = Raylib.LoadFontEx((sbyte*)p, FontBaseSize, cps, fontCodepoints.Length);
        }
        if (!Raylib.IsFontValid(f) || f.GlyphCount == 0) return null;
        Raylib.GenTextureMipmaps(&f.Texture);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        var face = new FontFace { Font = f, Owned = true };
        FillLatin(face);
        return face;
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
            if (!camOrtho && Vector3.Dot(pos - camPosition, camForward) <= 0f) continue;
            float height = label.CharacterSize * MathF.Abs(t.LossyScale.Y);
            if (height <= 0f) continue;

            var face = FaceFor(label.Bold);
            Vector3 right, up;
            if (label.FaceCamera) { right = camRight; up = camUp; }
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
