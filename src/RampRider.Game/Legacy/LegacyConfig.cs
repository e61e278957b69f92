/*
 * Turns a parsed XML document into one typed settings object for a single game. Read is the entry
 * point: it refuses the document early if the root or the game's node does not fit, and otherwise
 * walks the sections one after another. Each value passes through a small reader that fetches the
 * attribute, checks its form and either returns it or adds a line to Problems and returns null. A
 * bad value therefore costs only that setting, or that list entry, and reading goes on. Setters
 * are private, so callers tell absent from present by null, by the Has flags or by empty lists.
 */
using System.Globalization;
using System.Xml;
using RampRider.Engine.Net;

namespace RampRider.Game;

/// <summary>One more-games entry of the legacy document: a package and, for a free-cash entry, its coins.</summary>
public sealed record LegacyMoreGame(string PackageId, int? DownloadCoins);

/// <summary>
/// Every setting of the legacy XML document, read and checked in one place. A setting that is missing or of the
/// wrong kind is left null and named in <see cref="Problems"/>; the document is <see cref="Usable"/> only when its
/// root and this game's "st" node are there, since every later step depends on them.
/// </summary>
public sealed class LegacyConfig
{
    public const string Root = "gameconfigs";

    /// <summary>
    /// Stays empty for a refused document, because each refusal returns before the first section is
    /// read; look at Refusal in that case.
    /// </summary>
    public List<string> Problems { get; } = new();
    public bool Usable { get; private set; }
    /// <summary>Why the document as a whole is refused; empty when <see cref="Usable"/>.</summary>
    public string Refusal { get; private set; } = "";

    public bool MenuAdNeed { get; private set; }
    public string? MenuAdImgPortrait { get; private set; }
    public string? MenuAdImgLandscape { get; private set; }
    public string? MenuAdLink { get; private set; }

    /// <summary>The three "_"-joined fields of this game's "st": menu-ad switch, chart page keys, interstitial page keys.</summary>
    public string[] St { get; private set; } = [];
    /// <summary>
    /// Optional: an absent or empty attribute leaves this null without a problem, while text that
    /// is not a whole number is reported.
    /// </summary>
    public int? AdToAdDelay { get; private set; }

    public string? LevelXmlVersion { get; private set; }
    /// <summary>
    /// Kept as the document's text once it has parsed as a number, so "1.10" stays "1.10" and does
    /// not become 1.1.
    /// </summary>
    public string? GameVersion { get; private set; }
    public bool? IsFullScreen { get; private set; }
    public float? LcAdDelay { get; private set; }
    public float? LfAdDelay { get; private set; }
    public string? AdOnReward { get; private set; }
    /// <summary>
    /// Null when the attribute is absent or shorter than two characters; an empty list means that
    /// text was there but no part of it was a level number.
    /// </summary>
    public List<int>? SubscribeOn { get; private set; }

    public string? ShareUrlFB { get; private set; }
    public string? ShareUrlIcon { get; private set; }

    public string? PromoCode { get; private set; }
    public string? PromoCoins { get; private set; }

    public string? ExitLinkPortrait { get; private set; }
    public string? ExitLinkLandscape { get; private set; }
    /// <summary>
    /// Says that the nodes were found, not that the links are good: either link can still be null
    /// after a failed check.
    /// </summary>
    public bool HasExitLinks { get; private set; }

    public string? FreegameImg { get; private set; }
    public string? FreegameLink { get; private set; }
    public bool HasFreegame { get; private set; }

    public string? MoreGamesFolder { get; private set; }
    public List<LegacyMoreGame> MoreGames { get; } = new();

    public List<int> RateLevels { get; } = new();
    public int? RateCoins { get; private set; }
    public string? RateMsg { get; private set; }

    public string? MainMoreGamesLink { get; private set; }

    public List<int> ShareLevels { get; } = new();
    public int? ShareCoins { get; private set; }
    public string? ShareMsg { get; private set; }

