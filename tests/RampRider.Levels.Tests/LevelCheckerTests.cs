/*
 * Pins what LevelChecker reports about a level's JSON and checks that LevelLibrary.Parse refuses
 * the same text. The tests start from one good level, Good, and With makes a broken copy by
 * parsing it, applying a change and writing it back as text. BadFiles and Bad are two halves of
 * one table joined by the fault's name: the first holds the expected field and reason, the second
 * the JSON that provokes them. A new fault therefore needs an entry in both. The last tests cover
 * several faults in one file and the height of a ramp under a save point.
 */
using System.Text.Json.Nodes;
using RampRider.Content.Levels;

namespace RampRider.Levels.Tests;

public sealed class LevelCheckerTests
{
    /// <summary>A small good level: a road, a kicker, a save point, the finish.</summary>
    private const string Good = """
        {
          "version": 1, "number": 7, "name": "Fixture", "theme": "test", "night": false,
          "start": {"position": [0, 0, 0], "yaw": 0},
          "pieces": [
            {"type": "ground", "position": [0, 0, 50], "size": [10, 1, 120]},
            {"type": "ramp", "position": [0, 0, 40], "size": [6, 1, 8]},
            {"type": "block", "position": [0, 4, 80], "size": [4, 1, 10], "prop": {"type": "MovingObjects", "xDir": true, "distance": 3, "time": 2}},
            {"type": "pendulum", "position": [0, 6, 95], "size": [2, 4, 1], "prop": {"pendulum_dist": 40}}
          ],
          "savePoints": [{"position": [0, 0, 30], "yaw": 0}, {"position": [0, 1, 44], "yaw": 0}],
          "finish": {"position": [0, 2.5, 105], "size": [10, 5, 2]},
          "killZones": [{"position": [0, -2, 80], "size": [8, 2, 14]}],
          "ridingLine": [{"position": [0, 0, 0], "speed": 20}, {"position": [0, 0, 105], "speed": 30, "action": "boost"}]
        }
        """;

    /// <summary>
    /// Parses the constant anew on each call, so a change made for one case cannot reach another.
    /// The callback edits the node tree in place and its result is ignored; what counts is the
    /// state of root when it returns.
    /// </summary>
    private static string With(Action<JsonObject> change)
    {
        var root = JsonNode.Parse(Good)!.AsObject();
        change(root);
        return root.ToJsonString();
    }

    /// <summary>
    /// Returns the live node inside root, not a copy, so an assignment through it ends up in the
    /// text that With writes. The index follows the order in Good: 0 ground, 1 ramp, 2 moving
    /// block, 3 pendulum. Reordering the fixture would point the faults at other pieces.
    /// </summary>
    private static JsonObject Piece(JsonObject root, int i) => root["pieces"]![i]!.AsObject();

    [Fact]
    public void The_fixture_is_good_and_reads_back_in_full()
    {
        // The name fixture.json carries no level number, and the empty list shows that number 7 is
        // then not reported as a mismatch. The bad cases use level07.json, where the number does
        // have to agree.
        Assert.Empty(LevelChecker.Check(Good, "fixture.json"));
        var level = LevelLibrary.Parse(Good, "fixture.json");
        Assert.Equal(4, level.Pieces.Count);
        Assert.Equal(2, level.SavePoints.Count);
        Assert.Equal("MovingObjects", level.Pieces[2].Prop!.Type);
        Assert.True(level.Pieces[2].Prop!.Bool("xDir", false));
        Assert.Equal("RotateObject", level.Pieces[3].Prop!.Type); // a pendulum's own prop when the block names none
        Assert.Equal("boost", level.RidingLine[1].Action);
        // The riding line has two points, z 0 and z 105 on a straight line, so its length is 105
        // m.
        Assert.Equal(105f, level.RidingLineLength, 3);
    }

