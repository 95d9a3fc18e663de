namespace Engine.Input;

/// <summary>A device that reports, at the start of every frame, what happened since the last one.</summary>
public interface IInputSource
{
    void Poll(RawInput input);
}
