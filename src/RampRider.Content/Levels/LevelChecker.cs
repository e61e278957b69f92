using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

namespace RampRider.Content.Levels;

/// <summary>
/// Checks a level file before anyone rides it: the format (fields, types, ranges, known pieces and props), and the
/// course (a finish, the start and every save point on a riding surface, a kill zone under every elevated track).
/// </summary>
public static partial class LevelChecker
{
    /// <summary>A riding surface this far above what lies below it (or above nothing) needs a kill zone under it.</summary>
    public const float ElevatedDrop = 3f;

    /// <summary>Every problem of the file, empty when it is good.</summary>
    public static IReadOnlyList<LevelProblem> Check(string json, string fileName)
    {
        var (level, problems) = LevelReader.Read(json, fileName);
        if (level != null) CheckCourse(level, fileName, problems);
        return problems;
    }

    /// <summary>The course checks on an already read level (the reader has checked the format).</summary>
    internal static void CheckCourse(LevelFile level, string fileName, List<LevelProblem> problems)
    {
        void Problem(string field, string why) => problems.Add(new LevelProblem(fileName, field, why));

        var m = FileNumber().Match(Path.GetFileName(fileName));
        if (m.Success && int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) != level.Number)
            Problem("number", $"{level.Number} does not match the file name {Path.GetFileName(fileName)}");

        var pieces = level.Pieces;
        if (!pieces.Any(p => LevelPieceTypes.Find(p.Type) is { Riding: true }))
        {
            Problem("pieces", "no riding surface (ground, block, beam, ramp, conveyor or drawbridge)");
            return;
        }

        if (!LevelGeometry.OnCourse(pieces, level.Start.Position))
            Problem("start.position", $"{Show(level.Start.Position)} is not on a riding surface");
        for (int i = 0; i < level.SavePoints.Count; i++)
            if (!LevelGeometry.OnCourse(pieces, level.SavePoints[i].Position))
                Problem($"savePoints[{i}].position", $"{Show(level.SavePoints[i].Position)} is out of the course (not on a riding surface)");

        var f = level.Finish;
        var finishFoot = f.Position - new Vector3(0f, f.Size.Y * 0.5f, 0f);
        if (!(LevelGeometry.NearestSurface(pieces, finishFoot) is float fh && finishFoot.Y >= fh - 0.6f && finishFoot.Y <= fh + 1.5f))
            Problem("finish.position", $"the finish gate's foot {Show(finishFoot)} does not stand on a riding surface");

        // The lowest ground is the floor of the world: a track higher than that above nothing is elevated.
        float floor = float.PositiveInfinity;
        foreach (var p in pieces)
            if (p.Type == LevelPieceTypes.Ground) floor = MathF.Min(floor, p.Position.Y);
        if (float.IsInfinity(floor))
            foreach (var p in pieces)
                if (LevelPieceTypes.Find(p.Type) is { Riding: true }) floor = MathF.Min(floor, p.Position.Y);

        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            if (LevelPieceTypes.Find(p.Type) is not { Riding: true }) continue;
            foreach (var point in LevelGeometry.TopSamples(p))
            {
                var below = LevelGeometry.SurfaceBelow(pieces, point, p);
                bool high = below is float b ? point.Y - b > ElevatedDrop : point.Y - floor > ElevatedDrop;
                if (high && !LevelGeometry.KillZoneBelow(level.KillZones, point))
                {
                    Problem($"pieces[{i}]", $"elevated {p.Type} at {Show(point)} has no kill zone below it");
                    break;
                }
            }
        }
    }

    private static string Show(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.##}, {v.Y:0.##}, {v.Z:0.##})");

    [GeneratedRegex(@"^level(\d+)\.json$", RegexOptions.IgnoreCase)]
    private static partial Regex FileNumber();
}
