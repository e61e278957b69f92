/*
 * Parses a level file's JSON and walks it from ReadLevel down to build a LevelFile. Piece, Prop,
 * Pose, Box and Point check one object each, using value readers such as Text, Float and Vec,
 * which look a field up, test its kind and range and add failures to the shared Problems list.
 * After a failure, reading goes on with a fallback or null where it can, so a level may come back
 * together with problems and the caller must look at both. The path passed down with each call,
 * such as pieces[2].size, tells a problem where it belongs.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace RampRider.Content.Levels;

/// <summary>
/// Reads the level file format into a <see cref="LevelFile"/>, noting every problem it meets (the file, the field,
/// why) instead of stopping at the first, so a designer sees them all at once. Unknown fields are problems too: a
/// misspelt setting would otherwise be silently ignored.
/// </summary>
internal sealed class LevelReader
{
    /// <summary>
    /// Bounds the absolute value of a position coordinate, ends included: -5000 and 5000 pass,
    /// 5000.5 does not.
    /// </summary>
    private const float MaxCoordinate = 5000f;
    /// <summary>
    /// Upper end for an extent. Vec also demands more than 0 for sizes, so the accepted range runs
    /// from just above 0 to 2000 inclusive.
    /// </summary>
    private const float MaxSize = 2000f;
    /// <summary>
    /// Hand-edited files may keep comments and a comma after the last item. Nesting deeper than 32
    /// levels makes the parser throw, which Read turns into a "(file)" problem.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 32 };

    private readonly string _file;
    /// <summary>
    /// Filled in the order the problems are met. Read returns this same list, not a copy.
    /// </summary>
    public readonly List<LevelProblem> Problems = new();

    private LevelReader(string file) => _file = file;

    /// <summary>
    /// Creates a new reader for each call, so the problems of two files never mix. The level is
    /// null when the text is not JSON, the root is not an object, the version is another one, or
    /// start or finish could not be read.
    /// </summary>
    public static (LevelFile? Level, List<LevelProblem> Problems) Read(string json, string fileName)
    {
        var r = new LevelReader(fileName);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            r.Problem("(file)", $"not readable JSON: {e.Message}");
            return (null, r.Problems);
        }
        // The elements point into the document's memory, which is released at the end of this
        // block. Whatever the level keeps must be copied out before then: strings and numbers are
        // by their nature, prop settings through Clone in Prop.
        using (doc)
        {
            var level = r.ReadLevel(doc.RootElement);
            return (level, r.Problems);
        }
    }

    private void Problem(string field, string why) => Problems.Add(new LevelProblem(_file, field, why));

    private LevelFile? ReadLevel(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            Problem("(file)", "must be one JSON object");
            return null;
        }
        // Runs before the version check, so unknown names are reported even for a file of another
        // version. A new top-level field must be added to this list as well as read below, or it
        // is reported as unknown.
        Known(root, "", ["version", "number", "name", "theme", "night", "start", "pieces", "savePoints", "finish", "ridingLine", "killZones"]);

        // Stays 0 when the field is missing or no whole number. Reading then continues, so the
        // remaining fields are still checked; a readable but different number stops it below, as
        // this code knows only the current layout.
        int version = 0;
        if (!root.TryGetProperty("version", out var v)) Problem("version", "missing");
        else if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out version)) Problem("version", "must be a whole number");
        else if (version != LevelFile.CurrentVersion)
        {
            Problem("version", $"version {version} is not readable by this build (it reads version {LevelFile.CurrentVersion})");
            return null;
        }

        int number = Int(root, "number", "number", 1, 99, required: true);
        string name = Text(root, "name", "name", required: true);
        string theme = Text(root, "theme", "theme", required: false);
        bool night = Bool(root, "night", "night", false);
        // Pose gives null for a bad start and has already reported why. The second lookup below
        // therefore adds "missing" just when the field is absent, so a bad start is not reported
        // twice.
        var start = root.TryGetProperty("start", out var s) ? Pose(s, "start") : null;
        if (start == null && !root.TryGetProperty("start", out _)) Problem("start", "missing: where the ride begins");

        var pieces = new List<LevelPiece>();
        // A missing or wrongly typed list has been reported by Array and leaves pieces empty; an
        // empty list is accepted without a problem.
        if (Array(root, "pieces", "pieces", required: true) is { } pa)
        {
            int i = 0;
            foreach (var p in pa.EnumerateArray())
            {
                var piece = Piece(p, $"pieces[{i}]");
                if (piece != null) pieces.Add(piece);
                // Counts rejected entries too, so the index in a path is the place in the file,
                // not in the result: if pieces[0] is refused, the next one is still pieces[1].
                i++;
            }
        }

        var saves = new List<LevelPose>();
        if (Array(root, "savePoints", "savePoints", required: false) is { } sa)
        {
            int i = 0;
            foreach (var p in sa.EnumerateArray())
            {
                if (Pose(p, $"savePoints[{i}]") is { } pose) saves.Add(pose);
                i++;
            }
        }

        LevelBox? finish = null;
        if (!root.TryGetProperty("finish", out var f)) Problem("finish", "missing: a level needs a finish");
        else finish = Box(f, "finish");

        var line = new List<RidingPoint>();
        if (Array(root, "ridingLine", "ridingLine", required: false) is { } la)
        {
            int i = 0;
            foreach (var p in la.EnumerateArray())
            {
                if (Point(p, $"ridingLine[{i}]") is { } point) line.Add(point);
                i++;
            }
        }

        var kills = new List<LevelBox>();
        if (Array(root, "killZones", "killZones", required: false) is { } ka)
        {
            int i = 0;
            foreach (var p in ka.EnumerateArray())
            {
                if (Box(p, $"killZones[{i}]") is { } box) kills.Add(box);
                i++;
            }
        }

        // These two have no usable fallback, so without either there is no level. Other faults
        // leave a level with gaps or defaults behind, and only the problems list tells it from a
        // good one.
        if (start == null || finish == null) return null;
        return new LevelFile(version, number, name, theme, night, start, pieces, saves, finish, line, kills);
    }

    /// <summary>
    /// Gives null only when the entry is not an object. With bad fields the piece is still
    /// returned, holding defaults, so one pass reports the faults in all of its fields.
    /// </summary>
    private LevelPiece? Piece(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            Problem(path, "must be an object");
            return null;
        }
        Known(e, path, ["type", "position", "rotation", "size", "tag", "surface", "color", "prop"]);
        string type = Text(e, "type", path + ".type", required: true);
        var kind = LevelPieceTypes.Find(type);
        // An empty type was already reported by Text as missing, not text or empty, so only a word
        // that was really given is called unknown.
        if (kind == null && type.Length > 0)
            Problem(path + ".type", $"unknown piece type '{type}' (known: {string.Join(", ", LevelPieceTypes.All.Select(t => t.Name))})");
        var position = Vec(e, "position", path + ".position", MaxCoordinate, required: true, positive: false) ?? Vector3.Zero;
        var rotation = Vec(e, "rotation", path + ".rotation", 360f, required: false, positive: false) ?? Vector3.Zero;
        // Lamp, police car and barrels may omit their size and then get 1, 1, 1. An unknown type
        // falls on the other side, so its size is required too.
        bool sizeNeeded = type is not (LevelPieceTypes.Lamp or LevelPieceTypes.PoliceCar or LevelPieceTypes.Barrels);
        var size = Vec(e, "size", path + ".size", MaxSize, required: sizeNeeded, positive: true) ?? Vector3.One;
        string tag = Text(e, "tag", path + ".tag", required: false);
        if (tag.Length > 0 && tag is not ("Obstacle" or "Untagged"))
            Problem(path + ".tag", $"'{tag}' is not a course tag (Obstacle or Untagged; the finish and the save points have their own blocks)");
        string surface = Text(e, "surface", path + ".surface", required: false);
        if (surface.Length > 0)
        {
            // The riding test is the else branch, so a surface gets one problem at most. With an
            // unknown piece type kind is null, the pattern does not match, and that type's own
            // problem stands alone.
            if (!LevelSurfaces.All.Contains(surface)) Problem(path + ".surface", $"unknown surface '{surface}' (known: {string.Join(", ", LevelSurfaces.All)})");
            else if (kind is { Riding: false }) Problem(path + ".surface", $"a {type} is not ridden, so it has no surface");
        }
        string color = Text(e, "color", path + ".color", required: false);
        if (color.Length > 0 && !TryColor(color, out _)) Problem(path + ".color", $"'{color}' is not a colour of the form #RRGGBB");

        LevelProp? prop = null;
        if (e.TryGetProperty("prop", out var pe)) prop = Prop(pe, path + ".prop", kind);
        return new LevelPiece(type, position, rotation, size, tag, surface, color, prop);
    }

    /// <summary>
    /// Reads the prop a piece carries. The piece type, null when unknown, supplies a default prop
    /// and decides which ones are allowed.
    /// </summary>
    private LevelProp? Prop(JsonElement e, string path, LevelPieceType? piece)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            Problem(path, "must be an object");
            return null;
        }
        string type = Text(e, "type", path + ".type", required: false);
        if (type.Length == 0)
        {
            // A piece type with a built-in prop lets the file leave the prop's type out and give
            // only its settings; elsewhere the type must be named.
            if (piece?.BuiltInProp is { } builtIn) type = builtIn;
            else
            {
                Problem(path + ".type", "missing: which prop this is");
                return null;
            }
        }
        var kind = LevelPropTypes.Find(type);
        if (kind == null)
        {
            Problem(path + ".type", $"unknown prop '{type}' (known: {string.Join(", ", LevelPropTypes.All.Select(t => t.Name))})");
            return null;
        }
        if (piece != null)
        {
            // A prop that does not suit its piece is reported, but its settings are still read
            // below, so their problems show up in the same run. With an unknown piece type there
            // is nothing to compare with, and the test is skipped.
            if (piece.BuiltInProp != null && piece.BuiltInProp != type)
                Problem(path + ".type", $"a {piece.Name} carries a {piece.BuiltInProp}, not a {type}");
            else if (piece.BuiltInProp == null && !LevelPropTypes.Attachable.Contains(type))
                Problem(path + ".type", $"a {type} comes with its own piece type; a {piece.Name} may carry {string.Join(", ", LevelPropTypes.Attachable)}");
        }

        var settings = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == "type") continue;
            string field = path + "." + p.Name;
            var setting = kind.Find(p.Name);
            if (setting == null)
            {
                Problem(field, $"{type} has no setting '{p.Name}' (it has: {string.Join(", ", kind.Settings.Select(s => s.Name))})");
                continue;
            }
            // Inside these cases, continue goes on to the next property of the loop and break
            // leaves the switch for the line that stores the value. A refused setting is thus
            // absent from the dictionary, not stored with a default.
            switch (setting.Kind)
            {
                case PropSettingKind.Switch:
                    if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) { Problem(field, "must be true or false"); continue; }
                    break;
                case PropSettingKind.Number:
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetSingle(out float n) || !float.IsFinite(n)) { Problem(field, "must be a number"); continue; }
                    // Both ends belong to the range: with Min 0 and Max 10, 10 is kept and 10.5 is
                    // refused.
                    if (n < setting.Min || n > setting.Max) { Problem(field, $"{Num(n)} is out of range ({Num(setting.Min)} to {Num(setting.Max)})"); continue; }
                    break;
                case PropSettingKind.Choice:
                    // GetString throws on numbers and objects, so the kind is tested first. The !
                    // on Choices below rests on the rule that a Choice setting comes with its list
                    // of words.
                    var word = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
                    if (word == null || !setting.Choices!.Contains(word)) { Problem(field, $"must be one of {string.Join(", ", setting.Choices!)}"); continue; }
                    break;
            }
            // Clone detaches the value from the document, which is disposed before the level is
            // used. If a name occurs twice, the later accepted value replaces the earlier one.
            settings[p.Name] = p.Value.Clone();
        }
        return new LevelProp(type, settings);
    }

    private LevelPose? Pose(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            Problem(path, "must be an object with position and yaw");
            return null;
        }
        Known(e, path, ["position", "yaw"]);
        var position = Vec(e, "position", path + ".position", MaxCoordinate, required: true, positive: false);
        float yaw = Float(e, "yaw", path + ".yaw", -360f, 360f, 0f);
        // A bad yaw is reported and becomes 0, but a pose without a position is dropped.
        return position is { } p ? new LevelPose(p, yaw) : null;
    }

    private LevelBox? Box(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            Problem(path, "must be an object with position and size");
            return null;
        }
        Known(e, path, ["position", "size", "look"]);
        var position = Vec(e, "position", path + ".position", MaxCoordinate, required: true, positive: false);
        var size = Vec(e, "size", path + ".size", MaxSize, required: true, positive: true);
        string look = Text(e, "look", path + ".look", required: false);
        // Both vectors are needed, and both are read before this test, so a box with two bad
        // fields reports both. The look is taken as any text, without a check against known words.
        return position is { } p && size is { } s ? new LevelBox(p, s, look) : null;
    }

    private RidingPoint? Point(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            Problem(path, "must be an object with position and speed");
            return null;
        }
        Known(e, path, ["position", "speed", "action", "wait", "cycle", "from", "to"]);
        var position = Vec(e, "position", path + ".position", MaxCoordinate, required: true, positive: false);
        // NaN marks "no usable speed", since 0 is a valid one. Float returns it for an absent
        // field and for a refused value alike; a speed of 500 has already been reported as out of
        // range, so the lookup below adds a problem only for an absent field.
        float speed = Float(e, "speed", path + ".speed", 0f, 400f, float.NaN);
        if (float.IsNaN(speed))
        {
            if (!e.TryGetProperty("speed", out _)) Problem(path + ".speed", "missing: the target display speed");
            speed = 0f;
        }
        string action = Text(e, "action", path + ".action", required: false);
        if (action.Length > 0 && !RidingActions.All.Contains(action))
            Problem(path + ".action", $"unknown action '{action}' (known: {string.Join(", ", RidingActions.All)})");
        float wait = Float(e, "wait", path + ".wait", 0f, 60f, 0f);
        float cycle = Float(e, "cycle", path + ".cycle", 0f, 120f, 0f);
        float from = Float(e, "from", path + ".from", 0f, 120f, 0f);
        float to = Float(e, "to", path + ".to", 0f, 120f, 0f);
        // Wait and cycle default to 0, so a point without them passes with any action.
        if ((wait > 0f || cycle > 0f) && action != RidingActions.Wait) Problem(path + ".action", "a wait time or cycle needs the action \"wait\"");
        // The window may end with the cycle but not start there: in a cycle of 10, from 8 to 10
        // passes and from 10 is refused. Without a cycle the window is not checked.
        if (cycle > 0f && (from >= cycle || to > cycle)) Problem(path + ".from", $"the window {Num(from)} to {Num(to)} must lie within the cycle of {Num(cycle)} s");
        return position is { } p ? new RidingPoint(p, speed, action, wait, cycle, from, to) : null;
    }

    // ---- values ----------------------------------------------------------------

    private void Known(JsonElement e, string path, string[] names)
    {
        // Names are compared exactly, so "Size" is not "size". The class has its own method called
        // Array, which is why the library type is written out as System.Array.
        foreach (var p in e.EnumerateObject())
            if (System.Array.IndexOf(names, p.Name) < 0)
                Problem(path.Length == 0 ? p.Name : path + "." + p.Name, $"unknown field (known here: {string.Join(", ", names)})");
    }

    /// <summary>
    /// Checks the list itself, not its elements. Null covers both an absent and a wrongly typed
    /// list, so callers simply skip their loop.
    /// </summary>
    private JsonElement? Array(JsonElement e, string name, string path, bool required)
    {
        if (!e.TryGetProperty(name, out var a))
        {
            if (required) Problem(path, "missing");
            return null;
        }
        if (a.ValueKind != JsonValueKind.Array)
        {
            Problem(path, "must be a list");
            return null;
        }
        return a;
    }

    /// <summary>
    /// Never returns null: absent, non-text and empty all come back as "", so callers test the
    /// length. For an optional field an empty text counts the same as leaving it out.
    /// </summary>
    private string Text(JsonElement e, string name, string path, bool required)
    {
        if (!e.TryGetProperty(name, out var t))
        {
            if (required) Problem(path, "missing");
            return "";
        }
        if (t.ValueKind != JsonValueKind.String)
        {
            Problem(path, "must be text");
            return "";
        }
        var s = t.GetString() ?? "";
        if (required && s.Length == 0) Problem(path, "must not be empty");
        return s;
    }

    private bool Bool(JsonElement e, string name, string path, bool fallback)
    {
        if (!e.TryGetProperty(name, out var b)) return fallback;
        if (b.ValueKind is JsonValueKind.True or JsonValueKind.False) return b.GetBoolean();
        Problem(path, "must be true or false");
        return fallback;
    }

    private int Int(JsonElement e, string name, string path, int min, int max, bool required)
    {
        if (!e.TryGetProperty(name, out var n))
        {
            if (required) Problem(path, "missing");
            return 0;
        }
        if (n.ValueKind != JsonValueKind.Number || !n.TryGetInt32(out int v))
        {
            Problem(path, "must be a whole number");
            return 0;
        }
        // Unlike Float, keeps a value outside the range: a level number of 100 is reported and
        // still returned as 100.
        if (v < min || v > max) Problem(path, $"{v} is out of range ({min} to {max})");
        return v;
    }

    private float Float(JsonElement e, string name, string path, float min, float max, float fallback)
    {
        // Absence is silent here, as there is no required flag. A caller that must tell absence
        // apart passes a fallback that no file can supply, as Point does with NaN.
        if (!e.TryGetProperty(name, out var n)) return fallback;
        if (n.ValueKind != JsonValueKind.Number || !n.TryGetSingle(out float v) || !float.IsFinite(v))
        {
            Problem(path, "must be a number");
            return fallback;
        }
        if (v < min || v > max)
        {
            Problem(path, $"{Num(v)} is out of range ({Num(min)} to {Num(max)})");
            return fallback;
        }
        return v;
    }

    /// <summary>
    /// Reads three numbers as one vector, or null if any of them is unfit. It reports one problem
    /// per vector, for the first fault found, and leaves the default to the caller.
    /// </summary>
    private Vector3? Vec(JsonElement e, string name, string path, float limit, bool required, bool positive)
    {
        if (!e.TryGetProperty(name, out var a))
        {
            if (required) Problem(path, "missing");
            return null;
        }
        // The length is tested before the loop because the buffer below holds exactly three
        // values; a longer list would run past its end.
        if (a.ValueKind != JsonValueKind.Array || a.GetArrayLength() != 3)
        {
            Problem(path, "must be a list of three numbers [x, y, z]");
            return null;
        }
        Span<float> c = stackalloc float[3];
        int i = 0;
        foreach (var n in a.EnumerateArray())
        {
            if (n.ValueKind != JsonValueKind.Number || !n.TryGetSingle(out float v) || !float.IsFinite(v))
            {
                Problem(path, "must be a list of three numbers [x, y, z]");
                return null;
            }
            c[i++] = v;
        }
        for (i = 0; i < 3; i++)
        {
            // Tested before the limit, so a size of 0 or -3 gets the message about extents. With
            // positive false, 0 and negative values go on to the limit test.
            if (positive && c[i] <= 0f)
            {
                Problem(path, $"{Num(c[i])} is out of range (every extent must be above 0)");
                return null;
            }
            if (MathF.Abs(c[i]) > limit)
            {
                Problem(path, $"{Num(c[i])} is out of range ({(positive ? "0" : Num(-limit))} to {Num(limit)})");
                return null;
            }
        }
        return new Vector3(c[0], c[1], c[2]);
    }

    /// <summary>
    /// Up to three decimals and a point whatever the machine's language: 0.5 gives "0.5" and 360
    /// gives "360", as the designer would write them in the file.
    /// </summary>
    private static string Num(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads "#FF8000" as 0xFF8000, with red in the high byte. A text of another length or without
    /// the # leaves rgb at 0 and gives false.
    /// </summary>
    internal static bool TryColor(string text, out uint rgb)
    {
        rgb = 0;
        return text.Length == 7 && text[0] == '#' && uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out rgb);
    }
}
