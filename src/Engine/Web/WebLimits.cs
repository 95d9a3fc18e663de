namespace Engine.Web;

/// <summary>
/// The largest answers the client reads from the web. An answer past its limit is refused rather
/// than held in memory: a configuration or notice service that misbehaves (or one pretending to
/// be it) cannot make the client allocate what it sends. The app fills these from its settings.
/// </summary>
public static class WebLimits
{
    public const long DefaultAnswerBytes = 4L << 20;

    public const long DefaultImageBytes = 32L << 20;

    /// <summary>Texts, JSON and bytes: configuration, notices, service answers.</summary>
    public static long MaxAnswerBytes { get; set; } = DefaultAnswerBytes;

    /// <summary>Pictures downloaded into textures.</summary>
    public static long MaxImageBytes { get; set; } = DefaultImageBytes;
}
