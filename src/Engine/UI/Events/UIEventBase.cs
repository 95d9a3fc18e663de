using Engine.Services;

namespace Engine.UI;

/// <summary>
/// An event of a UI control: persistent listeners saved with the prefab (public field, so the
/// prefab reader and instantiate copy them) and listeners added at run time, called after them.
/// </summary>
[Serializable]
public abstract class UIEventBase
{
    public List<PersistentListener> PersistentListeners = [];

    public int PersistentListenerCount => PersistentListeners.Count;

    public void AddPersistentListener(PersistentListener listener) => PersistentListeners.Add(listener);

    protected void InvokePersistent(object? value, Type? valueType)
    {
        for (var i = 0; i < PersistentListeners.Count; i++)
        {
            try
            {
                PersistentListeners[i].Invoke(value, valueType);
            }
            catch (Exception e)
            {
                Log.Exception(e.InnerException ?? e, $"in the UI listener '{PersistentListeners[i].Method}'");
            }
        }
    }
}
