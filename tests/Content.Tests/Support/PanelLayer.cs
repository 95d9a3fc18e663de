/*
 * Numbers the layers in order from Back, 0, which is therefore a Panel's default, to Front, 2.
 */
namespace Content.Tests.Support;

public enum PanelLayer
{
    Back,
    Middle,
    Front,
}
