using System.Runtime.InteropServices;

namespace RampRider.Host.Devices;

/// <summary>
/// Catches what native libraries print straight to the process's error stream while one call runs. Opening the
/// sound device without a sound card makes the Linux sound library print dozens of lines there; the game says in
/// one line of its own that it runs silent and keeps the library's lines for the log file.
/// </summary>
internal static partial class NativeErrors
{
    private const int ErrorStream = 2;

    [LibraryImport("libc", EntryPoint = "dup", SetLastError = true)]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2", SetLastError = true)]
    private static partial int Dup2(int fd, int target);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);

    /// <summary>Runs <paramref name="call"/> with the error stream going to a temporary file; its text comes back in <paramref name="printed"/>.</summary>
    public static T Capture<T>(Func<T> call, out string printed)
    {
        printed = "";
        if (!OperatingSystem.IsLinux()) return call();
        string path = Path.Combine(Path.GetTempPath(), $"ramprider-native-{Environment.ProcessId}-{Guid.NewGuid():N}.txt");
        FileStream file;
#pragma warning disable CA2000 // disposed by the using block below
        try { file = new FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.ReadWrite, 1, FileOptions.DeleteOnClose); }
#pragma warning restore CA2000
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return call(); }
        using (file)
        {
            int saved = Dup(ErrorStream);
            if (saved < 0 || Dup2((int)file.SafeFileHandle.DangerousGetHandle(), ErrorStream) < 0)
            {
                if (saved >= 0) Close(saved);
                return call();
            }
            try
            {
                return call();
            }
            finally
            {
                Dup2(saved, ErrorStream);
                Close(saved);
                try
                {
                    file.Position = 0;
                    using var reader = new StreamReader(file, leaveOpen: true);
                    printed = reader.ReadToEnd().Trim();
                }
                catch (IOException) { printed = ""; }
            }
        }
    }
}
