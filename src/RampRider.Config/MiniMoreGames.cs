namespace RampRider.Game;

/// <summary>The more-games slider pictures.</summary>
public sealed class MiniMoreGames
{
    /// <summary>Slider enabled.</summary>
    public bool isEnabled;
    /// <summary>Base address of the picture folder, ending in "/".</summary>
    public string folderLocation = "";
    /// <summary>Package names of the games shown.</summary>
    public List<string> miniGamesPkg = new();
    /// <summary>Version of this set; a change triggers a new download.</summary>
    public int version;
}
