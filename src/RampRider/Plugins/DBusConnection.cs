/*
 * Carries method calls and their answers over a unix socket, with one class for the connection and
 * one for building wire bytes. Open must come first: it connects, signs in with text lines and
 * sends Hello, after which the stream carries only binary messages. Call encodes the body and
 * header through DBusWriter, sends both in one buffer, then reads messages until one names its
 * serial. The socket and the serial counter are shared without a lock, so calls on one connection
 * must not overlap. Dispose closes the socket.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Net.Sockets;
using System.Text;

namespace RampRider.Host.Plugins;

/// <summary>
/// A small client of the desktop's message bus, enough to call a method and read its answer: connects to a unix
/// socket address, signs in as this user (the EXTERNAL mechanism), says hello, and writes and reads messages in
/// the bus's little-endian wire format. Every call has a time limit; nothing here runs on the game's main thread.
/// </summary>
public sealed class DBusConnection : IDisposable
{
    private readonly Socket _socket;
    private uint _serial;

    /// <summary>
    /// Header fields that did not arrive are empty strings, and ReplySerial is 0 for a message that
    /// answers nothing. Body holds the undecoded bytes, laid out as Signature says.
    /// </summary>
    public sealed record Message(byte Type, uint Serial, uint ReplySerial, string Member, string ErrorName, string Signature, string Sender, byte[] Body);

    private DBusConnection(Socket socket) => _socket = socket;

    /// <summary>The name the bus gave this connection.</summary>
    public string UniqueName { get; private set; } = "";

    /// <summary>Connects to the first usable unix address of <paramref name="address"/> (as in DBUS_SESSION_BUS_ADDRESS).</summary>
    public static DBusConnection Open(string address, TimeSpan timeout)
    {
        // Entries without a unix path or abstract name are skipped. Once an entry is tried, a
        // failure to connect or sign in leaves the method as an exception.
        foreach (var entry in address.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!entry.StartsWith("unix:", StringComparison.Ordinal)) continue;
            string? path = null;
            // For "unix:path=/tmp/bus,guid=1f" the pairs are path and guid; keys other than path
            // and abstract are ignored.
            foreach (var pair in entry[5..].Split(','))
            {
                int eq = pair.IndexOf('=', StringComparison.Ordinal);
                if (eq < 0) continue;
                // Unescaping after the splits keeps an escaped comma or equals sign (%2C, %3D)
                // inside its value.
                string key = pair[..eq], value = Uri.UnescapeDataString(pair[(eq + 1)..]);
                // A leading zero character marks a Linux abstract socket name, which has no file
                // behind it.
                if (key == "path") path = value;
                else if (key == "abstract") path = "\0" + value;
            }
            if (path == null) continue;
            DBusConnection? connection = new(new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified)
            {
                ReceiveTimeout = (int)timeout.TotalMilliseconds,
                SendTimeout = (int)timeout.TotalMilliseconds,
            });
            try
            {
                connection._socket.Connect(new UnixDomainSocketEndPoint(path));
                connection.SignIn();
                // The bus requires Hello before any other call; its answer holds one string, the
                // name given to this connection.
                var hello = connection.Call("org.freedesktop.DBus", "/org/freedesktop/DBus", "org.freedesktop.DBus", "Hello", "", null);
                connection.UniqueName = ReadString(hello.Body, 0);
                // Clearing the variable hands ownership to the caller, so the finally block
                // disposes the socket only when a step above threw.
                var ready = connection;
                connection = null;
                return ready;
            }
            finally
            {
                connection?.Dispose();
            }
        }
        throw new IOException($"no unix socket address in '{address}'");
    }

    private void SignIn()
    {
        var uid = UserId().ToString(CultureInfo.InvariantCulture);
        // The protocol wants a single zero byte before the first sign-in line.
        Send([0]);
        // The user id is sent as the hex of its decimal digits: 1000 becomes "31303030".
        Send(Encoding.ASCII.GetBytes("AUTH EXTERNAL " + Convert.ToHexString(Encoding.ASCII.GetBytes(uid)).ToLowerInvariant() + "\r\n"));
        var line = ReadLine();
        if (!line.StartsWith("OK ", StringComparison.Ordinal)) throw new IOException("the bus refused the sign-in: " + line);
        // BEGIN gets no answer; the next bytes in both directions are binary messages.
        Send(Encoding.ASCII.GetBytes("BEGIN\r\n"));
    }

    /// <summary>
    /// Takes the first number of the "Uid:" line, which is the real user id. A system without this
    /// file also ends in an IOException, as the file-not-found exceptions derive from it.
    /// </summary>
    private static long UserId()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("Uid:", StringComparison.Ordinal))
                return long.Parse(line[4..].Trim().Split('\t', ' ')[0], CultureInfo.InvariantCulture);
        throw new IOException("this process's user id is unknown");
    }

    private string ReadLine()
    {
        var bytes = new List<byte>();
        var one = new byte[1];
        // Reading byte by byte leaves everything after the newline in the socket. A line that
        // reaches 512 characters is returned cut there.
        while (bytes.Count < 512)
        {
            if (_socket.Receive(one) != 1) throw new IOException("the bus closed the connection");
            if (one[0] == '\n') break;
            if (one[0] != '\r') bytes.Add(one[0]);
        }
        return Encoding.ASCII.GetString(bytes.ToArray());
    }

    /// <summary>Calls a method and waits for its answer; a bus error comes back as an <see cref="IOException"/> naming it.</summary>
    public Message Call(string destination, string path, string iface, string member, string signature, Action<DBusWriter>? body)
    {
        uint serial = SendMessage(1, destination, path, iface, member, signature, body, 0);
        while (true)
        {
            var m = Read();
            // Signals and other unrelated messages are dropped here. They carry reply serial 0,
            // which cannot match because serials start at 1.
            if (m.ReplySerial != serial) continue;
            // Type 3 is the protocol's error reply.
            if (m.Type == 3) throw new IOException($"{member} failed: {m.ErrorName}");
            return m;
        }
    }

    /// <summary>Answers a method call that came to this connection.</summary>
    public void Return(Message call, string destination, string signature, Action<DBusWriter>? body) =>
        SendMessage(2, destination, null, null, null, signature, body, call.Serial);

    private uint SendMessage(byte type, string? destination, string? path, string? iface, string? member, string signature, Action<DBusWriter>? body, uint replySerial)
    {
        // The body is built first because the header states its length.
        var b = new DBusWriter();
        body?.Invoke(b);
        var bodyBytes = b.ToArray();
        uint serial = ++_serial;
        var h = new DBusWriter();
        // Little-endian mark, message type, no flags, protocol version 1.
        h.Byte((byte)'l'); h.Byte(type); h.Byte(0); h.Byte(1);
        h.UInt32((uint)bodyBytes.Length);
        h.UInt32(serial);
        h.Array(8, () =>
        {
            if (path != null) Field(h, 1, "o", () => h.String(path));
            if (iface != null) Field(h, 2, "s", () => h.String(iface));
            if (member != null) Field(h, 3, "s", () => h.String(member));
            if (replySerial != 0) Field(h, 5, "u", () => h.UInt32(replySerial));
            if (destination != null) Field(h, 6, "s", () => h.String(destination));
            if (signature.Length > 0) Field(h, 8, "g", () => h.Signature(signature));
        });
        // The padding is not counted in the field array's length. It starts the body on a multiple
        // of 8, so alignment counted from the body's own start also holds within the message.
        h.Align(8);
        Send([.. h.ToArray(), .. bodyBytes]);
        return serial;
    }

    /// <summary>
    /// Each field is a struct aligned to 8: its code, then a variant made of a type signature and
    /// the value. The callback must write to the same writer.
    /// </summary>
    private static void Field(DBusWriter h, byte code, string type, Action value)
    {
        h.Align(8);
        h.Byte(code);
        h.Signature(type);
        value();
    }

    /// <summary>Reads the next message from the bus.</summary>
    public Message Read()
    {
        var fixedPart = Receive(16);
        if (fixedPart[0] != 'l') throw new IOException("the bus answered in big-endian order, which this client does not read");
        uint bodyLength = BinaryPrimitives.ReadUInt32LittleEndian(fixedPart.AsSpan(4));
        uint serial = BinaryPrimitives.ReadUInt32LittleEndian(fixedPart.AsSpan(8));
        uint fieldsLength = BinaryPrimitives.ReadUInt32LittleEndian(fixedPart.AsSpan(12));
        // Checked before anything is allocated, and it keeps the int casts below in range.
        if (bodyLength > 1 << 24 || fieldsLength > 1 << 16) throw new IOException("the bus sent an oversized message");
        // Rounds up to a multiple of 8, so 13 gives 16; the padding must be consumed or the body
        // would start too early.
        int padded = (int)((fieldsLength + 7) & ~7u);
        var fields = Receive(padded);
        var body = Receive((int)bodyLength);
        uint replySerial = 0;
        string member = "", error = "", signature = "", sender = "";
        // Fields start at offset 16 of the message; offsets below are within the message, for alignment.
        int p = 0;
        // Stops at the unpadded length, so trailing padding is not parsed as a field.
        while (p < fieldsLength)
        {
            p = Pad(p, 16, 8);
            byte code = fields[p++];
            int sigLength = fields[p++];
            string sig = Encoding.ASCII.GetString(fields, p, sigLength);
            p += sigLength + 1;
            // Choosing by type lets a field with an unused code still be stepped over by its size.
            switch (sig)
            {
                case "u":
                    p = Pad(p, 16, 4);
                    uint u = BinaryPrimitives.ReadUInt32LittleEndian(fields.AsSpan(p));
                    p += 4;
                    if (code == 5) replySerial = u;
                    break;
                case "s" or "o":
                    p = Pad(p, 16, 4);
                    int n = (int)BinaryPrimitives.ReadUInt32LittleEndian(fields.AsSpan(p));
                    string text = Encoding.UTF8.GetString(fields, p + 4, n);
                    p += 4 + n + 1;
                    if (code == 3) member = text;
                    else if (code == 4) error = text;
                    else if (code == 7) sender = text;
                    break;
                case "g":
                    // A signature has a one-byte length and no alignment, unlike a string.
                    int g = fields[p];
                    if (code == 8) signature = Encoding.ASCII.GetString(fields, p + 1, g);
                    p += 1 + g + 1;
                    break;
                default:
                    // The size of an unknown type cannot be told, so the fields after it could not
                    // be found.
                    throw new IOException($"the bus sent a header field of type '{sig}'");
            }
        }
        return new Message(fixedPart[1], serial, replySerial, member, error, signature, sender, body);
    }

    /// <summary>
    /// Rounds up in message positions, then converts back: p = 13, offset 16, to 8 gives 32 - 16 =
    /// 16.
    /// </summary>
    private static int Pad(int p, int offset, int to) => ((p + offset + to - 1) / to * to) - offset;

    /// <summary>The string at <paramref name="offset"/> of a message body.</summary>
    public static string ReadString(byte[] body, int offset)
    {
        // The offset must already point at the aligned length word; a body too short for it
        // throws.
        int n = (int)BinaryPrimitives.ReadUInt32LittleEndian(body.AsSpan(offset));
        return Encoding.UTF8.GetString(body, offset + 4, n);
    }

    private byte[] Receive(int count)
    {
        var buffer = new byte[count];
        int got = 0;
        // A stream socket may deliver fewer bytes than asked, so this loops until the count is
        // full. A count of 0 returns an empty array without touching the socket.
        while (got < count)
        {
            int n = _socket.Receive(buffer, got, count - got, SocketFlags.None);
            if (n <= 0) throw new IOException("the bus closed the connection");
            got += n;
        }
        return buffer;
    }

    private void Send(byte[] bytes)
    {
        int sent = 0;
        while (sent < bytes.Length) sent += _socket.Send(bytes, sent, bytes.Length - sent, SocketFlags.None);
    }

    public void Dispose() => _socket.Dispose();
}

/// <summary>Writes values in the bus's wire format, aligned from the start of what it writes.</summary>
public sealed class DBusWriter
{
    private readonly List<byte> _out = new();

    public void Align(int to)
    {
        while (_out.Count % to != 0) _out.Add(0);
    }

    public void Byte(byte b) => _out.Add(b);

    public void UInt32(uint v)
    {
        // With 5 bytes written, three zeros go in first so that the number starts at 8.
        Align(4);
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(b, v);
        _out.AddRange(b);
    }

    /// <summary>
    /// Keeps the bit pattern, so -1 is written as four FF bytes.
    /// </summary>
    public void Int32(int v) => UInt32(unchecked((uint)v));

    public void String(string s)
    {
        // The length counts UTF-8 bytes, not characters, and leaves out the closing zero.
        UInt32((uint)Encoding.UTF8.GetByteCount(s));
        _out.AddRange(Encoding.UTF8.GetBytes(s));
        _out.Add(0);
    }

    public void Signature(string s)
    {
        // The length must fit one byte, so a signature can have at most 255 characters.
        _out.Add((byte)s.Length);
        _out.AddRange(Encoding.ASCII.GetBytes(s));
        _out.Add(0);
    }

    /// <summary>An array whose elements align to <paramref name="elementAlignment"/>; its length counts the elements' bytes only.</summary>
    public void Array(int elementAlignment, Action elements)
    {
        // Holds the length's place until the elements are written and their size is known.
        UInt32(0);
        int lengthAt = _out.Count - 4;
        Align(elementAlignment);
        // Measured after the alignment padding, which the length must not include; an empty array
        // still gets that padding and a length of 0.
        int start = _out.Count;
        elements();
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(b, (uint)(_out.Count - start));
        for (int i = 0; i < 4; i++) _out[lengthAt + i] = b[i];
    }

    public byte[] ToArray() => _out.ToArray();
}
