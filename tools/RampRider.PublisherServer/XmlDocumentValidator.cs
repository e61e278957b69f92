/*
 * Validates in stages, from checks that make the rest pointless to checks that can pile up. Empty
 * or oversized text, too deep nesting, malformed XML and a wrong root each end the run with a
 * single finding. After that, the root's child elements are compared with the Known table, which
 * lists the allowed attributes, their kinds and whether they are required, and findings collect
 * without stopping. Rules that span several elements run last, because they need the set of names
 * seen. Report turns the findings into printed lines and an exit code.
 */
using System.Globalization;
using System.Xml;
using System.Xml.Linq;

namespace RampRider.PublisherServer;

/// <summary>
/// Checks the older services' XML document: read as the game reads it (no DTD, nothing resolved, bounded), then
/// every element and attribute the game does not know, every value of the wrong kind and every missing setting,
/// each with its line and column.
/// </summary>
public static class XmlDocumentValidator
{
    /// <summary>
    /// 1 &lt;&lt; 20 is 1,048,576 characters. The limit is tested on the text length before parsing
    /// and also given to the XML reader.
    /// </summary>
    public const int MaxCharacters = 1 << 20;
    /// <summary>
    /// The root has depth 0 in the reader, so 16 levels of elements pass and the seventeenth is
    /// refused.
    /// </summary>
    public const int MaxDepth = 16;

    /// <summary>
    /// Selects the test that Check applies to a value. Text has no test, so any content passes.
    /// </summary>
    private enum Kind { Text, Flag, Whole, Decimal, Address, Link, Levels, St, Package }

    /// <summary>
    /// Required concerns presence alone: an attribute that is there but empty is not reported as
    /// missing, though its kind may still refuse the empty value.
    /// </summary>
    private sealed record Attr(string Name, Kind Kind, bool Required);

    // What the game reads, per element; "g" stands for every "g" followed by a game number.
    private static readonly Dictionary<string, Attr[]> Known = new(StringComparer.Ordinal)
    {
        ["mpad"] = [new("need", Kind.Flag, true), new("img1", Kind.Address, false), new("img2", Kind.Address, false), new("linkto", Kind.Link, false)],
        ["g"] = [new("st", Kind.St, true), new("adtoaddelay", Kind.Whole, false)],
        ["skip"] = [new("levelxmlversion", Kind.Text, true), new("gameversion", Kind.Decimal, true), new("isfullscreen", Kind.Flag, true),
            new("lcaddelay", Kind.Decimal, true), new("lfaddelay", Kind.Decimal, true), new("adonReward", Kind.Text, false), new("subcribeon", Kind.Levels, false)],
        ["shareLink"] = [new("urlFB", Kind.Link, true), new("urlICON", Kind.Address, true)],
        ["promocode"] = [new("code", Kind.Text, true), new("promocoins", Kind.Whole, true)],
        ["mg1"] = [new("exitlinkto", Kind.Link, false)],
        ["mg2"] = [new("exitlinkto", Kind.Link, false)],
        ["DownLoadFreegame"] = [new("FreegameImg", Kind.Address, true), new("FreegameLink", Kind.Link, true)],
        ["moregamepngs"] = [new("FolderLocation", Kind.Address, true)],
        ["moregame"] = [new("packageID", Kind.Package, true), new("downloadcoins", Kind.Whole, false)],
        ["ratepopup"] = [new("levelNums", Kind.Levels, true), new("ratecoins", Kind.Whole, true), new("ratemsg", Kind.Text, true)],
        ["MainMoreGames"] = [new("linkto", Kind.Link, true)],
        ["sharepopup"] = [new("levelNums", Kind.Levels, true), new("sharecoins", Kind.Whole, true), new("sharemsg", Kind.Text, true)],
        ["gamepngs"] = [new("FolderLocation", Kind.Address, true)],
        ["newgame"] = [new("packageID", Kind.Package, true)],
        ["exitpopupimg"] = [new("linkto", Kind.Link, true), new("img", Kind.Address, true)],
    };

    /// <summary>
    /// Optional in the table, but demanded by Validate once "need" is "true".
    /// </summary>
    private static readonly string[] MenuAdSettings = ["img1", "img2", "linkto"];
    /// <summary>
    /// Game nodes are not listed because their names vary; Validate tracks them with anyGame
    /// instead.
    /// </summary>
    private static readonly string[] RequiredNodes = ["mpad", "skip", "shareLink", "promocode", "ratepopup", "MainMoreGames", "sharepopup", "gamepngs", "exitpopupimg"];

