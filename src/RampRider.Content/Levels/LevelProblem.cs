namespace RampRider.Content.Levels;

/// <summary>What is wrong with a level file: the file, the field (a path such as "pieces[3].size") and why.</summary>
public sealed record LevelProblem(string File, string Field, string Why)
{
    public override string ToString() => $"{File}: {Field}: {Why}";
}

/// <summary>A level file that cannot be used; <see cref="Problems"/> says where and why.</summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException(IReadOnlyList<LevelProblem> problems)
        : base(problems.Count == 0 ? "bad level file" : string.Join(Environment.NewLine, problems)) => Problems = problems;

    public LevelFileException() : this([]) { }

    public LevelFileException(string message) : base(message) => Problems = [];

    public LevelFileException(string message, Exception inner) : base(message, inner) => Problems = [];

    public IReadOnlyList<LevelProblem> Problems { get; }
}
