using System.Numerics;
using Raylib_cs;

namespace RampRider.Host.Rendering;

/// <summary>
/// The shipped fonts, rasterised once: the main font for Latin, Greek, Cyrillic, Hebrew and Arabic (with the joined
/// forms the shaper draws), and a CJK font for the Chinese, Japanese and Korean characters it holds. Glyph look-up
/// and text layout allocate nothing per frame (line breaks are found by index, glyphs drawn one by one).
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    public const string FileName = "DejaVuSans-Bold.ttf";
    public const int BaseSize = 64;
    public const string CjkFileName = "NotoSansCJKsc-Bold-Subset.otf";
    public const int CjkBaseSize = 56;

    private readonly Dictionary<int, int> _index = new();
    private readonly Dictionary<int, int> _cjkIndex = new();
    private bool _cjkLoaded;

    /// <summary>The CJK font (valid once loaded, when its file was found).</summary>
    public Font Cjk { get; private set; }

    /// <summary>Puts right-to-left lines into drawing order with joined letters.</summary>
    public TextShaper Shaper { get; private set; } = new(null);
    private int _fallback;

    public Font Font { get; private set; }
    public bool Loaded { get; private set; }

    /// <summary>Codepoints rasterised: ASCII, Latin-1, Latin Extended-A, Greek and Coptic, Cyrillic, and a few signs.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 383; c++) list.Add(c);
        for (int c = 880; c <= 1023; c++) list.Add(c);
        for (int c = 1024; c <= 1119; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2192, 0x2713, 0x25B2, 0x25BC, 0x25C0, 0x25B6, 0x2605, 0x2606]);
        return list.ToArray();
    }

    public void Load()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", FileName);
        if (!File.Exists(path))
        {
            RampRider.Engine.Log.Error($"Font '{path}' is missing; texts use the built-in pixel font.");
            Font = Raylib.GetFontDefault();
        }
        else
        {
            Shaper = new TextShaper(path);
            var cps = Codepoints().Concat(Shaper.OutputCharacters).Distinct().ToArray();
            Font = Quietly(() => Raylib.LoadFontEx(path, BaseSize, cps, cps.Length));
            Raylib.SetTextureFilter(Font.Texture, TextureFilter.Bilinear);
            DropGlyphImages(Font);
            Loaded = true;
        }
        for (int i = 0; i < Font.GlyphCount; i++) _index[Font.Glyphs[i].Value] = i;
        _fallback = _index.GetValueOrDefault('?', 0);
    }

    /// <summary>
    /// The Chinese, Japanese and Korean characters, from their own font: a large atlas, so it is made after the
    /// start-up screen is on the window (until then those characters show as '?').
    /// </summary>
    public void LoadExtra() => LoadCjk(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", CjkFileName));

    /// <summary>Rasterises every character the CJK font holds that the main font lacks.</summary>
    private void LoadCjk(string path)
    {
        var held = TextShaper.CoveredCharacters(path, [(0x3000, 0x30FF), (0x3400, 0x4DBF), (0x4E00, 0x9FFF), (0xAC00, 0xD7AF), (0xFF00, 0xFFEF)]);
        if (held.Count == 0)
        {
            RampRider.Engine.Log.Warning($"CJK font '{path}' is missing or unreadable; Chinese, Japanese and Korean texts show as '?'.");
            return;
        }
        var cps = held.Where(c => !_index.ContainsKey(c)).ToArray();
        Cjk = Quietly(() => Raylib.LoadFontEx(path, CjkBaseSize, cps, cps.Length));
        Raylib.SetTextureFilter(Cjk.Texture, TextureFilter.Bilinear);
        DropGlyphImages(Cjk);
        _cjkLoaded = true;
        for (int i = 0; i < Cjk.GlyphCount; i++) _cjkIndex[Cjk.Glyphs[i].Value] = i;
    }

    /// <summary>
    /// Frees the per-glyph images the native loader keeps beside the atlas (cut from it, for drawing text into
    /// images, which the game never does): glyphs are drawn from the atlas texture by their rectangles.
    /// </summary>
    private static void DropGlyphImages(Font font)
    {
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
    }

    /// <summary>Loads a font without the native library's line for every glyph taller than the font's size (wide scripts have many).</summary>
    private static Font Quietly(Func<Font> load)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try { return load(); }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
    }

    public int GlyphIndex(int codepoint) => _index.TryGetValue(codepoint, out int i) ? i : _fallback;

    /// <summary>Advance of one character at a font size.</summary>
    public float Advance(int codepoint, float size)
    {
        if (!_index.ContainsKey(codepoint) && _cjkIndex.TryGetValue(codepoint, out int j))
        {
            var cg = Cjk.Glyphs[j];
            return (cg.AdvanceX != 0 ? cg.AdvanceX : Cjk.Recs[j].Width) * size / Cjk.BaseSize;
        }
        int i = GlyphIndex(codepoint);
        var g = Font.Glyphs[i];
        float adv = g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[i].Width;
        return adv * size / Font.BaseSize;
    }

    /// <summary>Width of text[start..end) at a size.</summary>
    public float Measure(string text, int start, int end, float size)
    {
        float w = 0;
        for (int i = start; i < end; i++)
        {
            int cp = NextCodepoint(text, ref i);
            w += Advance(cp, size);
        }
        return w;
    }

    /// <summary>The codepoint at i (advancing i past a surrogate pair).</summary>
    public static int NextCodepoint(string s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            int cp = char.ConvertToUtf32(c, s[i + 1]);
            i++;
            return cp;
        }
        return c;
    }

    /// <summary>
    /// Splits text into lines (start, end) at newlines and, when width > 0, at spaces so no line is wider than width.
    /// </summary>
    public void BreakLines(string text, float size, float width, List<(int Start, int End)> lines)
    {
        lines.Clear();
        int lineStart = 0;
        int n = text.Length;
        while (lineStart <= n)
        {
            int nl = text.IndexOf('\n', lineStart);
            int paraEnd = nl < 0 ? n : nl;
            if (width <= 0) lines.Add((lineStart, paraEnd));
            else
            {
                int s = lineStart;
                while (true)
                {
                    float w = 0;
                    int lastSpace = -1, i = s;
                    for (; i < paraEnd; i++)
                    {
                        if (text[i] == ' ') lastSpace = i;
                        int j = i;
                        float a = Advance(NextCodepoint(text, ref j), size);
                        if (w + a > width && i > s) break;
                        w += a;
                        i = j;
                    }
                    if (i >= paraEnd) { lines.Add((s, paraEnd)); break; }
                    int cut = lastSpace > s ? lastSpace : i;
                    lines.Add((s, cut));
                    s = cut;
                    while (s < paraEnd && text[s] == ' ') s++;
                    if (s >= paraEnd) break;
                }
            }
            if (nl < 0) break;
            lineStart = nl + 1;
        }
        if (lines.Count == 0) lines.Add((0, 0));
    }

    /// <summary>Draws text[start..end) with its top-left at pos (screen pixels, y down).</summary>
    public void DrawRun(string text, int start, int end, Vector2 pos, float size, Color color)
    {
        float x = pos.X;
        for (int i = start; i < end; i++)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp != ' ')
            {
                bool cjk = _cjkLoaded && !_index.ContainsKey(cp) && _cjkIndex.ContainsKey(cp);
                Raylib.DrawTextCodepoint(cjk ? Cjk : Font, cp, new Vector2(x, pos.Y), size, color);
            }
            x += Advance(cp, size);
        }
    }

    public void Dispose()
    {
        if (Loaded) Raylib.UnloadFont(Font);
        if (_cjkLoaded) Raylib.UnloadFont(Cjk);
        Loaded = _cjkLoaded = false;
        Shaper.Dispose();
    }
}