    public string? GamePngsFolder { get; private set; }
    public List<string> NewGames { get; } = new();

    public string? ExitPopupLink { get; private set; }
    public string? ExitPopupImg { get; private set; }

    /// <summary>Reads the settings of game <paramref name="gameXmlId"/> from a document that has already been loaded safely.</summary>
    public static LegacyConfig Read(XmlDocument doc, int gameXmlId)
    {
        var c = new LegacyConfig();
        var root = doc.DocumentElement;
        if (root == null || root.Name != Root)
        {
            c.Refusal = $"the root element is '{root?.Name}', not '{Root}'";
            return c;
        }
        // The node name is "g" plus the id in invariant digits, so id 7 looks for "g7" whatever
        // the device's culture.
        var gName = "g" + gameXmlId.ToString(CultureInfo.InvariantCulture);
        var g = root.SelectSingleNode(gName) as XmlElement;
        if (g == null)
        {
            c.Refusal = $"no node '{Root}/{gName}' for this game";
            return c;
        }
        // GetAttribute gives an empty string for a missing attribute, so the split is safe to run
        // before the HasAttribute test. "1_a_b" gives three fields and passes; "1_a" gives two and
        // is refused; extra fields are accepted and kept.
        var st = g.GetAttribute("st").Split('_');
        if (!g.HasAttribute("st") || st.Length < 3)
        {
            c.Refusal = $"'{gName}' needs an \"st\" of three fields joined by \"_\", not '{g.GetAttribute("st")}'";
            return c;
        }
        c.St = st;
        // Set before the other sections are read, so problems found from here on never make the
        // document unusable.
        c.Usable = true;
        // The length test keeps an empty attribute from reaching Int, which would report it as a
        // malformed number.
        if (g.HasAttribute("adtoaddelay") && g.GetAttribute("adtoaddelay").Length > 0)
            c.AdToAdDelay = c.Int(g, "adtoaddelay");

        var mpad = c.Node(root, "mpad", required: true);
        if (mpad != null)
        {
            // Only the exact text "true" turns the ad on; "True" or "1" counts as off. The flag is
            // then passed as the required argument below, so missing pictures or links are
            // reported only when the ad is wanted, though a malformed address is reported either
            // way.
            c.MenuAdNeed = c.Text(mpad, "need", required: true) == "true";
            c.MenuAdImgPortrait = c.Picture(mpad, "img1", c.MenuAdNeed);
            c.MenuAdImgLandscape = c.Picture(mpad, "img2", c.MenuAdNeed);
            c.MenuAdLink = c.Link(mpad, "linkto", c.MenuAdNeed);
        }

        var skip = c.Node(root, "skip", required: true);
        if (skip != null)
        {
            c.LevelXmlVersion = c.Text(skip, "levelxmlversion", required: true);
            c.GameVersion = c.Decimal(skip, "gameversion", required: true) != null ? skip.GetAttribute("gameversion") : null;
            var full = c.Text(skip, "isfullscreen", required: true);
            // Three outcomes: null when the attribute is missing, true for exactly "true", false
            // for any other text.
            c.IsFullScreen = full == null ? null : full == "true";
            c.LcAdDelay = c.Decimal(skip, "lcaddelay", required: true);
            c.LfAdDelay = c.Decimal(skip, "lfaddelay", required: true);
            c.AdOnReward = c.Text(skip, "adonReward", required: false);
            var sub = c.Text(skip, "subcribeon", required: false);
            if (sub != null && sub.Length > 1) c.SubscribeOn = c.Levels(sub, "skip/@subcribeon");
        }

        var share = c.Node(root, "shareLink", required: true);
        if (share != null)
        {
            c.ShareUrlFB = c.Link(share, "urlFB", true);
            c.ShareUrlIcon = c.Picture(share, "urlICON", true);
        }

        var promo = c.Node(root, "promocode", required: true);
        if (promo != null)
        {
            c.PromoCode = c.Text(promo, "code", required: true);
            // Int serves only as a check here; the stored value is the attribute's own text,
            // including any spaces around the number.
            c.PromoCoins = c.Int(promo, "promocoins", required: true) != null ? promo.GetAttribute("promocoins") : null;
        }

        var mg1 = root.SelectSingleNode("mg1") as XmlElement;
        var mg2 = root.SelectSingleNode("mg2") as XmlElement;
        // Both nodes are needed, and the attribute on mg1 decides whether exit links are in use.
        // Once it is there, a missing one on mg2 is reported as a problem.
        if (mg1 != null && mg2 != null && mg1.HasAttribute("exitlinkto"))
        {
            c.HasExitLinks = true;
            c.ExitLinkPortrait = c.Link(mg1, "exitlinkto", true);
            c.ExitLinkLandscape = c.Link(mg2, "exitlinkto", true);
        }

        var free = root.SelectSingleNode("DownLoadFreegame") as XmlElement;
        if (free != null)
        {
            c.HasFreegame = true;
            c.FreegameImg = c.Picture(free, "FreegameImg", true);
            c.FreegameLink = c.Link(free, "FreegameLink", true);
        }

        var pngs = root.SelectSingleNode("moregamepngs") as XmlElement;
        // The moregame entries are read only when this node exists; without it MoreGames stays
        // empty and nothing is reported.
        if (pngs != null)
        {
            c.MoreGamesFolder = c.Picture(pngs, "FolderLocation", true);
            foreach (var e in Elements(root, "moregame"))
            {
                var package = c.Package(e, "packageID");
                if (package == null) continue;
                int? coins = e.GetAttribute("downloadcoins").Length > 0 ? c.Int(e, "downloadcoins") : null;
                // Separates the two causes of null coins: an absent or empty attribute keeps the
                // entry without coins, while text that failed to parse, such as "ten", drops the
                // whole entry after Int has reported it.
                if (coins == null && e.GetAttribute("downloadcoins").Length > 0) continue;
                c.MoreGames.Add(new LegacyMoreGame(package, coins));
            }
        }

        var rate = c.Node(root, "ratepopup", required: true);
        if (rate != null)
        {
            var nums = c.Text(rate, "levelNums", required: true);
            if (nums != null) c.RateLevels.AddRange(c.Levels(nums, "ratepopup/@levelNums"));
            c.RateCoins = c.Int(rate, "ratecoins", required: true);
            c.RateMsg = c.Text(rate, "ratemsg", required: true);
        }

        var main = c.Node(root, "MainMoreGames", required: true);
        if (main != null) c.MainMoreGamesLink = c.Link(main, "linkto", true);

        var sp = c.Node(root, "sharepopup", required: true);
        if (sp != null)
        {
            var nums = c.Text(sp, "levelNums", required: true);
            if (nums != null) c.ShareLevels.AddRange(c.Levels(nums, "sharepopup/@levelNums"));
            c.ShareCoins = c.Int(sp, "sharecoins", required: true);
            c.ShareMsg = c.Text(sp, "sharemsg", required: true);
        }

        var gamepngs = c.Node(root, "gamepngs", required: true);
        if (gamepngs != null) c.GamePngsFolder = c.Picture(gamepngs, "FolderLocation", true);
        // Runs even when gamepngs is missing, so NewGames can be filled while GamePngsFolder is
        // null.
        foreach (var e in Elements(root, "newgame"))
        {
            var package = c.Package(e, "packageID");
            if (package != null) c.NewGames.Add(package);
        }

        var exit = c.Node(root, "exitpopupimg", required: true);
        if (exit != null)
        {
            c.ExitPopupLink = c.Link(exit, "linkto", true);
            c.ExitPopupImg = c.Picture(exit, "img", true);
        }
        return c;
    }

