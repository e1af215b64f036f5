using System.Numerics;
using System.Text;
using CarpetRails.Engine.UI;

namespace CarpetRails.Engine.Raylib;

/// <summary>
/// The game's text face, rasterised at a few sizes with every character the game shows, and the
/// library's built-in font when no face is found. Draws and measures text for the UI.
/// </summary>
public sealed class FontSet : ITextMeasurer, IDisposable
{
    private static readonly int[] AtlasSizes = [18, 30, 48, 72];
    private readonly List<RlFont> _fonts = new();
    private readonly bool _builtIn;

    public string FontPath { get; }
    public bool IsBuiltIn => _builtIn;
    public static int[] Codepoints { get; } = BuildCodepoints();

    private FontSet(string path, List<RlFont> fonts, bool builtIn)
    {
        FontPath = path;
        _fonts = fonts;
        _builtIn = builtIn;
    }

    /// <summary>Loads the face at <paramref name="path"/>; a missing or unreadable file gives the built-in font, logged once.</summary>
    public static FontSet Load(string path, EngineLog log = null)
    {
        if (!string.IsNullOrEmpty(path) && File.Exists(path) && FontFileCheck.LooksLikeFont(path))
        {
            var fonts = new List<RlFont>();
            foreach (int size in AtlasSizes)
            {
                RlFont f = RL.LoadFontEx(path, size, Codepoints, Codepoints.Length);
                // A file that is not a font comes back empty, or as the library's default font.
                if (f.Texture.Id == 0 || f.GlyphCount == 0 || f.Texture.Id == RL.GetFontDefault().Texture.Id)
                {
                    foreach (RlFont loaded in fonts) RL.UnloadFont(loaded);
                    fonts.Clear();
                    break;
                }
                RL.SetTextureFilter(f.Texture, Raylib_cs.TextureFilter.Bilinear);
                fonts.Add(f);
            }
            if (fonts.Count > 0) return new FontSet(path, fonts, false);
        }
        log?.Write(LogLevel.Warning, string.IsNullOrEmpty(path)
            ? "No TrueType font found on this computer; text uses the built-in font."
            : $"Font {path} could not be loaded; text uses the built-in font.");
        return new FontSet(null, [RL.GetFontDefault()], true);
    }

    public static FontSet LoadSystemFont(EngineLog log = null) => Load(FontLocator.Find(), log);

    /// <summary>The rasterised size that looks sharpest at <paramref name="fontSize"/> pixels.</summary>
    private RlFont For(float fontSize)
    {
        if (_builtIn) return _fonts[0];
        for (int i = 0; i < _fonts.Count; i++)
            if (_fonts[i].BaseSize >= fontSize * 0.95f) return _fonts[i];
        return _fonts[^1];
    }

    private float Spacing(float fontSize) => _builtIn ? fontSize / 10f : 0f;

    public unsafe float MeasureWidth(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text)) return 0f;
        fixed (byte* p = Utf8(text)) return RL.MeasureTextEx(For(fontSize), (sbyte*)p, fontSize, Spacing(fontSize)).X;
    }

    // The library wants UTF-8 with an end mark; the texts of the screen are the same from frame to frame,
    // so each is turned into bytes once rather than on every draw (no garbage a frame).
    private readonly Dictionary<string, byte[]> _utf8 = new(StringComparer.Ordinal);

    private byte[] Utf8(string text)
    {
        if (_utf8.TryGetValue(text, out byte[] bytes)) return bytes;
        if (_utf8.Count >= 4096) _utf8.Clear();
        bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(text) + 1];
        System.Text.Encoding.UTF8.GetBytes(text, bytes);
        _utf8[text] = bytes;
        return bytes;
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    /// <summary>Draws one line with its top-left corner at <paramref name="topLeft"/> (library coordinates, y down).</summary>
    public unsafe void Draw(string text, Vector2 topLeft, float fontSize, RlColor color)
    {
        if (string.IsNullOrEmpty(text)) return;
        // Centre the glyph box inside the line height the layout reserved.
        var at = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y + fontSize * 0.1f));
        fixed (byte* p = Utf8(text)) RL.DrawTextEx(For(fontSize), (sbyte*)p, at, fontSize, Spacing(fontSize), color);
    }

    /// <summary>True when every character of <paramref name="text"/> has its own glyph in the loaded face.</summary>
    public bool HasGlyphs(string text)
    {
        RlFont f = For(30);
        foreach (Rune r in text.EnumerateRunes())
        {
            if (r.Value == '?' || char.IsWhiteSpace((char)Math.Min(r.Value, 0xFFFF))) continue;
            if (RL.GetGlyphIndex(f, r.Value) == RL.GetGlyphIndex(f, '?')) return false;
        }
        return true;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 383; c++) list.Add(c);                   // Latin-1 and Latin Extended-A (Turkish ğ ı ş İ)
        list.AddRange([0x0192, 0x01A0, 0x01A1, 0x01AF, 0x01B0, 0x0218, 0x0219, 0x021A, 0x021B]);
        list.AddRange([0x02C6, 0x02C7, 0x02DA, 0x02DC]);
        for (int c = 0x2010; c <= 0x2027; c++) list.Add(c);             // dashes, quotes, bullet, ellipsis
        list.AddRange([0x2030, 0x2039, 0x203A, 0x20AC, 0x20BA, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715]);
        return list.ToArray();
    }

    public void Dispose()
    {
        if (_builtIn) return;
        foreach (RlFont f in _fonts) RL.UnloadFont(f);
        _fonts.Clear();
    }
}
