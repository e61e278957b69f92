/*
 * Checks that NativeErrors.Capture returns both its delegate's result and the text written to file
 * descriptor 2 meanwhile. The test writes through libc, because Console.Error could be redirected
 * inside .NET without touching the descriptor.
 */
using System.Runtime.InteropServices;
using RampRider.Host.Devices;

namespace RampRider.Host.Tests;

public partial class NativeErrorsTests
{
    [LibraryImport("libc", EntryPoint = "write", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint Write(int fd, string text, nint count);

    /// <summary>
    /// libc counts bytes, so the length is taken from the UTF-8 form that the marshaller passes.
    /// </summary>
    private static nint WriteError(string text) => Write(2, text, System.Text.Encoding.UTF8.GetByteCount(text));

    [SkippableFact]
    public void What_native_code_prints_on_the_error_stream_during_the_call_is_caught()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the sound library's noise is a Linux matter");
        bool ready = NativeErrors.Capture(() =>
        {
            WriteError("ALSA lib confmisc.c:855:(parse_card) cannot find card '0'\n");
            WriteError("ALSA lib pcm.c:2666:(snd_pcm_open_noupdate) Unknown PCM default\n");
            return false;
        }, out string printed);
        Assert.False(ready);
        // The newline between the lines is kept, the final one is gone.
        Assert.Equal("ALSA lib confmisc.c:855:(parse_card) cannot find card '0'\nALSA lib pcm.c:2666:(snd_pcm_open_noupdate) Unknown PCM default", printed);

        // Each capture holds only what its own call printed.
        NativeErrors.Capture(() => 0, out string nothing);
        Assert.Equal("", nothing);
    }
}
