using System.IO.Compression;

namespace RampRider.Game;

/// <summary>
/// The envelope replay and ghost files share: a magic tag and format version at the front, a checksum of
/// everything before it at the end, varint numbers and bounded inflating inside.
/// </summary>
internal static class RideFile
{
    /// <summary>Magic, a two-byte version and the eight-byte checksum: nothing shorter can be a file of ours.</summary>
    private const int EnvelopeBytes = 2 + 8;

    /// <summary>Appends the checksum of what <paramref name="ms"/> holds and returns the whole file.</summary>
    public static byte[] Seal(MemoryStream ms)
    {
        ulong sum = Checksum(ms.GetBuffer().AsSpan(0, (int)ms.Length));
        ms.Write(BitConverter.GetBytes(sum));
        return ms.ToArray();
    }

    /// <summary>
    /// Checks the tag, version and checksum; gives the body (the checksum left off, the tag and version still in
    /// front) or says in <paramref name="why"/> why the file is refused, naming it as a <paramref name="kind"/>.
    /// </summary>
    public static bool TryOpen(ReadOnlySpan<byte> data, byte[] magic, int version, string kind, out byte[] body, out string why)
    {
        body = [];
        why = "";
        if (data.Length < magic.Length + EnvelopeBytes || !data[..magic.Length].SequenceEqual(magic))
        {
            why = $"it is not a {kind} file";
            return false;
        }
        int found = BitConverter.ToUInt16(data.Slice(magic.Length, 2));
        if (found != version)
        {
            why = $"it is a version {found} {kind}; this game reads version {version}";
            return false;
        }
        var rest = data[..^8];
        if (Checksum(rest) != BitConverter.ToUInt64(data[^8..]))
        {
            why = "the file is damaged (its checksum does not match)";
            return false;
        }
        body = rest.ToArray();
        return true;
    }

    public static void WriteVar(Stream s, ulong v)
    {
        while (v >= 0x80)
        {
            s.WriteByte((byte)(v | 0x80));
            v >>= 7;
        }
        s.WriteByte((byte)v);
    }

    /// <summary>Inflates at most <paramref name="limit"/> bytes; null past it (a hostile payload could otherwise inflate without end).</summary>
    public static byte[]? Inflate(byte[] packed, long limit)
    {
        using var z = new DeflateStream(new MemoryStream(packed), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        var buffer = new byte[16384];
        int n;
        while ((n = z.Read(buffer, 0, buffer.Length)) > 0)
        {
            raw.Write(buffer, 0, n);
            if (raw.Length > limit) return null;
        }
        return raw.ToArray();
    }

    private static ulong Checksum(ReadOnlySpan<byte> data)
    {
        ulong h = RideStateHash.Start;
        foreach (byte b in data) h = (h ^ b) * 1099511628211UL;
        return h;
    }
}
