using RampRider.Engine;
using RampRider.Engine.Net;
using RampRider.Engine.Rendering;

namespace RampRider.Host.Plugins;

/// <summary>
/// The pictures the desktop ad network shows: fetched once from the publisher's picture folder
/// (<c>interstitial.png</c>, <c>video.png</c>, <c>banner.png</c>), with a packed picture and headline for each
/// kind while offline or when the server has none that decodes.
/// </summary>
public sealed class AdCreatives
{
    public enum Kind { Interstitial, Video, Banner }

    public static readonly string[] FileNames = ["interstitial.png", "video.png", "banner.png"];
    private static readonly string[] PackedHeadlines =
    [
        "CARGO PLANE PILOT\nFly heavy loads over the mountains - free to play",
        "TRUCK HILL CLIMB\nWatch to the end for your reward",
        "CARGO PLANE PILOT - free to play",
    ];

    private readonly AdCreative[] _current = new AdCreative[3];
    private readonly List<WebRequest> _requests = new();

    public AdCreatives()
    {
        for (int i = 0; i < _current.Length; i++) _current[i] = Packed((Kind)i);
    }

    /// <summary>How many of the three come from the publisher.</summary>
    public int Served { get; private set; }

    public AdCreative this[Kind kind] => _current[(int)kind];

    /// <summary>Asks the publisher's folder at <paramref name="baseUrl"/> for the three pictures; each one that arrives replaces its packed one.</summary>
    public void Fetch(string baseUrl)
    {
        if (string.IsNullOrEmpty(baseUrl)) return;
        string folder = baseUrl.EndsWith('/') ? baseUrl : baseUrl + "/";
        for (int i = 0; i < FileNames.Length; i++)
        {
            int kind = i;
            var request = Web.GetPicture(folder + FileNames[i], 10f);
            _requests.Add(request);
            request.Completed += r =>
            {
                _requests.Remove(r);
                if (r.Picture is { } picture)
                {
                    _current[kind] = new AdCreative(new Sprite(ToTexture(picture, "Ad" + (Kind)kind)), "");
                    Served++;
                }
                else
                {
                    Log.Info($"---- Ad picture {FileNames[kind]} not served ({r.Error}); the packed one stays.");
                }
                r.Dispose();
            };
        }
    }

    private static Texture ToTexture(Picture picture, string name)
    {
        var texture = new Texture(picture.Width, picture.Height, name) { Repeat = false };
        Buffer.BlockCopy(picture.Rgba, 0, texture.Pixels, 0, picture.Rgba.Length);
        texture.Apply();
        return texture;
    }

    /// <summary>The packed creative: a bright two-tone poster with the advertised game's name written over it.</summary>
    public static AdCreative Packed(Kind kind)
    {
        var (top, bottom) = kind switch
        {
            Kind.Interstitial => (Color.FromHex(0x1E3C72), Color.FromHex(0xFF7E5F)),
            Kind.Video => (Color.FromHex(0x134E5E), Color.FromHex(0x71B280)),
            _ => (Color.FromHex(0x3A1C71), Color.FromHex(0xD76D77)),
        };
        int w = kind == Kind.Banner ? 364 : 320, h = kind == Kind.Banner ? 45 : 180;
        var texture = new Texture(w, h, "PackedAd" + kind) { Repeat = false };
        for (int y = 0; y < h; y++)
        {
            float t = h == 1 ? 0f : y / (float)(h - 1);
            var row = Color.Lerp(top, bottom, t);
            for (int x = 0; x < w; x++)
            {
                // A few diagonal light bands, so the poster reads as a picture and not a flat panel.
                bool band = ((x + y * 2) / 24) % 5 == 0;
                texture.SetPixel(x, y, band ? Color.Lerp(row, Color.White, 0.18f) : row);
            }
        }
        texture.Apply();
        return new AdCreative(new Sprite(texture), PackedHeadlines[(int)kind]);
    }
}
