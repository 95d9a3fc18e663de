using System.Text.Json;

namespace Engine.Content.Prefabs;

/// <summary>One scene object of a prefab as parsed: its settings, components and children.</summary>
internal sealed record PrefabNode(
    long Id,
    string Name,
    string Tag,
    int Layer,
    bool Active,
    JsonElement? Transform,
    bool RectTransform,
    IReadOnlyList<PrefabComponent> Components,
    IReadOnlyList<PrefabNode> Children);
