using Engine.UI;

namespace Host.ScriptComponents;

/// <summary>A pointer handler a script gives a relay; the binding turns a Lua function into one.</summary>
public delegate void UIEventDelegate(PointerEventData eventData);
