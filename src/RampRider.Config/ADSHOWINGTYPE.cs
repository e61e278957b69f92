namespace RampRider.Game;

/// <summary>How the ad sources of a list are chosen, one request after another.</summary>
public enum ADSHOWINGTYPE
{
    /// <summary>Always the first entry.</summary>
    NORMAL = 0,
    /// <summary>One step through the whole list per request.</summary>
    ROTATIONAL = 1,
    /// <summary>Rotate through the first n entries; the later entries are backups.</summary>
    BACKUP_ROTATIONAL = 2,
}
