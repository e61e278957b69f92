using System.IO.Compression;
using System.Text;

namespace RampRider.Game;

/// <summary>
/// One ride's input, step by step, with what is needed to ride it again: the build it was recorded with, the
/// level, the bike, the step length and the state hash it ended in, and the presses on the ride's pages that changed
/// it (a continue taken or declined). Stored small: runs of equal steps, each axis as the changed bits against the
/// step before, then deflated; a checksum guards the whole file.
/// </summary>
public sealed class Replay
{
    /// <summary>
    /// The file format's version; files of any other version are refused. Version 2 added the manual gear keys to
    /// each step and the page presses, version 3 the unstick key with its heading; an older file comes from an older
    /// build, which could not ride alike anyway.
    /// </summary>
    public const int FormatVersion = 3;
    /// <summary>More steps than this is no ride (about 55 hours at 0.02 s): a file saying so is damaged.</summary>
    public const int MaxSteps = 10_000_000;

    private static readonly byte[] Magic = "RRREPLAY"u8.ToArray();

    public required string Build { get; init; }
    public required int Level { get; init; }
    public required int Bike { get; init; }
    /// <summary>The physics step the ride was recorded with, seconds.</summary>
    public required float StepSeconds { get; init; }
    /// <summary>The frame time it was recorded at, seconds (0 when it varied, as in a window); for information.</summary>
    public float FrameSeconds { get; init; }
    /// <summary>The input of every physics step from the bike's first to the ride's end.</summary>
    public required IReadOnlyList<ReplayStep> Steps { get; init; }
    /// <summary>Presses on the ride's pages that changed the ride, in step order.</summary>
    public IReadOnlyList<ReplayEvent> Events { get; init; } = [];
    /// <summary>The bike's and rider's state hash after the last step, folded over every step.</summary>
    public required ulong EndHash { get; init; }
    /// <summary>The level was finished.</summary>
    public bool Completed { get; init; }
    /// <summary>Steps ridden in play (countdown and pages left out): the ride's time in steps.</summary>
    public int RideSteps { get; init; }

    public double RideSeconds => RideSteps * (double)StepSeconds;

    // ---- writing ---------------------------------------------------------------------

