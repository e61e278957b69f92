using RampRider.PublisherServer;

namespace RampRider.TestSupport;

/// <summary>
/// The publisher server in this process on a free loopback port, serving its own copy of a documents folder
/// (the shipped one unless told), so a test may edit what it serves.
/// </summary>
public sealed class TestServer : IAsyncDisposable
{
    private TestServer(PublisherServerHost host, TempFolder folder)
    {
        Host = host;
        Folder = folder;
    }

    public PublisherServerHost Host { get; }
    public TempFolder Folder { get; }
    public string DocsDirectory => Host.DocsDirectory;
    public string BaseUrl => Host.BaseUrl;
    public string Url(string path) => Host.Url(path);

    /// <summary>
    /// Starts the server on a copy of <paramref name="docs"/> (null: the shipped documents), after
    /// <paramref name="prepare"/> has had its way with the copy.
    /// </summary>
    public static async Task<TestServer> StartAsync(string? docs = null, Action<string>? prepare = null, string? faultsFile = null)
    {
        var folder = new TempFolder("ramprider-server");
        var copy = folder.File("docs");
        CopyDirectory(docs ?? PublisherServerHost.DefaultDocsDirectory, copy);
        prepare?.Invoke(copy);
        try
        {
            var host = await PublisherServerHost.StartAsync(port: 0, docsDirectory: copy, faultsFile: faultsFile);
            return new TestServer(host, folder);
        }
        catch
        {
            folder.Dispose();
            throw;
        }
    }

    /// <summary>Starts the server on a folder holding just <paramref name="files"/> (relative path, text).</summary>
    public static async Task<TestServer> StartWithAsync(IReadOnlyDictionary<string, string> files, string? faultsFile = null)
    {
        using var empty = new TempFolder("ramprider-docs");
        return await StartAsync(empty.Path, copy =>
            {
            foreach (var (path, text) in files)
            {
                var full = Path.Combine(copy, path);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                File.WriteAllText(full, text);
            }
        }, faultsFile);
    }

    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyDirectory(d, Path.Combine(to, Path.GetFileName(d)));
    }

    public async ValueTask DisposeAsync()
    {
        await Host.DisposeAsync();
        Folder.Dispose();
    }
}
