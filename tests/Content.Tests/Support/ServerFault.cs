namespace Content.Tests.Support;

/// <summary>How the test server misbehaves for one file.</summary>
public enum ServerFault
{
    None,

    /// <summary>Answers 404.</summary>
    NotFound,

    /// <summary>Sends half the body of the next request, then drops the connection.</summary>
    CutOnce,

    /// <summary>Sends half the body, then goes silent with the connection open.</summary>
    Stall,

    /// <summary>Serves the file with one byte changed.</summary>
    Tamper,

    /// <summary>Answers 503, as a server does while it restarts.</summary>
    Unavailable,

    /// <summary>Sends bytes without a length and without an end.</summary>
    Endless,
}
