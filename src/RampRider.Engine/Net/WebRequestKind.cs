namespace RampRider.Engine.Net;

/// <summary>What a web request delivers when it completes.</summary>
public enum WebRequestKind
{
    /// <summary>The body as UTF-8 text (also kept as bytes).</summary>
    Text,
    /// <summary>The body as bytes.</summary>
    Bytes,
    /// <summary>The body decoded as a picture (PNG, JPEG, ...) off the main thread.</summary>
    Picture,
    /// <summary>The body streamed into a file on disk.</summary>
    File,
    /// <summary>The body written to a file only when it is a picture that decodes within the size limits.</summary>
    PictureFile,
}
