/*
 * Builds PNG files in memory as byte arrays. Encode turns a caller's RGBA buffer into a picture,
 * Placeholder computes a pattern and passes it to Encode, and Blank takes its own path that needs
 * just one row of pixels. Encode and Blank both write the signature, then a header, pixel and end
 * chunk through WriteChunk, which frames the data and adds a checksum from the shared CrcTable.
 * The chunk order is fixed by the PNG format, so the calls can't be rearranged.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace RampRider.PublisherServer;

/// <summary>Writes RGBA pictures as PNG, so the server can make placeholder pictures without shipping binary files.</summary>
public static class PngWriter
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>
    /// Expects rows from top to bottom, four bytes a pixel in R, G, B, A order, without padding; a
    /// 2 by 3 picture needs exactly 24 bytes.
    /// </summary>
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length != width * height * 4) throw new ArgumentException("RGBA buffer size does not match the picture size.", nameof(rgba));
        using var ms = new MemoryStream();
        ms.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        // Bytes 10 to 12 stay zero: standard compression, standard filtering and no interlacing.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;  // bits per channel
        ihdr[9] = 6;  // RGBA
        WriteChunk(ms, "IHDR", ihdr);

        using var raw = new MemoryStream();
        // The zlib stream must be disposed before raw is read, because disposal writes the last
        // compressed block and checksum; leaveOpen keeps raw usable afterwards.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                z.WriteByte(0); // no filter
                z.Write(rgba, y * width * 4, width * 4);
            }
        }
        WriteChunk(ms, "IDAT", raw.ToArray());
        WriteChunk(ms, "IEND", []);
        return ms.ToArray();
    }

    /// <summary>A black picture of any size, written row by row (a huge one costs little to make and send).</summary>
    public static byte[] Blank(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        using var ms = new MemoryStream();
        ms.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;
        ihdr[9] = 6;
        WriteChunk(ms, "IHDR", ihdr);
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            // One filter byte plus the pixels, all zero, alpha included; the same row is written
            // for each line, so the uncompressed picture never exists in memory.
            var row = new byte[1 + width * 4];
            for (int y = 0; y < height; y++) z.Write(row);
        }
        WriteChunk(ms, "IDAT", raw.ToArray());
        WriteChunk(ms, "IEND", []);
        return ms.ToArray();
    }

    /// <summary>A placeholder picture: a diagonal two-colour pattern whose colours follow from <paramref name="seed"/>.</summary>
    public static byte[] Placeholder(string seed, int width = 64, int height = 32)
    {
        // An FNV-1a style hash over the seed's characters, relying on 32-bit wrap-around; its
        // three low bytes become the colour, so equal seeds give equal pictures.
        uint h = 2166136261;
        foreach (var c in seed) h = (h ^ c) * 16777619;
        byte r = (byte)h, g = (byte)(h >> 8), b = (byte)(h >> 16);
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                // Bands are 8 pixels wide: on row 0, x 0 to 7 takes the colour, 8 to 15 its
                // inverse, and each row down shifts them one pixel left.
                bool stripe = ((x + y) / 8) % 2 == 0;
                rgba[i] = stripe ? r : (byte)(255 - r);
                rgba[i + 1] = stripe ? g : (byte)(255 - g);
                rgba[i + 2] = stripe ? b : (byte)(255 - b);
                rgba[i + 3] = 255;
            }
        return Encode(width, height, rgba);
    }

    /// <summary>
    /// Layout is big-endian length, type, data, CRC. The length counts the data alone, while the
    /// CRC covers type and data.
    /// </summary>
    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        uint crc = 0xFFFFFFFF;
        foreach (var b in typeBytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        Span<byte> crcBytes = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crcBytes, crc ^ 0xFFFFFFFF);
        s.Write(crcBytes);
    }

    /// <summary>
    /// Entry n is the CRC-32 remainder of that byte, worked out bit by bit: 128 shifts down to 1 in
    /// seven steps, and the eighth gives 0xEDB88320.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
