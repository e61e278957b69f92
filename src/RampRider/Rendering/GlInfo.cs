using System.Runtime.InteropServices;

namespace RampRider.Host.Rendering;

/// <summary>What the OpenGL driver says about itself, read straight from the system's GL library.</summary>
internal static partial class GlInfo
{
    private const uint GlRenderer = 0x1F01;
    private const uint GlMultisample = 0x809D;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GetString(uint name);

    [LibraryImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static partial void TexParameteri(uint target, uint name, int value);

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void GlFlush();

    [LibraryImport("libGL.so.1", EntryPoint = "glDisable")]
    private static partial void Disable(uint cap);

    [LibraryImport("libGL.so.1", EntryPoint = "glEnable")]
    private static partial void Enable(uint cap);

    [LibraryImport("libGL.so.1", EntryPoint = "glFenceSync")]
    private static partial IntPtr FenceSync(uint condition, uint flags);

    [LibraryImport("libGL.so.1", EntryPoint = "glClientWaitSync")]
    private static partial uint ClientWaitSync(IntPtr sync, uint flags, ulong timeout);

    [LibraryImport("libGL.so.1", EntryPoint = "glDeleteSync")]
    private static partial void DeleteSync(IntPtr sync);

    /// <summary>The renderer's name ("llvmpipe (LLVM 15.0.6, 256 bits)"), or "" where it cannot be read.</summary>
    public static string Renderer()
    {
        if (!OperatingSystem.IsLinux()) return "";
        try
        {
            var p = GetString(GlRenderer);
            return p == IntPtr.Zero ? "" : Marshal.PtrToStringAnsi(p) ?? "";
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return "";
        }
    }

    /// <summary>True for Mesa's CPU renderers, which pay for every sample.</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Whether the machine has a GPU render node; without one OpenGL runs on Mesa's CPU renderer, and the window is
    /// better created without multisampled buffers. Known before the window exists.
    /// </summary>
    public static bool HasGpuRenderNode()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true") return false;
        try
        {
            return Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri", "renderD*").Any();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    /// <summary>
    /// Makes the bound 2D depth texture compare against a reference in the sampler (shadow sampling with linear
    /// filtering). False where GL cannot be reached; the caller then draws without shadows.
    /// </summary>
    public static bool MakeBoundTextureCompare()
    {
        const uint Texture2D = 0x0DE1, CompareMode = 0x884C, CompareFunc = 0x884D, MinFilter = 0x2801, MagFilter = 0x2800;
        const int CompareRefToTexture = 0x884E, Lequal = 0x0203, Linear = 0x2601;
        try
        {
            TexParameteri(Texture2D, CompareMode, CompareRefToTexture);
            TexParameteri(Texture2D, CompareFunc, Lequal);
            TexParameteri(Texture2D, MinFilter, Linear);
            TexParameteri(Texture2D, MagFilter, Linear);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Switches multisampled drawing off (the window keeps its buffers).</summary>
    public static void DisableMultisample()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { Disable(GlMultisample); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Switches multisampled drawing on or off where the window has the buffers; false where GL cannot be reached.</summary>
    public static bool SetMultisample(bool on)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            if (on) Enable(GlMultisample);
            else Disable(GlMultisample);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    private static bool _flushBroken;

    /// <summary>
    /// Hands the commands issued so far to the driver. A CPU renderer starts shading them on its worker threads at
    /// once, while this thread goes on building the rest of the frame, instead of all of it at the buffer swap.
    /// </summary>
    public static void Flush()
    {
        if (_flushBroken || !OperatingSystem.IsLinux()) return;
        try { GlFlush(); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { _flushBroken = true; }
    }

    private static bool _fenceBroken;

    /// <summary>
    /// Waits until the renderer has finished what was issued so far, calling <paramref name="between"/> about every
    /// millisecond meanwhile, at most <paramref name="maxSeconds"/>. On a CPU renderer most of a frame is this wait;
    /// spent inside the buffer swap instead, nothing else could happen during it (such as looking at the devices).
    /// </summary>
    public static void WaitForRenderer(Action between, double maxSeconds)
    {
        const uint GpuCommandsComplete = 0x9117, FlushCommands = 0x1, AlreadySignaled = 0x911A, ConditionSatisfied = 0x911C, WaitFailed = 0x911D;
        if (_fenceBroken || !OperatingSystem.IsLinux()) return;
        IntPtr sync;
        try { sync = FenceSync(GpuCommandsComplete, 0); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { _fenceBroken = true; return; }
        if (sync == IntPtr.Zero) return;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        uint flags = FlushCommands;
        while (true)
        {
            uint status = ClientWaitSync(sync, flags, 0);
            flags = 0;
            if (status is AlreadySignaled or ConditionSatisfied or WaitFailed || watch.Elapsed.TotalSeconds >= maxSeconds) break;
            Thread.Sleep(1);
            between();
        }
        DeleteSync(sync);
    }
}