    /// <summary>
    /// Each row is the fault's name, the exact path of the field to be blamed, and a fragment that
    /// the reason must contain. List positions in a path count from zero. Text that cannot be
    /// parsed has no field to point to, so its row expects (file) instead.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        { "unknown piece", "pieces[1].type", "unknown piece type 'trampoline'" },
        { "unknown prop", "pieces[2].prop.type", "unknown prop 'Spinner'" },
        { "prop on the wrong piece", "pieces[3].prop.type", "a pendulum carries a RotateObject" },
        { "unknown prop setting", "pieces[2].prop.speed", "MovingObjects has no setting 'speed'" },
        { "prop value out of range", "pieces[2].prop.time", "out of range" },
        { "prop choice not in the list", "pieces[2].prop.loopType", "must be one of" },
        { "missing finish", "finish", "missing" },
        { "save point off the course", "savePoints[1].position", "out of the course" },
        { "save point in the air", "savePoints[0].position", "out of the course" },
        { "start off the course", "start.position", "not on a riding surface" },
        { "finish in the air", "finish.position", "does not stand on a riding surface" },
        { "negative size", "pieces[0].size", "out of range" },
        { "far away position", "pieces[1].position", "out of range" },
        { "bad version", "version", "not readable by this build" },
        { "number not matching the file", "number", "does not match the file name" },
        { "unknown field", "pieces[0].colour", "unknown field" },
        { "unknown surface", "pieces[0].surface", "unknown surface 'lava'" },
        { "elevated track without kill zone", "pieces[2]", "no kill zone below" },
        { "riding speed out of range", "ridingLine[0].speed", "out of range" },
        { "unknown riding action", "ridingLine[1].action", "unknown action 'jump'" },
        { "wait window outside its cycle", "ridingLine[1].from", "within the cycle" },
        { "not JSON", "(file)", "not readable JSON" },
    };

    /// <summary>
    /// Turns a fault's name into JSON with that fault, and throws for a name it does not know, so a
    /// row in BadFiles without an arm here fails loudly. The values are picked to miss clearly: the
    /// save point goes to x 40 on a ground 10 m wide, and the finish, 5 m high, has its centre
    /// raised from 2.5 to 12, which lifts its lower edge from 0 to 9.5.
    /// </summary>
    private static string Bad(string name) => name switch
    {
        "unknown piece" => With(r => Piece(r, 1)["type"] = "trampoline"),
        "unknown prop" => With(r => Piece(r, 2)["prop"]!["type"] = "Spinner"),
        "prop on the wrong piece" => With(r => Piece(r, 3)["prop"]!["type"] = "MovingObjects"),
        "unknown prop setting" => With(r => Piece(r, 2)["prop"]!["speed"] = 3),
        "prop value out of range" => With(r => Piece(r, 2)["prop"]!["time"] = 0),
        "prop choice not in the list" => With(r => Piece(r, 2)["prop"]!["loopType"] = "Bounce"),
        "missing finish" => With(r => r.Remove("finish")),
        "save point off the course" => With(r => r["savePoints"]![1]!["position"] = new JsonArray(40, 0, 44)),
        "save point in the air" => With(r => r["savePoints"]![0]!["position"] = new JsonArray(0, 5, 30)),
        "start off the course" => With(r => r["start"]!["position"] = new JsonArray(0, 0, -40)),
        "finish in the air" => With(r => r["finish"]!["position"] = new JsonArray(0, 12, 105)),
        "negative size" => With(r => Piece(r, 0)["size"] = new JsonArray(10, -1, 120)),
        "far away position" => With(r => Piece(r, 1)["position"] = new JsonArray(0, 0, 90000)),
        "bad version" => With(r => r["version"] = 2),
        "number not matching the file" => With(r => r["number"] = 3),
        "unknown field" => With(r => Piece(r, 0)["colour"] = "#FFFFFF"),
        "unknown surface" => With(r => Piece(r, 0)["surface"] = "lava"),
        "elevated track without kill zone" => With(r => r.Remove("killZones")),
        "riding speed out of range" => With(r => r["ridingLine"]![0]!["speed"] = -5),
        "unknown riding action" => With(r => r["ridingLine"]![1]!["action"] = "jump"),
        "wait window outside its cycle" => With(r => { var p = r["ridingLine"]![1]!; p["action"] = "wait"; p["cycle"] = 4; p["from"] = 5; p["to"] = 6; }),
        "not JSON" => Good[..40],
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_with_the_file_the_field_and_why(string fault, string field, string why)
    {
        var problems = LevelChecker.Check(Bad(fault), "level07.json");
        // Exactly one problem may name this field, so a check that reports the same field twice
        // fails here. Problems on other fields are let through, since one fault may upset a second
        // check.
        var hit = Assert.Single(problems, p => p.Field == field);
        Assert.Equal("level07.json", hit.File);
        Assert.Contains(why, hit.Why, StringComparison.Ordinal);

        // The same text goes through Parse, which has to throw rather than return a half-read
        // level, and the exception must carry the problem both as data and in its message as file,
        // field and reason.
        var refused = Assert.Throws<LevelFileException>(() => LevelLibrary.Parse(Bad(fault), "level07.json"));
        Assert.Contains(refused.Problems, p => p.Field == field);
        Assert.Contains($"level07.json: {field}: ", refused.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_problem_of_a_file_is_listed_not_only_the_first()
    {
        // The three faults sit in separate parts of the file, two pieces and the finish, so a
        // checker that stopped at the first would miss at least two.
        var json = With(r =>
        {
            Piece(r, 1)["type"] = "trampoline";
            Piece(r, 2)["prop"]!["time"] = -1;
            r.Remove("finish");
        });
        var fields = LevelChecker.Check(json, "x.json").Select(p => p.Field).ToHashSet();
        // Superset takes the required fields first and passes when the found set contains them, so
        // follow-on problems on further fields do no harm.
        Assert.Superset(new HashSet<string> { "pieces[1].type", "pieces[2].prop.time", "finish" }, fields);
    }

    [Fact]
    public void A_save_point_on_a_ramp_is_on_the_course_at_the_ramps_height_there()
    {
        // The ramp rises 1 m over 8 m from z 36: at z 44 its top is at 1 m, at z 40 at 0.5 m.
        Assert.Empty(LevelChecker.Check(With(r => r["savePoints"]![1]!["position"] = new JsonArray(0, 0.5, 40)), "fixture.json"));
        // At 1.5 m the point hangs 1 m above the ramp's top at z 40, too far to count as standing
        // on it.
        Assert.Contains(LevelChecker.Check(With(r => r["savePoints"]![1]!["position"] = new JsonArray(0, 1.5, 40)), "fixture.json"),
            p => p.Field == "savePoints[1].position");
    }
}
