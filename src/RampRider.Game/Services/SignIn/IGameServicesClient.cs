namespace RampRider.Game;

/// <summary>One row of a leaderboard page.</summary>
public sealed record LeaderboardRow(int Rank, string Player, long Score);

/// <summary>One achievement as the services know it for the signed-in player.</summary>
public sealed record AchievementRow(string Id, string Name, double Progress, bool Unlocked);

/// <summary>
/// The game services' calls for the signed-in player, supplied by the host. Answers may come on any thread. A report
/// made while the services cannot be reached is the client's to keep and send later.
/// </summary>
public interface IGameServicesClient
{
    void ReportScore(string leaderboardId, long score, Action<bool> done);
    void ReportProgress(string achievementId, double progress, Action<bool> done);
    void IncrementAchievement(string achievementId, int steps, Action<bool> done);
    void LoadLeaderboard(string leaderboardId, Action<IReadOnlyList<LeaderboardRow>?> done);
    void LoadAchievements(Action<IReadOnlyList<AchievementRow>?> done);

    /// <summary>Opens the named saved game and reads it: null bytes when it could not be opened; empty when it holds nothing yet.</summary>
    void OpenSavedGame(string name, Action<byte[]?> done);

    void CommitSavedGame(string name, byte[] data, Action<bool> done);
}