    /// <summary>
    /// Yields direct children only, in document order, which is the order the entries keep in the
    /// lists.
    /// </summary>
    private static IEnumerable<XmlElement> Elements(XmlElement root, string name) =>
        root.ChildNodes.OfType<XmlElement>().Where(e => e.Name == name);

    /// <summary>
    /// Takes the first matching child; later nodes of the same name are ignored.
    /// </summary>
    private XmlElement? Node(XmlElement root, string name, bool required)
    {
        if (root.SelectSingleNode(name) is XmlElement e) return e;
        if (required) Problems.Add($"missing node '{Root}/{name}'");
        return null;
    }

    /// <summary>
    /// Tells a missing attribute from an empty one: missing gives null and, if required, a problem,
    /// while empty is returned as "" for the caller to judge.
    /// </summary>
    private string? Text(XmlElement e, string attribute, bool required)
    {
        if (e.HasAttribute(attribute)) return e.GetAttribute(attribute);
        if (required) Problems.Add($"'{e.Name}' has no \"{attribute}\"");
        return null;
    }

    private int? Int(XmlElement e, string attribute, bool required = true)
    {
        var s = Text(e, attribute, required);
        if (s == null) return null;
        // Only a leading sign is allowed beyond digits, so "-5" passes while "1,000", "5.0" and
        // values outside the int range are reported.
        if (int.TryParse(s.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)) return v;
        Problems.Add($"'{e.Name}/@{attribute}' is not a whole number: '{s}'");
        return null;
    }

