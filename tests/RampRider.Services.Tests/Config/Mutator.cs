using System.Text;

namespace RampRider.Services.Tests;

/// <summary>Random and mutated inputs from a fixed seed, so a failing case can be replayed by its number.</summary>
public sealed class Mutator(int seed)
{
    private readonly Random _random = new(seed);

    private static readonly string[] JsonPieces =
    [
        "{", "}", "[", "]", ",", ":", "\"", "null", "true", "false", "0", "-1", "1e400", "2147483648", "3.5", "\"x\"",
        "\"MenuAds\"", "\"AdsDelay\"", "\"isalterAds\"", "\"MiniMoreGames\"", "\\u0000", "\\", "NaN", "\"\\ud800\"", " ",
        "[[[[[[[[[[[[[[[[[[[[", "{\"a\":{\"a\":{\"a\":{\"a\":{\"a\":{\"a\":{\"a\":{\"a\":{\"a\":{\"a\":{\"a\":{\"a\":{\"a\":{\"a\":{\"a\":{\"a\":{\"a\":1",
    ];

    public int Next(int max) => _random.Next(max);

    /// <summary>A text changed in one to four places: pieces cut, repeated, swapped for JSON fragments, or the text cut short.</summary>
    public string MutateText(string text)
    {
        var sb = new StringBuilder(text);
        int edits = 1 + _random.Next(4);
        for (int e = 0; e < edits; e++)
        {
            int at = sb.Length == 0 ? 0 : _random.Next(sb.Length);
            switch (_random.Next(6))
            {
                case 0: if (sb.Length > 0) sb.Remove(at, Math.Min(1 + _random.Next(8), sb.Length - at)); break;
                case 1: sb.Insert(at, JsonPieces[_random.Next(JsonPieces.Length)]); break;
                case 2: if (sb.Length > 0) sb[at] = (char)_random.Next(32, 127); break;
                case 3: sb.Length = at; break;
                case 4: if (sb.Length > 0) sb.Insert(at, sb.ToString(at, Math.Min(20, sb.Length - at))); break;
                default: if (sb.Length > 0) sb[at] = (char)_random.Next(0, 0x3000); break;
            }
        }
        return sb.ToString();
    }

    /// <summary>Text made only of JSON fragments.</summary>
    public string RandomJsonish()
    {
        var sb = new StringBuilder();
        int n = _random.Next(30);
        for (int i = 0; i < n; i++) sb.Append(JsonPieces[_random.Next(JsonPieces.Length)]);
        return sb.ToString();
    }

    /// <summary>Bytes changed in one to four places: flipped bits, set bytes, cuts, insertions, or duplicated runs.</summary>
    public byte[] MutateBytes(byte[] bytes)
    {
        var list = new List<byte>(bytes);
        int edits = 1 + _random.Next(4);
        for (int e = 0; e < edits; e++)
        {
            int at = list.Count == 0 ? 0 : _random.Next(list.Count);
            switch (_random.Next(6))
            {
                case 0: if (list.Count > 0) list[at] ^= (byte)(1 << _random.Next(8)); break;
                case 1: if (list.Count > 0) list[at] = (byte)_random.Next(256); break;
                case 2: if (list.Count > 0) list.RemoveRange(at, Math.Min(1 + _random.Next(6), list.Count - at)); break;
                case 3: list.Insert(at, (byte)_random.Next(256)); break;
                case 4: list.RemoveRange(at, list.Count - at); break;
                default:
                    // A length or id field made huge or negative.
                    if (list.Count > at + 4) { list[at] = 0xFF; list[at + 1] = 0xFF; list[at + 2] = 0xFF; list[at + 3] = (byte)(_random.Next(2) == 0 ? 0x7F : 0xFF); }
                    break;
            }
        }
        return list.ToArray();
    }

    public byte[] RandomBytes(int max)
    {
        var b = new byte[_random.Next(max)];
        _random.NextBytes(b);
        return b;
    }
}
