using System.Runtime.InteropServices;
using RampRider.Engine.Plugins;

namespace RampRider.Host.Plugins;

/// <summary>The platform's system properties, answered for this machine in the names the phone's runtime uses.</summary>
public sealed class DesktopSystemProperties : PluginObject
{
    public const string ClassName = "java.lang.System";

    public string? getProperty(string key) => key switch
    {
        "os.arch" => RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => "amd64",
            Architecture.X86 => "x86",
            Architecture.Arm64 => "aarch64",
            Architecture.Arm => "arm",
            var other => other.ToString().ToLowerInvariant(),
        },
        "os.name" => RuntimeInformation.OSDescription,
        _ => null,
    };
}
