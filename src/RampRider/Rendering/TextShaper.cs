using System.Runtime.CompilerServices;
using System.Text;
using HarfBuzzSharp;

namespace RampRider.Host.Rendering;

/// <summary>
/// Puts a line of right-to-left text (Arabic, Hebrew) into the order it is drawn in, with Arabic letters in their
/// joined forms: runs of right-to-left letters are shaped by HarfBuzz against the shipped font and their glyphs
/// turned back into the font's presentation-form characters, which the glyph atlas holds; runs of other letters and
/// digits keep their order; a line that starts with a right-to-left letter puts its runs from the right. Lines
/// without such letters are left alone and cost one scan. Results are kept per text, so a label drawn every frame
/// is shaped once.
/// </summary>
internal sealed class TextShaper : IDisposable
{
    private readonly Blob? _blob;
    private readonly Face? _face;
    private readonly HarfBuzzSharp.Font? _font;
    private readonly Dictionary<uint, int> _glyphToChar = new();
    private readonly Dictionary<Key, string> _cache = new();
    private readonly StringBuilder _sb = new();
    private readonly List<(int Start, int End, bool Rtl)> _runs = new();

    private readonly record struct Key(string Text, int Start, int End)
    {
        public bool Equals(Key o) => ReferenceEquals(Text, o.Text) && Start == o.Start && End == o.End;
        public override int GetHashCode() => HashCode.Combine(RuntimeHelpers.GetHashCode(Text), Start, End);
    }

    /// <summary>Opens the font for shaping; without the file or the native library, lines are only reordered.</summary>
    public TextShaper(string? fontPath)
    {
        if (fontPath == null || !File.Exists(fontPath)) return;
        try
        {
            _blob = Blob.FromFile(fontPath);
            _face = new Face(_blob, 0);
            _font = new HarfBuzzSharp.Font(_face);
            // Presentation forms last, so a glyph that both a letter and its form reach is drawn as the form.
            foreach (var (lo, hi) in new[] { (0x0590, 0x06FF), (0xFB1D, 0xFB4F), (0xFB50, 0xFDFF), (0xFE70, 0xFEFF) })
                for (int c = lo; c <= hi; c++)
                    if (_font.TryGetGlyph((uint)c, out uint g)) _glyphToChar[g] = c;
        }
        catch (Exception ex) when (ex is DllNotFoundException or TypeInitializationException or EntryPointNotFoundException or BadImageFormatException)
        {
            RampRider.Engine.Log.Warning($"Text shaping is not available ({ex.GetType().Name}); right-to-left lines are reordered without joining.");
            _font = null;
        }
    }

    /// <summary>Whether the shaper joins letters (HarfBuzz and the font were found).</summary>
    public bool CanShape => _font != null;

    /// <summary>The characters the shaper may produce, for the glyph atlas.</summary>
    public IEnumerable<int> OutputCharacters => _glyphToChar.Values;

    /// <summary>The characters of the given ranges that a font file holds (empty when it cannot be read).</summary>
    public static List<int> CoveredCharacters(string path, (int Lo, int Hi)[] ranges)
    {
        var held = new List<int>();
        if (!File.Exists(path)) return held;
        try
        {
            using var blob = Blob.FromFile(path);
            using var face = new Face(blob, 0);
            using var font = new HarfBuzzSharp.Font(face);
            foreach (var (lo, hi) in ranges)
                for (int c = lo; c <= hi; c++)
                    if (font.TryGetGlyph((uint)c, out _)) held.Add(c);
        }
        catch (Exception ex) when (ex is DllNotFoundException or TypeInitializationException or EntryPointNotFoundException or BadImageFormatException)
        {
            RampRider.Engine.Log.Warning($"Font '{path}' could not be read ({ex.GetType().Name}).");
        }
        return held;
    }

    public static bool IsRightToLeft(int c) => c is >= 0x0590 and <= 0x08FF or >= 0xFB1D and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF;

    /// <summary>
    /// Line <paramref name="text"/>[<paramref name="start"/>..<paramref name="end"/>) as drawn, or null when it holds no
    /// right-to-left letter (draw it as it stands).
    /// </summary>
    public string? Shape(string text, int start, int end)
    {
        int i = start;
        for (; i < end; i++) if (IsRightToLeft(text[i])) break;
        if (i >= end) return null;
        var key = new Key(text, start, end);
        if (_cache.TryGetValue(key, out var done)) return done;
        if (_cache.Count > 512) _cache.Clear();
        done = Reorder(text, start, end);
        _cache[key] = done;
        return done;
    }

