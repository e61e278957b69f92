namespace RampRider.Engine;

/// <summary>
/// The game's claim on its data folder for one run: the folder exists and can be written, and no other game
/// uses it (a lock file held open for the run). Two games on one folder would write over each other's progress;
/// a folder that cannot be written would lose every change. Either is said in one line before anything is touched.
/// </summary>
public sealed class DataFolder : IDisposable
{
    public const string LockFileName = "RampRider.lock";

    public enum Problem { None, NotWritable, InUse }

    private readonly FileStream _lock;

    private DataFolder(string path, FileStream held)
    {
        Path = path;
        _lock = held;
    }

    public string Path { get; }

    /// <summary>Claims <paramref name="path"/> for this run; null, with the problem and a one-line message, when it cannot be had.</summary>
    public static DataFolder? TryClaim(string path, out Problem problem, out string message)
    {
        var full = System.IO.Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(full);
            // Writable is proved by writing, not by reading permission bits (read-only mounts, ACLs, a full disk).
            using (new FileStream(System.IO.Path.Combine(full, $".write-check-{Environment.ProcessId}"), FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = Problem.NotWritable;
            message = $"the data folder {full} cannot be written ({ex.Message}); choose another with --data-dir.";
            return null;
        }
        FileStream held;
        try
        {
#pragma warning disable CA2000 // held open for the whole run: the returned folder owns it and releases it when disposed
            held = new FileStream(System.IO.Path.Combine(full, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
#pragma warning restore CA2000
        }
        catch (IOException)
        {
            problem = Problem.InUse;
            message = $"RampRider is already running with the data folder {full}; close it first, or give this one another with --data-dir.";
            return null;
        }
        catch (UnauthorizedAccessException ex)
        {
            problem = Problem.NotWritable;
            message = $"the data folder {full} cannot be written ({ex.Message}); choose another with --data-dir.";
            return null;
        }
        SweepLeftovers(full);
        problem = Problem.None;
        message = "";
        return new DataFolder(full, held);
    }

    // With the folder ours alone, temporary files in it belong to runs that were stopped mid-write: nobody finishes them.
    private static void SweepLeftovers(string dir)
    {
        try
        {
            foreach (var file in Directory.EnumerateFiles(dir))
            {
                var name = System.IO.Path.GetFileName(file);
                if (!DurableFile.IsTemporaryName(name) && !name.EndsWith(".part", StringComparison.Ordinal)) continue;
                try { File.Delete(file); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    // The lock file stays: deleting it could let a game starting now lock a file that a third one then creates anew.
    public void Dispose() => _lock.Dispose();
}