    /// <summary>True when <paramref name="text"/> is an XML document rather than JSON.</summary>
    public static bool LooksLikeXml(string fileName, string text) =>
        (fileName ?? "").EndsWith(".xml", StringComparison.OrdinalIgnoreCase) || (text ?? "").TrimStart('\uFEFF', ' ', '\t', '\r', '\n').StartsWith('<');

    public static IReadOnlyList<Finding> Validate(string text)
    {
        var findings = new List<Finding>();
        if (string.IsNullOrWhiteSpace(text))
        {
            findings.Add(new Finding(1, 1, "/", "the document is empty"));
            return findings;
        }
        if (text.Length > MaxCharacters)
        {
            findings.Add(new Finding(1, 1, "/", $"the document is {text.Length} characters long; the game reads at most {MaxCharacters}"));
            return findings;
        }
        XDocument doc;
        try
        {
            // With DTDs prohibited, a DOCTYPE makes the reader throw an XmlException, which ends
            // up as a finding like any other malformed input.
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, MaxCharactersInDocument = MaxCharacters };
            using (var reader = XmlReader.Create(new StringReader(text), settings))
            {
                // This first pass streams through the text without building a tree, so excessive
                // nesting is caught before XDocument.Load runs. The reader moves forward only,
                // hence the second reader for loading.
                while (reader.Read())
                {
                    if (reader.NodeType == XmlNodeType.Element && reader.Depth >= MaxDepth)
                    {
                        var info = (IXmlLineInfo)reader;
                        findings.Add(new Finding(info.LineNumber, info.LinePosition, "/", $"elements nest deeper than {MaxDepth} levels; the game refuses the document"));
                        return findings;
                    }
                }
            }
            // SetLineInfo stores positions on the loaded nodes; without it, later findings would
            // all point to 1:1.
            using (var reader = XmlReader.Create(new StringReader(text), settings))
                doc = XDocument.Load(reader, LoadOptions.SetLineInfo);
        }
        catch (XmlException ex)
        {
            findings.Add(new Finding(Math.Max(1, ex.LineNumber), Math.Max(1, ex.LinePosition), "/", "not well-formed XML (the game refuses the document): " + ex.Message));
            return findings;
        }

