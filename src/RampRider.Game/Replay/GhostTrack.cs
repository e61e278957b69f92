using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Numerics;
using System.Text;

namespace RampRider.Game;

/// <summary>
/// How a ride looked, for its ghost: every few physics steps, the bike's pose in the world and the pose of each of
/// its drawn parts (the rider's too) relative to the bike. Played back by interpolating between samples, it costs
/// nothing but drawing: no physics, so a ghost can never touch the ride. Parts are named by their child-index path
/// below the bike's root, which is the same for every ride of one bike on one build.
/// Stored beside the level's best replay: poses quantised (the bike's to 1 mm and 1/16000, its parts' to 2 mm and a
/// tenth of a degree) as differences from the sample before, then deflated; a checksum guards the file.
/// </summary>
public sealed class GhostTrack
{
    public const int FormatVersion = 1;
    /// <summary>Physics steps between two samples.</summary>
    public const int StepsPerSample = 3;
    /// <summary>More samples than this is no ride: a file saying so is damaged.</summary>
    public const int MaxSamples = 2_000_000;
    private const float PositionScale = 512f; // part offsets to 1/512 m, within ±64 m of the bike
    private const float RotationScale = 16000f;
    private const float PartRotationScale = 2048f; // a part's turn to about a tenth of a degree
    private const float RootPositionScale = 1024f;
    private const int RootFloats = 7, PartShorts = 7;

    private static readonly byte[] Magic = "RRGHOST1"u8.ToArray();

    private readonly List<float> _root;
    private readonly List<short> _parts;

    public GhostTrack(int level, int bike, IReadOnlyList<string> parts) : this(level, bike, parts, Room.For(parts.Count)) { }

    /// <summary>A track recording into <paramref name="room"/>, taken ahead (its lists are the track's from now on).</summary>
    internal GhostTrack(int level, int bike, IReadOnlyList<string> parts, Room room)
    {
        Level = level;
        Bike = bike;
        Parts = parts;
        _root = room.Root;
        _parts = room.Parts;
        _root.Clear();
        _parts.Clear();
    }

    /// <summary>Samples a track has room for before its lists grow: a four-minute ride.</summary>
    public const int RoomSamples = 4096;

    /// <summary>
    /// The storage of a track to come, made before the ride it records (1.7 MB for a bike of 29 parts): made as
    /// the ride starts, it was garbage collected in the ride's frames.
    /// </summary>
    internal sealed record Room(List<float> Root, List<short> Parts)
    {
        /// <param name="parts">The bike's drawn parts the track will hold.</param>
        /// <param name="touched">Written through once now (a room made ahead of a ride): the system hands a large
        /// array's pages over at their first write, which would otherwise fall in the ride's frames, a few every sample.</param>
        public static Room For(int parts, bool touched = false)
        {
            var room = new Room(new List<float>(RoomSamples * RootFloats), new List<short>(RoomSamples * PartShorts * Math.Max(1, parts)));
            if (touched)
            {
                Touch(room.Root);
                Touch(room.Parts);
            }
            return room;
        }

        private static void Touch<T>(List<T> list)
        {
            CollectionsMarshal.SetCount(list, list.Capacity);
            CollectionsMarshal.AsSpan(list).Clear();
            list.Clear();
        }

        /// <summary>True when a track of <paramref name="parts"/> parts fits without growing.</summary>
        public bool Fits(int parts) => Parts.Capacity >= RoomSamples * PartShorts * parts;
    }

    public int Level { get; }
    public int Bike { get; }
    /// <summary>Child-index paths below the bike's root, one per drawn part, each with its mesh's vertex count ("0/3/1#24").</summary>
    public IReadOnlyList<string> Parts { get; }
    public int SampleCount => _root.Count / RootFloats;

    /// <summary>Adds a sample: the bike's world pose and each part's pose relative to it, in <see cref="Parts"/> order.</summary>
    public void Add(Vector3 rootPosition, Quaternion rootRotation, ReadOnlySpan<Vector3> partPositions, ReadOnlySpan<Quaternion> partRotations)
    {
        // Written in place, a sample at a time, rather than a list call per number (a sample is some 200 of them).
        var root = Extend(_root, RootFloats);
        root[0] = rootPosition.X; root[1] = rootPosition.Y; root[2] = rootPosition.Z;
        root[3] = rootRotation.X; root[4] = rootRotation.Y; root[5] = rootRotation.Z; root[6] = rootRotation.W;
        int n = Parts.Count;
        var parts = Extend(_parts, n * PartShorts);
        for (int i = 0; i < n; i++)
        {
            var p = partPositions[i];
            var q = partRotations[i];
            if (q.W < 0f) q = -q; // one of the two signs, so interpolation takes the short way
            var o = parts.Slice(i * PartShorts, PartShorts);
            o[0] = Quantise(p.X, PositionScale); o[1] = Quantise(p.Y, PositionScale); o[2] = Quantise(p.Z, PositionScale);
            o[3] = Quantise(q.X, PartRotationScale); o[4] = Quantise(q.Y, PartRotationScale); o[5] = Quantise(q.Z, PartRotationScale); o[6] = Quantise(q.W, PartRotationScale);
        }
    }

