namespace RampRider.Game;

/// <summary>Current app versions for the forced-update check.</summary>
public sealed class Version
{
    /// <summary>Current version name of the app, compared with the installed version name.</summary>
    public string armv7 = "";
    /// <summary>Carried, not read.</summary>
    public string x86 = "";
}