        // Never null here: a document without a root element has already failed in the reader.
        var root = doc.Root!;
        if (root.Name.LocalName != "gameconfigs")
        {
            Add(findings, root, "/" + root.Name.LocalName, "the root element must be 'gameconfigs'");
            return findings;
        }
        // Holds the actual element names, not the table key, so g1 and g2 are different nodes
        // while a second g1 is a repeat.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        bool anyGame = false;
        foreach (var e in root.Elements())
        {
            var name = e.Name.LocalName;
            var key = IsGameNode(name) ? "g" : name;
            var path = "gameconfigs/" + name;
            // An unknown element is skipped before it is added to seen, so it cannot satisfy a
            // later check.
            if (!Known.TryGetValue(key, out var attrs))
            {
                Add(findings, e, path, "unknown element; the game does not read it");
                continue;
            }
            if (key == "g") anyGame = true;
            // seen.Add must stay first in the condition: moregame may repeat, but its name still
            // has to be recorded for the moregamepngs check below.
            if (!seen.Add(name) && name is not ("moregame" or "newgame"))
                Add(findings, e, path, "repeated; the game reads only the first one");
            foreach (var a in e.Attributes())
            {
                var attr = attrs.FirstOrDefault(x => x.Name == a.Name.LocalName);
                if (attr == null) Add(findings, a, path + "/@" + a.Name.LocalName, "unknown attribute; the game does not read it");
                else Check(findings, a, path + "/@" + a.Name.LocalName, attr.Kind);
            }
            foreach (var attr in attrs.Where(x => x.Required && e.Attribute(x.Name) == null))
                Add(findings, e, path, $"missing the setting \"{attr.Name}\"");
            // The cast gives null when "need" is absent, so that case is reported once as a
            // missing setting and does not throw here.
            if (name == "mpad" && (string?)e.Attribute("need") == "true")
                foreach (var needed in MenuAdSettings.Where(n => e.Attribute(n) == null))
                    Add(findings, e, path, $"the menu ad is on but \"{needed}\" is missing");
        }
        // A missing node has no position of its own, so these findings carry the position of the
        // root.
        if (!anyGame) Add(findings, root, "gameconfigs", "no game node ('g' followed by the game's number)");
        foreach (var n in RequiredNodes.Where(n => !seen.Contains(n)))
            Add(findings, root, "gameconfigs", $"missing the node '{n}'");
        if (seen.Contains("moregame") && !seen.Contains("moregamepngs"))
            Add(findings, root, "gameconfigs", "'moregame' entries need a 'moregamepngs' node, or the game ignores them");
        if (root.Element("mg1")?.Attribute("exitlinkto") != null && !seen.Contains("mg2"))
            Add(findings, root, "gameconfigs", "'mg1' has an exit link but there is no 'mg2'; the game uses neither");
        return findings;
    }

    /// <summary>Prints the findings as the validate command does; 0 when clean, 1 with errors.</summary>
    public static int Report(string file, string text, TextWriter output)
    {
        var findings = Validate(text);
        foreach (var f in findings) output.WriteLine($"{file}:{f.Line}:{f.Column}: error: {f.Path}: {f.Message}");
        if (findings.Count == 0)
        {
            output.WriteLine($"{file}: a valid legacy XML document");
            return 0;
        }
        output.WriteLine($"{file}: {findings.Count} error(s) in a legacy XML document");
        return 1;
    }

    /// <summary>
    /// The length test matters because All is true for an empty string, which would let a bare "g"
    /// through. "g12" matches; "g1a" and "gamepngs" do not.
    /// </summary>
    private static bool IsGameNode(string name) => name.Length > 1 && name[0] == 'g' && name[1..].All(char.IsAsciiDigit);

    /// <summary>
    /// Adds at most one finding per attribute. The message quotes the value as written, with
    /// "{server}" left in place.
    /// </summary>
    private static void Check(List<Finding> findings, XAttribute a, string path, Kind kind)
    {
        var v = a.Value;
        // The served copy names its own server as "{server}"; check it as the address it becomes.
        var value = v.Replace("{server}", "http://127.0.0.1", StringComparison.Ordinal);
        // A good value fails its arm's condition and drops to the last arm, which gives null.
        // Whole takes " -5 " because it is trimmed and may be signed; Decimal takes "1.5" but not
        // "1,5" or "Infinity". Address and Link let an empty value pass. Levels takes "3_7_12" but
        // refuses "" and "3__7", since an empty part is no number. Package tests just the part
        // before the first "&".
        string? problem = kind switch
        {
            Kind.Flag when v is not ("true" or "false") => $"'{v}' is not true or false (anything but \"true\" reads as false)",
            Kind.Whole when !int.TryParse(v.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _) => $"'{v}' is not a whole number",
            Kind.Decimal when !double.TryParse(v.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !double.IsFinite(d) => $"'{v}' is not a decimal number",
            Kind.Address when value.Length > 0 && !IsWeb(value) => $"'{v}' is not an http or https address",
            Kind.Link when value.Length > 0 && !IsWeb(value) && !value.StartsWith("market://", StringComparison.Ordinal) => $"'{v}' is not an http, https or market:// link",
            Kind.Levels when v.Split('_').Any(p => !int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out _)) => $"'{v}' is not level numbers joined by \"_\"",
            Kind.St => StProblem(v),
            Kind.Package when v.Length == 0 || !v.Split('&')[0].All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_') => $"'{v}' is not a package name",
            _ => null,
        };
        if (problem != null) Add(findings, a, path, problem);
    }

    /// <summary>
    /// Returns the first problem found, or null. "1_12a_3v" passes, "1_12a" has too few fields and
    /// "x_1_2" fails on field 0. Page fields may be empty, so "1__" passes, and the character 0 is
    /// accepted as well.
    /// </summary>
    private static string? StProblem(string v)
    {
        var fields = v.Split('_');
        if (fields.Length != 3) return $"'{v}' needs three fields joined by \"_\" (menu ad, chart pages, interstitial pages)";
        if (!int.TryParse(fields[0], NumberStyles.None, CultureInfo.InvariantCulture, out _)) return $"field 0 '{fields[0]}' is not a number (1 shows the menu ad)";
        foreach (var f in fields.Skip(1))
            if (f.Any(c => c is not ('1' or '2' or '3' or '4' or '5' or 'a' or 'v' or '0'))) return $"page keys '{f}' hold characters other than 1-5, a and v";
        return null;
    }

    private static bool IsWeb(string s) =>
        Uri.TryCreate(s, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) && u.Host.Length > 0;

    /// <summary>
    /// Takes elements and attributes alike through IXmlLineInfo. Positions start at 1, and the
    /// reader's 0 for "unknown" is raised to 1.
    /// </summary>
    private static void Add(List<Finding> findings, IXmlLineInfo at, string path, string message) =>
        findings.Add(new Finding(Math.Max(1, at.LineNumber), Math.Max(1, at.LinePosition), path, message));
}
