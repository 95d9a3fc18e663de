using Engine.Scene;

namespace Engine.Content.Serialization;

/// <summary>Turns a local id written in a prefab (<c>{"$ref": 3}</c>) into the object or component it names.</summary>
public interface IObjectResolver
{
    EngineObject? ResolveObject(long id, Type wanted);
}
