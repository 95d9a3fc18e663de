namespace Engine.Loop;

/// <summary>A component an engine system advances once a frame while it is enabled.</summary>
internal interface ITicked
{
    /// <summary>Its place in the system's list, -1 while it is not in one.</summary>
    int TickSlot { get; set; }

    bool IsActiveAndEnabled { get; }

    string Name { get; }

    void Tick();
}
