/*
 * Gives test prefabs a simple text component that a Panel's Caption can refer to.
 */
using Engine.Scene;

namespace Content.Tests.Support;

public sealed class Label : Component
{
    public string Text = string.Empty;
}
