using System.Runtime.InteropServices;

namespace RampRider.Engine;

/// <summary>
/// Writes whole files so that a crash at any moment leaves either the old or the new content:
/// a temporary file in the same folder, flushed to disk, renamed over the target, then the folder synced.
/// </summary>
public static partial class DurableFile
{
    /// <summary>Stages of a write ("half-written", "before-rename"); the crash tests stop a process at one of them.</summary>
    internal static Action<string>? StageReached;

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> content)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var temp = full + ".tmp";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            int half = content.Length / 2;
            fs.Write(content[..half]);
            StageReached?.Invoke("half-written");
            fs.Write(content[half..]);
            fs.Flush(true);
        }
        StageReached?.Invoke("before-rename");
        File.Move(temp, full, overwrite: true);
        SyncDirectory(dir);
    }

    /// <summary>Moves a damaged file out of the way under a new name and returns that name.</summary>
    public static string? SetAside(string path, string reason)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss");
            var aside = $"{path}.damaged-{stamp}";
            for (int n = 1; File.Exists(aside); n++) aside = $"{path}.damaged-{stamp}-{n}";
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

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
