using System.Runtime.InteropServices;

namespace RampRider.Engine;

/// <summary>
/// Writes whole files so that a crash at any moment leaves either the old or the new content:
/// a temporary file in the same folder, flushed to disk, renamed over the target, then the folder synced.
/// </summary>
public static partial class DurableFile
{
    /// <summary>Stages of a write ("half-written", "before-flush", "before-rename", "before-folder-sync"); the crash tests stop a process at one of them.</summary>
    internal static Action<string>? StageReached;

    private static int _writes;

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> content)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        // A name of its own per process and write: two games (or two threads) never move each other's half-written file into place.
        var temp = TemporaryName(full);
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                int half = content.Length / 2;
                fs.Write(content[..half]);
                StageReached?.Invoke("half-written");
                fs.Write(content[half..]);
                StageReached?.Invoke("before-flush");
                fs.Flush(true);
            }
            StageReached?.Invoke("before-rename");
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        StageReached?.Invoke("before-folder-sync");
        SyncDirectory(dir);
    }

    /// <summary>The temporary name a write of <paramref name="fullPath"/> uses: the name, the process id, a count, ".tmp".</summary>
    public static string TemporaryName(string fullPath) =>
        $"{fullPath}.{Environment.ProcessId}-{Interlocked.Increment(ref _writes)}.tmp";

    /// <summary>True for a name <see cref="WriteAllBytes"/> leaves behind when its process is killed mid-write.</summary>
    public static bool IsTemporaryName(string fileName)
    {
        if (!fileName.EndsWith(".tmp", StringComparison.Ordinal)) return false;
        var stem = fileName[..^4];
        int dot = stem.LastIndexOf('.');
        if (dot < 0) return false;
        var parts = stem[(dot + 1)..].Split('-');
        return parts.Length == 2 && parts.All(p => p.Length > 0 && p.All(char.IsAsciiDigit));
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>How <see cref="TryRead"/> found a file.</summary>
    public enum ReadStatus
    {
        /// <summary>No file of that name (a folder of that name counts as none: there is nothing to read or keep).</summary>
        Missing,
        /// <summary>Read whole.</summary>
        Read,
        /// <summary>Not a regular file (a pipe, a device) or larger than the cap: nothing of it can be ours.</summary>
        Damaged,
        /// <summary>There but not readable (no permission, an I/O error): not damaged; leave it alone.</summary>
        Unreadable,
    }

    /// <summary>
    /// Reads a small file whole, without ever blocking on a named pipe or reading a device without end: only a
    /// regular file (or a link to one) of at most <paramref name="maxBytes"/> bytes is read.
    /// </summary>
    public static ReadStatus TryRead(string path, int maxBytes, out byte[] bytes, out string reason)
    {
        bytes = [];
        reason = "";
        try
        {
            if (!File.Exists(path))
            {
                reason = "no file";
                return ReadStatus.Missing;
            }
            using var fs = OpenForReading(path);
            if (!fs.CanSeek)
            {
                reason = "not a regular file";
                return ReadStatus.Damaged;
            }
            if (fs.Length > maxBytes)
            {
                reason = $"{fs.Length} bytes, more than the {maxBytes} it can be";
                return ReadStatus.Damaged;
            }
            // Read to the cap, not to the stated length: a device reports 0 and then never ends.
            var buffer = new byte[Math.Min(maxBytes + 1L, Math.Max(fs.Length + 1, 4096))];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (buffer.Length > maxBytes)
                    {
                        reason = $"more than the {maxBytes} bytes it can be";
                        return ReadStatus.Damaged;
                    }
                    Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
                }
                int n = fs.Read(buffer, total, buffer.Length - total);
                if (n == 0) break;
                total += n;
            }
            bytes = buffer.AsSpan(0, total).ToArray();
            return ReadStatus.Read;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            reason = ex.Message;
            return ReadStatus.Unreadable;
        }
    }

    // Opening a named pipe for reading waits for a writer; opened without blocking it reports itself as unseekable instead.
    private static FileStream OpenForReading(string path)
    {
        int nonBlocking = OperatingSystem.IsLinux() ? 0x800 : OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? 0x4 : 0;
        if (nonBlocking == 0) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        int cloexec = OperatingSystem.IsLinux() ? 0x80000 : OperatingSystem.IsMacOS() ? 0x1000000 : 0x100000;
        int fd;
        try
        {
            fd = Open(path, nonBlocking | cloexec);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        }
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            // EACCES and EPERM: the file is there but not ours to read.
            if (errno is 13 or 1) throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
            throw new IOException($"'{path}' could not be opened (error {errno}).");
        }
#pragma warning disable CA2000 // the stream owns the handle and closes it
        return new FileStream(new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true), FileAccess.Read);
#pragma warning restore CA2000
    }

    /// <summary>Copies <paramref name="path"/> aside under a new name (the original stays) and returns that name, or null.</summary>
    public static string? CopyAside(string path, byte[] content)
    {
        try
        {
            var aside = AsideName(path);
            WriteAllBytes(aside, content);
            return aside;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{Path.GetFileName(path)} could not be copied aside: {ex.Message}");
            return null;
        }
    }

    private static string AsideName(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss");
        var aside = $"{path}.damaged-{stamp}";
        for (int n = 1; File.Exists(aside); n++) aside = $"{path}.damaged-{stamp}-{n}";
        return aside;
    }

    /// <summary>Moves a damaged file out of the way under a new name and returns that name.</summary>
    public static string? SetAside(string path, string reason)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var aside = AsideName(path);
            File.Move(path, aside);
            Log.Error($"{Path.GetFileName(path)} is damaged ({reason}); kept aside as {Path.GetFileName(aside)}.");
            return aside;
        }
        catch (Exception ex)
        {
            Log.Error($"{Path.GetFileName(path)} is damaged ({reason}) and could not be set aside: {ex.Message}");
            return null;
        }
    }

    // .NET cannot open a folder as a file, so the folder sync that makes a rename durable takes libc.
    private static void SyncDirectory(string dir)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return; // Windows: rename is journalled by NTFS
        try
        {
            int fd = Open(dir, 0 /* O_RDONLY */);
            if (fd < 0) return;
            try { _ = Fsync(fd); }
            finally { _ = Close(fd); }
        }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
