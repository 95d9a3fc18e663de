namespace Engine.Input;

/// <summary>A device that fills in the raw input at the start of every frame.</summary>
public interface IInputSource
{
    void Poll(RawInput input);
}