    /// <summary>Lengthens <paramref name="list"/> by <paramref name="count"/> and gives the new end to write.</summary>
    private static Span<T> Extend<T>(List<T> list, int count)
    {
        int at = list.Count;
        // Grown as Add would grow it (doubling), so a long ride costs no more copying than before.
        if (list.Capacity < at + count) list.Capacity = Math.Max(at + count, list.Capacity * 2);
        CollectionsMarshal.SetCount(list, at + count);
        return CollectionsMarshal.AsSpan(list).Slice(at, count);
    }

    private static short Quantise(float v, float scale) => (short)Math.Clamp(MathF.Round(v * scale), short.MinValue, short.MaxValue);

    /// <summary>The bike's world pose <paramref name="steps"/> physics steps into the ride (held at the ends).</summary>
    public void RootAt(double steps, out Vector3 position, out Quaternion rotation)
    {
        Locate(steps, out int a, out int b, out float f);
        int ia = a * RootFloats, ib = b * RootFloats;
        position = Vector3.Lerp(new Vector3(_root[ia], _root[ia + 1], _root[ia + 2]), new Vector3(_root[ib], _root[ib + 1], _root[ib + 2]), f);
        rotation = Nlerp(new Quaternion(_root[ia + 3], _root[ia + 4], _root[ia + 5], _root[ia + 6]),
            new Quaternion(_root[ib + 3], _root[ib + 4], _root[ib + 5], _root[ib + 6]), f);
    }

    /// <summary>Part <paramref name="part"/>'s pose relative to the bike, <paramref name="steps"/> physics steps into the ride.</summary>
    public void PartAt(double steps, int part, out Vector3 position, out Quaternion rotation)
    {
        Locate(steps, out int a, out int b, out float f);
        int ia = (a * Parts.Count + part) * PartShorts, ib = (b * Parts.Count + part) * PartShorts;
        const float ps = 1f / PositionScale, rs = 1f / PartRotationScale;
        position = Vector3.Lerp(
            new Vector3(_parts[ia], _parts[ia + 1], _parts[ia + 2]) * ps,
            new Vector3(_parts[ib], _parts[ib + 1], _parts[ib + 2]) * ps, f);
        rotation = Nlerp(
            new Quaternion(_parts[ia + 3] * rs, _parts[ia + 4] * rs, _parts[ia + 5] * rs, _parts[ia + 6] * rs),
            new Quaternion(_parts[ib + 3] * rs, _parts[ib + 4] * rs, _parts[ib + 5] * rs, _parts[ib + 6] * rs), f);
    }

    /// <summary>Steps the track covers.</summary>
    public double LengthSteps => Math.Max(0, SampleCount - 1) * (double)StepsPerSample;

    private void Locate(double steps, out int a, out int b, out float f)
    {
        int n = SampleCount;
        double s = Math.Clamp(steps / StepsPerSample, 0.0, Math.Max(0, n - 1));
        a = (int)s;
        b = Math.Min(a + 1, n - 1);
        f = (float)(s - a);
    }

    private static Quaternion Nlerp(Quaternion a, Quaternion b, float f)
    {
        if (Quaternion.Dot(a, b) < 0f) b = -b;
        var q = new Quaternion(a.X + (b.X - a.X) * f, a.Y + (b.Y - a.Y) * f, a.Z + (b.Z - a.Z) * f, a.W + (b.W - a.W) * f);
        float len = q.Length();
        return len > 1e-6f ? Quaternion.Multiply(q, 1f / len) : Quaternion.Identity;
    }

    // ---- the file ---------------------------------------------------------------

