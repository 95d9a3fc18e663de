namespace Engine.Scene;

/// <summary>
/// A component whose saved fields have rules beyond their types (ranges, settings that need each
/// other). The content builder reads each prefab's fields into a fresh instance and reports every
/// problem with the prefab and the object, so broken content fails the build, not a player's load.
/// </summary>
public interface IContentChecked
{
    /// <summary>What is wrong with the current field values, one line each; none when they are fine.</summary>
    IEnumerable<string> Problems();
}
