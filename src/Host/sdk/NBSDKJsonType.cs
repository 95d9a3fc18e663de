namespace Host.Sdk;

/// <summary>The kind of value an <see cref="NBSDKJsonData"/> holds.</summary>
public enum NBSDKJsonType
{
    None = 0,
    Object = 1,
    Array = 2,
    String = 3,
    Int = 4,
    Long = 5,
    Double = 6,
    Boolean = 7,
}
