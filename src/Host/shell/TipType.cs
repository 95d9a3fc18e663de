/*
 * Gives two tip kinds explicit numbers, so reordering them changes no value.
 */
namespace Host.Shell;

public enum TipType
{
    NewWork = 0,
    DownInfo = 1,
}
