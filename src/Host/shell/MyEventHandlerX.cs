namespace Host.Shell;

/// <summary>A bus listener: takes the dispatched argument list; the bus ignores what it returns.</summary>
public delegate object? MyEventHandlerX(params object?[] args);
