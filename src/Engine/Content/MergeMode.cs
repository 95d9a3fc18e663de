namespace Engine.Content;

/// <summary>How the asset sets of several keys or labels combine.</summary>
public enum MergeMode
{
    /// <summary>Assets matching every key.</summary>
    Intersection,

    /// <summary>Assets matching any key.</summary>
    Union,
}
