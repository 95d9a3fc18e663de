using Host.UI;

namespace Host.ScriptComponents;

/// <summary>A list cell drawn by a script: binding an item calls the script's function with it.</summary>
public class LuaCell : ScrollableCell
{
    /// <summary>A script function taking the cell's item.</summary>
    public delegate void CallBack(object obj);

    protected CallBack? mCallback;

    public void RegistCallBack(CallBack callback) => mCallback = callback;

    public void Clear() => mCallback = null;

    /// <summary>Nothing is called while the cell holds no item.</summary>
    public override void ConfigureCellData()
    {
        if (dataObject is not null && mCallback is not null)
        {
            mCallback(dataObject);
        }
    }
}
