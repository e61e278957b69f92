using System.Xml;

namespace RampRider.Game;

/// <summary>
/// Reads the legacy XML document safely: no DTD (so no entity expansion), nothing resolved from outside, and
/// bounded in size and nesting depth, so a hostile or broken answer is refused at once with a reason.
/// </summary>
public static class LegacyXml
{
    /// <summary>The largest document read, in characters; the real one is a few kilobytes.</summary>
    public const int MaxCharacters = 1 << 20;

    /// <summary>The deepest element nesting read; the real document nests two levels.</summary>
    public const int MaxDepth = 16;

    /// <summary>Parses <paramref name="text"/>; false with the reason (and the line, when known) when refused.</summary>
    public static bool TryLoad(string? text, out XmlDocument document, out string error)
    {
        document = new XmlDocument { XmlResolver = null };
        error = "";
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "the document is empty";
            return false;
        }
        if (text.Length > MaxCharacters)
        {
            error = $"the document is {text.Length} characters long, more than the {MaxCharacters} read";
            return false;
        }
        try
        {
            // First pass checks the depth as it goes, so a deep document stops at the limit, not at its end.
            using (var reader = XmlReader.Create(new StringReader(text), Settings()))
            {
                while (reader.Read())
                {
                    if (reader.NodeType == XmlNodeType.Element && reader.Depth >= MaxDepth)
                    {
                        error = $"line {((IXmlLineInfo)reader).LineNumber}: elements nest deeper than {MaxDepth} levels";
                        return false;
                    }
                }
            }
            using (var reader = XmlReader.Create(new StringReader(text), Settings()))
                document.Load(reader);
            return true;
        }
        catch (XmlException ex)
        {
            error = "not well-formed XML: " + ex.Message;
            return false;
        }
    }

    private static XmlReaderSettings Settings() => new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersInDocument = MaxCharacters,
        MaxCharactersFromEntities = 1024,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        CloseInput = true,
    };
}
