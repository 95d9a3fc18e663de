namespace ContentBuilder;

/// <summary>A build that cannot go on; the message says what to fix.</summary>
public sealed class BuildException : Exception
{
    public BuildException(string message)
        : base(message)
    {
    }
}
