namespace Host.Sdk.Partners;

/// <summary>What a share sends; the sharing SDK reads it when the share is made.</summary>
public sealed class ShareContent
{
    /// <summary>The sharing SDK's content type of an image share.</summary>
    public const int ImageType = 2;

    public string Text { get; set; } = string.Empty;

    public string Title { get; set; } = string.Empty;

    public string ImageUrl { get; set; } = string.Empty;

    public int ContentType { get; set; }
}
