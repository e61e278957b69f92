/*
 * Turns command-line arguments into either a running server or a check of one document, and the
 * outcome into an exit code. RunAsync hands over to Validate when the first argument asks for it;
 * otherwise it reads the options, starts PublisherServerHost and stays until shutdown. Argument
 * and expected startup errors go through Fail, which prints the usage to the error stream and
 * gives 2. Validate writes to the TextWriter it is given and has its own short usage line.
 */
using System.Globalization;

namespace RampRider.PublisherServer;

/// <summary>
/// The command line: serve (default) or validate a document.
///   RampRider.PublisherServer [--port N] [--docs DIR] [--faults FILE] [--db FILE]
///   RampRider.PublisherServer validate FILE [--kind base|common]
/// </summary>
public static class Cli
{
    public const int DefaultPort = 5080;

    public static async Task<int> RunAsync(string[] args)
    {
        // Tested before the help options, and only in first place, so what follows "validate" is
        // read by Validate alone.
        if (args.Length > 0 && args[0] == "validate") return Validate(args.Skip(1).ToArray(), Console.Out);
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine(Usage);
            return 0;
        }
        int port = DefaultPort;
        string? docs = null, faults = null, database = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Consumes the next argument as the option's value by moving i; null when there is
            // none.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--port":
                    // NumberStyles.None accepts digits only, so "-1" and "+80" fail to parse and
                    // only the upper limit needs its own test. A missing value fails as well.
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535)
                        return Fail("--port needs a number from 0 to 65535");
                    break;
                case "--docs": docs = Next() ?? ""; break;
                case "--faults": faults = Next() ?? ""; break;
                case "--db": database = Next() ?? ""; break;
                default: return Fail($"unknown option '{args[i]}'");
            }
        }
        try
        {
            // The host is disposed when this block is left, after shutdown or on an exception. The
            // default database name is repeated in Usage, so change both together.
            await using var host = await PublisherServerHost.StartAsync(port, docs ?? EditableDocsDirectory(), faults, quiet: false, database: database ?? "publisher-reports.db").ConfigureAwait(false);
            // The address is taken from the host and not from port, because with --port 0 the
            // number is chosen only at start.
            Console.WriteLine($"Publisher server on {host.BaseUrl} (docs: {host.DocsDirectory}); Ctrl+C stops it.");
            Console.WriteLine($"Start the game with --publisher {host.BaseUrl}");
            await host.WaitForShutdownAsync().ConfigureAwait(false);
            return 0;
        }
        catch (Exception ex) when (ex is IOException or DirectoryNotFoundException or System.Text.Json.JsonException or ArgumentException)
        {
            // Failures expected from a bad folder, file or port become one message and exit code
            // 2; other exception types pass to the caller.
            return Fail(ex.Message);
        }
    }

    /// <summary>Validates one document; 0 when clean, 1 when it has errors, 2 on a usage or file error.</summary>
    public static int Validate(string[] args, TextWriter output)
    {
        string? file = null;
        DocumentKind? kind = null;
        for (int i = 0; i < args.Length; i++)
        {
            // A "--kind" with nothing after it is not taken as an option: "validate a.json --kind"
            // ends in the unexpected argument error.
            if (args[i] == "--kind" && i + 1 < args.Length)
            {
                var k = args[++i];
                if (k.Equals("base", StringComparison.OrdinalIgnoreCase)) kind = DocumentKind.Base;
                else if (k.Equals("common", StringComparison.OrdinalIgnoreCase)) kind = DocumentKind.Common;
                else { output.WriteLine($"error: --kind is base or common, not '{k}'"); return 2; }
            }
            else if (file == null) file = args[i];
            else { output.WriteLine($"error: unexpected argument '{args[i]}'"); return 2; }
        }
        if (file == null)
        {
            output.WriteLine("usage: validate FILE [--kind base|common]");
            return 2;
        }
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"{file}: error: cannot read: {ex.Message}");
            return 2;
        }
        // The XML check is tried only when no kind was given; an explicit --kind sends even an
        // .xml file to DocumentValidator.
        if (kind == null && XmlDocumentValidator.LooksLikeXml(file, text)) return XmlDocumentValidator.Report(file, text, output);
        var chosen = kind ?? DocumentValidator.Guess(file, text);
        var findings = DocumentValidator.Validate(text, chosen);
        // Each finding is one line that starts with file, line and column, so tools that read
        // compiler-style messages can find the place.
        foreach (var f in findings) output.WriteLine($"{file}:{f.Line}:{f.Column}: error: {f.Path}: {f.Message}");
        if (findings.Count == 0)
        {
            output.WriteLine($"{file}: a valid {chosen.ToString().ToLowerInvariant()} document");
            return 0;
        }
        output.WriteLine($"{file}: {findings.Count} error(s) in a {chosen.ToString().ToLowerInvariant()} document");
        return 1;
    }

    /// <summary>The docs folder of the source tree when the server runs from it, else the copy next to the program.</summary>
    public static string EditableDocsDirectory()
    {
        // The source folder's path is read from metadata stored in the assembly, and is null when
        // that entry is absent.
        var source = typeof(Cli).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
            .Cast<System.Reflection.AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "SourceDocsDirectory")?.Value;
        // The stored path may not exist on the machine the program runs on, so base.json has to be
        // found there before the folder is used.
        return source != null && File.Exists(Path.Combine(source, "base.json")) ? source : PublisherServerHost.DefaultDocsDirectory;
    }

    /// <summary>
    /// Returns the exit code so that callers can report and leave in one statement.
    /// </summary>
    private static int Fail(string message)
    {
        Console.Error.WriteLine("error: " + message);
        Console.Error.WriteLine(Usage);
        return 2;
    }

    private const string Usage =
        "usage: RampRider.PublisherServer [--port N] [--docs DIR] [--faults FILE] [--db FILE]\n" +
        "       RampRider.PublisherServer validate FILE [--kind base|common]   (an .xml FILE is checked as the older services' document)\n" +
        "--port 0 picks a free port; --docs points at a folder with common.json, base.json, pictures/ and exit/;\n" +
        "--db is the SQLite file of the game's reports (publisher-reports.db by default); the report page is /report-page.";
}
