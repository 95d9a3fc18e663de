namespace Engine.Rendering;

/// <summary>
/// Base of textures. The render device keeps its GPU copy in <see cref="DeviceData"/> and refreshes
/// it when <see cref="Version"/> moves.
/// </summary>
public abstract class Texture : IDisposable
{
    private static int _nextId;
    private static int _live;

    protected Texture(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Id = Interlocked.Increment(ref _nextId);
        Interlocked.Increment(ref _live);
    }

    /// <summary>Textures made and not yet disposed, in the whole process.</summary>
    public static int LiveCount => Volatile.Read(ref _live);

    /// <summary>A process-unique number; batching compares textures by it.</summary>
    public int Id { get; }

    public string Name { get; set; } = string.Empty;

    public int Width { get; protected set; }

    public int Height { get; protected set; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>Grows when the pixels or size change.</summary>
    public int Version { get; protected set; }

    /// <summary>The render device's own resource for this texture, opaque to everything else.</summary>
    public IDisposable? DeviceData { get; set; }

    public bool IsDisposed { get; private set; }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        Interlocked.Decrement(ref _live);
        DeviceData?.Dispose();
        DeviceData = null;
        GC.SuppressFinalize(this);
    }

    public override string ToString() => $"{GetType().Name} '{Name}' {Width}x{Height}";
}
