namespace Host.Resources;

/// <summary>How long a pooled template and its instances are kept.</summary>
public enum AssetLevel : byte
{
    /// <summary>Recycled instances are kept; the pool is never released.</summary>
    Hold = 0,

    /// <summary>Recycled instances are kept; the pool is released after 10 idle seconds.</summary>
    Wait = 1,

    /// <summary>Recycled instances are destroyed; the pool is released after 10 idle seconds.</summary>
    Once = 2,
}
