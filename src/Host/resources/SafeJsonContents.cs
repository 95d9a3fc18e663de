/*
 * Nested in SafeJson as contents; its strings start empty, not null.
 */
namespace Host.Resources;

public sealed class SafeJsonContents
{
    public string contentId = string.Empty;
    public int contentType;
    public string content = string.Empty;
}
