/*
 * Nested in SafeJson as extra, so PostSafeJson sends it too.
 */
namespace Host.Resources;

public sealed class SafeJsonExtra
{
    public string ip = string.Empty;
    public int contentCombineType;
}