    /// <summary>The visual form of a line: runs by direction, right-to-left runs shaped, runs placed by the line's direction.</summary>
    internal string Reorder(string text, int start, int end)
    {
        bool rtlLine = FirstStrongIsRightToLeft(text, start, end);
        SplitRuns(text, start, end, rtlLine);
        _sb.Clear();
        if (rtlLine)
            for (int r = _runs.Count - 1; r >= 0; r--) AppendRun(text, _runs[r]);
        else
            for (int r = 0; r < _runs.Count; r++) AppendRun(text, _runs[r]);
        return _sb.ToString();
    }

    private static bool FirstStrongIsRightToLeft(string text, int start, int end)
    {
        for (int i = start; i < end; i++)
        {
            char c = text[i];
            if (IsRightToLeft(c)) return true;
            if (char.IsLetter(c)) return false;
        }
        return false;
    }

    // Digits read left to right; spaces and marks between runs of one direction join them, else take the line's.
    private void SplitRuns(string text, int start, int end, bool rtlLine)
    {
        _runs.Clear();
        Span<sbyte> dir = end - start <= 512 ? stackalloc sbyte[end - start] : new sbyte[end - start];
        for (int i = start; i < end; i++)
        {
            char c = text[i];
            dir[i - start] = IsRightToLeft(c) && !(c is >= '\u0660' and <= '\u0669' or >= '\u06F0' and <= '\u06F9') ? (sbyte)1
                : char.IsLetterOrDigit(c) || c is >= '\u0660' and <= '\u0669' or >= '\u06F0' and <= '\u06F9' ? (sbyte)-1 : (sbyte)0;
        }
        for (int i = 0; i < dir.Length; i++)
        {
            if (dir[i] != 0) continue;
            int j = i;
            while (j < dir.Length && dir[j] == 0) j++;
            sbyte before = i > 0 ? dir[i - 1] : (sbyte)0, after = j < dir.Length ? dir[j] : (sbyte)0;
            sbyte resolved = before != 0 && before == after ? before : rtlLine ? (sbyte)1 : (sbyte)-1;
            // "+500" keeps its sign with its number.
            if (before == 0 && after == -1 && j - i == 1 && text[start + i] is '+' or '-') resolved = -1;
            for (int k = i; k < j; k++) dir[k] = resolved;
            i = j - 1;
        }
        int runStart = 0;
        for (int i = 1; i <= dir.Length; i++)
        {
            if (i < dir.Length && dir[i] == dir[runStart]) continue;
            _runs.Add((start + runStart, start + i, dir[runStart] > 0));
            runStart = i;
        }
    }

    private void AppendRun(string text, (int Start, int End, bool Rtl) run)
    {
        if (!run.Rtl)
        {
            _sb.Append(text, run.Start, run.End - run.Start);
            return;
        }
        if (_font == null)
        {
            for (int i = run.End - 1; i >= run.Start; i--) _sb.Append(Mirror(text[i]));
            return;
        }
        using var buffer = new HarfBuzzSharp.Buffer();
        buffer.AddUtf16(text.AsSpan(run.Start, run.End - run.Start));
        buffer.Direction = Direction.RightToLeft;
        buffer.GuessSegmentProperties();
        _font.Shape(buffer);
        var infos = buffer.GlyphInfos;
        // Glyphs come in drawing order (the rightmost letter last); each maps back to a character the atlas holds.
        for (int g = 0; g < infos.Length; g++)
        {
            if (_glyphToChar.TryGetValue(infos[g].Codepoint, out int c)) _sb.Append((char)c);
            else
            {
                int at = run.Start + (int)infos[g].Cluster;
                if (at < run.End) _sb.Append(Mirror(text[at]));
            }
        }
    }

    private static char Mirror(char c) => c switch
    {
        '(' => ')', ')' => '(', '[' => ']', ']' => '[', '{' => '}', '}' => '{', '<' => '>', '>' => '<', '«' => '»', '»' => '«',
        _ => c,
    };

    public void Dispose()
    {
        _font?.Dispose();
        _face?.Dispose();
        _blob?.Dispose();
    }
}
