using System.Text.Json;

namespace Engine.Content.Prefabs;

/// <summary>One component of a prefab node: its type, enabled flag and saved field values.</summary>
internal sealed record PrefabComponent(long Id, Type Type, bool Enabled, JsonElement? Fields);