    private float? Decimal(XmlElement e, string attribute, bool required)
    {
        var s = Text(e, attribute, required);
        if (s == null) return null;
        // The finite test is needed because float parsing accepts "NaN" and infinities, which
        // would otherwise pass as delays.
        if (float.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)) return v;
        Problems.Add($"'{e.Name}/@{attribute}' is not a decimal number: '{s}'");
        return null;
    }

    // Pictures and folders are fetched, so only web addresses pass.
    private string? Picture(XmlElement e, string attribute, bool required)
    {
        var s = Text(e, attribute, required);
        // An empty attribute is handed back as "" with no problem, so callers must be ready for
        // both null and "".
        if (s == null || s.Length == 0) return s;
        if (RemoteAddress.IsWebAddress(s, out _)) return s;
        Problems.Add($"'{e.Name}/@{attribute}' is not an http or https address: '{Short(s)}'");
        return null;
    }

    // Links are opened, so web addresses and store links pass.
    private string? Link(XmlElement e, string attribute, bool required)
    {
        var s = Text(e, attribute, required);
        if (s == null || s.Length == 0) return s;
        if (RemoteAddress.MayOpen(s, out _)) return s;
        Problems.Add($"'{e.Name}/@{attribute}' is not an http, https or store link: '{Short(s)}'");
        return null;
    }

    private string? Package(XmlElement e, string attribute)
    {
        var s = Text(e, attribute, true);
        if (s == null) return null;
        // Only the part before the first '&' is checked, but the whole string is returned:
        // "com.a.b&x=1" passes with its tail still attached.
        if (s.Length > 0 && s.Split('&')[0].All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '.' or '_')) return s;
        Problems.Add($"'{e.Name}/@{attribute}' is not a package name: '{Short(s)}'");
        return null;
    }

    /// <summary>
    /// Splits on '_' and keeps the good parts in order, duplicates included: "3_x_7" gives 3 and 7
    /// plus one problem for "x". NumberStyles.None refuses signs, so no negative level gets in.
    /// Empty text yields one empty part, hence an empty list and one problem.
    /// </summary>
    private List<int> Levels(string text, string where)
    {
        var list = new List<int>();
        foreach (var part in text.Split('_'))
        {
            if (int.TryParse(part.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var n)) list.Add(n);
            else Problems.Add($"'{where}' holds '{part}', not a level number");
        }
        return list;
    }

    /// <summary>
    /// Caps quoted values in problem messages at 80 characters plus the dots, so a very long
    /// address cannot flood the list.
    /// </summary>
    private static string Short(string s) => s.Length <= 80 ? s : s[..80] + "...";
}
