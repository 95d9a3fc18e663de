/*
 * Combines as bits, so Modal with Blur is 3 and a further flag would take 4.
 */
namespace Content.Tests.Support;

[Flags]
public enum PanelFlags
{
    None = 0,
    Modal = 1,
    Blur = 2,
}