    public byte[] ToBytes()
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write((ushort)FormatVersion);
            w.Write(Build);
            w.Write(Level);
            w.Write(Bike);
            w.Write(StepSeconds);
            w.Write(FrameSeconds);
            w.Write(Steps.Count);
            w.Write(EndHash);
            w.Write(Completed);
            w.Write(RideSteps);
            var payload = EncodeSteps(Steps);
            w.Write(payload.Length);
            w.Write(payload);
            w.Write(Events.Count);
            foreach (var e in Events)
            {
                w.Write(e.Step);
                w.Write((byte)e.Kind);
                w.Write(e.Value);
            }
        }
        return RideFile.Seal(ms);
    }

    private static byte[] EncodeSteps(IReadOnlyList<ReplayStep> steps)
    {
        using var raw = new MemoryStream();
        uint prevSteer = 0, prevThrottle = 0;
        int i = 0;
        while (i < steps.Count)
        {
            var s = steps[i];
            int run = 1;
            while (i + run < steps.Count && steps[i + run] == s) run++;
            uint steer = (uint)BitConverter.SingleToInt32Bits(s.Steer);
            uint throttle = (uint)BitConverter.SingleToInt32Bits(s.Throttle);
            RideFile.WriteVar(raw, (uint)run);
            raw.WriteByte((byte)((s.HandBrake ? 1 : 0) | (s.Boost ? 2 : 0) | (s.ShiftUp ? 4 : 0) | (s.ShiftDown ? 8 : 0)));
            RideFile.WriteVar(raw, steer ^ prevSteer);
            RideFile.WriteVar(raw, throttle ^ prevThrottle);
            prevSteer = steer;
            prevThrottle = throttle;
            i += run;
        }
        using var packed = new MemoryStream();
        using (var z = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) raw.WriteTo(z);
        return packed.ToArray();
    }

    // ---- reading ---------------------------------------------------------------------

    /// <summary>
    /// Reads a replay, or says in <paramref name="why"/> why it is refused: not a replay, another format version,
    /// damaged, or (when <paramref name="build"/> is given) recorded by another build.
    /// </summary>
    public static Replay? TryRead(ReadOnlySpan<byte> data, string? build, out string why)
    {
        if (!RideFile.TryOpen(data, Magic, FormatVersion, "replay", out var body, out why)) return null;
        try
        {
            using var ms = new MemoryStream(body);
            using var r = new BinaryReader(ms, Encoding.UTF8);
            r.ReadBytes(Magic.Length + 2);
            string recordedBy = r.ReadString();
            int level = r.ReadInt32();
            int bike = r.ReadInt32();
            float step = r.ReadSingle();
            float frame = r.ReadSingle();
            int count = r.ReadInt32();
            ulong endHash = r.ReadUInt64();
            bool completed = r.ReadBoolean();
            int rideSteps = r.ReadInt32();
            int payloadLength = r.ReadInt32();
            if (count is < 0 or > MaxSteps || rideSteps < 0 || rideSteps > count || payloadLength < 0 || payloadLength > ms.Length - ms.Position
                || !(step > 0f && step < 1f) || !float.IsFinite(frame))
            {
                why = "the file is damaged (its header does not add up)";
                return null;
            }
            if (build != null && recordedBy != build)
            {
                why = $"it was recorded by another build of the game ({recordedBy}; this one is {build}), and rides only replay on the build that recorded them";
                return null;
            }
            var steps = DecodeSteps(r.ReadBytes(payloadLength), count);
            if (steps == null)
            {
                why = "the file is damaged (its steps do not decode)";
                return null;
            }
            var events = ReadEvents(r, count);
            if (events == null || ms.Position != ms.Length)
            {
                why = "the file is damaged (its page presses do not add up)";
                return null;
            }
            return new Replay
            {
                Build = recordedBy, Level = level, Bike = bike, StepSeconds = step, FrameSeconds = frame,
                Steps = steps, Events = events, EndHash = endHash, Completed = completed, RideSteps = rideSteps,
            };
        }
        catch (Exception ex) when (ex is EndOfStreamException or IOException or InvalidDataException or DecoderFallbackException)
        {
            why = $"the file is damaged ({ex.Message})";
            return null;
        }
    }

    private static List<ReplayEvent>? ReadEvents(BinaryReader r, int steps)
    {
        int n = r.ReadInt32();
        if (n < 0 || n > steps + 1) return null;
        var events = new List<ReplayEvent>(n);
        int last = 0;
        for (int i = 0; i < n; i++)
        {
            int step = r.ReadInt32();
            var kind = (ReplayEventKind)r.ReadByte();
            float value = r.ReadSingle();
            if (step < last || step > steps || !Enum.IsDefined(kind) || !float.IsFinite(value)) return null;
            events.Add(new ReplayEvent(step, kind, value));
            last = step;
        }
        return events;
    }

    private static List<ReplayStep>? DecodeSteps(byte[] payload, int count)
    {
        var steps = new List<ReplayStep>(count);
        var inflated = RideFile.Inflate(payload, (long)count * 16 + 16);
        if (inflated == null) return null;
        using var raw = new MemoryStream(inflated);
        uint prevSteer = 0, prevThrottle = 0;
        while (steps.Count < count)
        {
            if (!TryReadVar(raw, out uint run) || run == 0 || run > count - steps.Count) return null;
            int flags = raw.ReadByte();
            if (flags is < 0 or > 15) return null;
            if (!TryReadVar(raw, out uint ds) || !TryReadVar(raw, out uint dt)) return null;
            prevSteer ^= ds;
            prevThrottle ^= dt;
            var s = new ReplayStep(BitConverter.Int32BitsToSingle((int)prevSteer), BitConverter.Int32BitsToSingle((int)prevThrottle),
                (flags & 1) != 0, (flags & 2) != 0, (flags & 4) != 0, (flags & 8) != 0);
            if (!float.IsFinite(s.Steer) || !float.IsFinite(s.Throttle)) return null;
            for (uint k = 0; k < run; k++) steps.Add(s);
        }
        return raw.Position == raw.Length ? steps : null;
    }

    private static bool TryReadVar(Stream s, out uint value)
    {
        value = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            int b = s.ReadByte();
            if (b < 0) return false;
            value |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return true;
        }
        return false;
    }
}
