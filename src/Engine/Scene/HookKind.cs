/*
 * Tells apart the three repeated hooks that ComponentSystem runs in passes.
 */
namespace Engine.Scene;

internal enum HookKind
{
    Update,
    LateUpdate,
    FixedUpdate,
}
