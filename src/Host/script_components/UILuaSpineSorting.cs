namespace Host.ScriptComponents;

/// <summary>A <see cref="LuaSpine"/> for animations inside UI panels, sorting further above its canvas.</summary>
public class UILuaSpineSorting : LuaSpine
{
    public int addSortingOrderNum = 3;

    protected override void OnEnable()
    {
        sortingAddon = addSortingOrderNum;
        base.OnEnable();
    }
}