    public byte[] ToBytes()
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write((ushort)FormatVersion);
            w.Write(Level);
            w.Write(Bike);
            w.Write(Parts.Count);
            foreach (var p in Parts) w.Write(p);
            w.Write(SampleCount);
            using var raw = new MemoryStream();
            using (var rw = new BinaryWriter(raw, Encoding.UTF8, leaveOpen: true))
            {
                // The bike's pose to 1/1024 m and 1/16000, each against the sample before, as the parts'.
                int n0 = SampleCount;
                for (int c = 0; c < RootFloats; c++)
                {
                    long prev = 0;
                    float scale = c < 3 ? RootPositionScale : RotationScale;
                    for (int k = 0; k < n0; k++)
                    {
                        long v = (long)MathF.Round(_root[k * RootFloats + c] * scale);
                        long d = v - prev;
                        RideFile.WriteVar(raw, (ulong)(d << 1 ^ d >> 63));
                        prev = v;
                    }
                }
                // Column by column, each value against the sample before: a part at rest costs a zero a sample.
                int width = Parts.Count * PartShorts, n = SampleCount;
                for (int c = 0; c < width; c++)
                {
                    int prev = 0;
                    for (int s = 0; s < n; s++)
                    {
                        int v = _parts[s * width + c];
                        RideFile.WriteVar(raw, (ulong)(uint)((v - prev) << 1 ^ (v - prev) >> 31));
                        prev = v;
                    }
                }
            }
            using var packed = new MemoryStream();
            // Deflate's default level: the smallest setting took five times as long (60 ms for level 20's ride, in
            // the frame the ride ends) for a file 4 % smaller.
            using (var z = new DeflateStream(packed, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(z);
            w.Write((int)packed.Length);
            packed.WriteTo(ms);
        }
        return RideFile.Seal(ms);
    }

    /// <summary>Reads a ghost track, or says in <paramref name="why"/> why not (not one, another version, damaged).</summary>
    public static GhostTrack? TryRead(ReadOnlySpan<byte> data, out string why)
    {
        if (!RideFile.TryOpen(data, Magic, FormatVersion, "ghost", out var body, out why)) return null;
        try
        {
            using var ms = new MemoryStream(body);
            using var r = new BinaryReader(ms, Encoding.UTF8);
            r.ReadBytes(Magic.Length + 2);
            int level = r.ReadInt32(), bike = r.ReadInt32(), partCount = r.ReadInt32();
            if (partCount is < 0 or > 4096) return Damaged(out why);
            var parts = new string[partCount];
            for (int i = 0; i < partCount; i++) parts[i] = r.ReadString();
            int samples = r.ReadInt32();
            int packedLength = r.ReadInt32();
            if (samples is < 0 or > MaxSamples || (long)samples * partCount * PartShorts > 64_000_000 || packedLength < 0 || packedLength > ms.Length - ms.Position)
                return Damaged(out why);
            var track = new GhostTrack(level, bike, parts);
            byte[] raw = RideFile.Inflate(r.ReadBytes(packedLength), (long)samples * (RootFloats + partCount * PartShorts) * 10 + 64)
                ?? throw new InvalidDataException("the poses inflate past any ride");
            int at = 0;
            var root = new float[samples * RootFloats];
            for (int c = 0; c < RootFloats; c++)
            {
                long prev = 0;
                float scale = c < 3 ? RootPositionScale : RotationScale;
                for (int k = 0; k < samples; k++)
                {
                    ulong u = ReadVar(raw, ref at);
                    prev += (long)(u >> 1) ^ -(long)(u & 1);
                    if (Math.Abs(prev) > 1L << 40) return Damaged(out why);
                    root[k * RootFloats + c] = prev / scale;
                }
            }
            track._root.AddRange(root);
            int width = partCount * PartShorts;
            var cells = new short[samples * width];
            for (int c = 0; c < width; c++)
            {
                int prev = 0;
                for (int k = 0; k < samples; k++)
                {
                    ulong u = ReadVar(raw, ref at);
                    if (u > uint.MaxValue) return Damaged(out why);
                    prev += (int)((uint)u >> 1) ^ -(int)(u & 1);
                    if (prev is < short.MinValue or > short.MaxValue) return Damaged(out why);
                    cells[k * width + c] = (short)prev;
                }
            }
            if (at != raw.Length) return Damaged(out why);
            track._parts.AddRange(cells);
            return track;
        }
        catch (Exception ex) when (ex is EndOfStreamException or IOException or InvalidDataException or DecoderFallbackException)
        {
            why = $"the file is damaged ({ex.Message})";
            return null;
        }
    }

    private static GhostTrack? Damaged(out string why)
    {
        why = "the file is damaged (its header does not add up)";
        return null;
    }

    private static ulong ReadVar(byte[] data, ref int at)
    {
        ulong value = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            if (at >= data.Length) throw new EndOfStreamException("the ghost's poses end early");
            int b = data[at++];
            value |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return value;
        }
        throw new InvalidDataException("a pose value runs on");
    }
}
