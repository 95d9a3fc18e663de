using Lua.Interop;

namespace Lua.Binding;

/// <summary>
/// Builds one class in a state: the class table (static members, constructor <c>New</c>,
/// enum constants) and the metatable of its instances (methods, property getters and setters,
/// metamethods). Generated registration code calls it; members a base class already bound are
/// copied in, so a derived object answers to them without a second look-up.
/// </summary>
public sealed unsafe class ClassBuilder
{
    private const int Methods = 1;
    private const int Getters = 2;
    private const int Setters = 3;
    private const int StaticGetters = 4;
    private const int StaticSetters = 5;
    private const int ClassTable = 6;
    private const int Metatable = 7;

    private readonly IntPtr _l;
    private readonly int _base;
    private bool _isValueType;

    internal ClassBuilder(IntPtr l, BoundClass bound)
    {
        _l = l;
        Bound = bound;
        _base = LuaApi.lua_gettop(l);
        for (var i = 0; i < Metatable; i++)
        {
            LuaApi.lua_createtable(l, 0, 8);
        }

        // The host's ToString unless the class gives its own __tostring.
        SetIn(Metatable, "__tostring", &FallbackReader.ToText);

        // A bound collection keeps the length operator that host lists have when unbound.
        if (typeof(System.Collections.ICollection).IsAssignableFrom(bound.Type))
        {
            SetIn(Metatable, "__len", &FallbackReader.Length);
        }
    }

    public BoundClass Bound { get; }

    public void Method(string name, delegate* unmanaged<IntPtr, int> function) => SetIn(Methods, name, function);

    /// <summary>A property read: called with the object in slot 1, pushes the value.</summary>
    public void Getter(string name, delegate*<IntPtr, int> accessor) => SetAccessor(Getters, name, accessor);

    /// <summary>A property write: called with the object in slot 1 and the value in slot 3.</summary>
    public void Setter(string name, delegate*<IntPtr, int> accessor) => SetAccessor(Setters, name, accessor);

    public void StaticMethod(string name, delegate* unmanaged<IntPtr, int> function) => SetIn(ClassTable, name, function);

    public void StaticGetter(string name, delegate*<IntPtr, int> accessor) => SetAccessor(StaticGetters, name, accessor);

    /// <summary>A static property write: the value is in slot 3.</summary>
    public void StaticSetter(string name, delegate*<IntPtr, int> accessor) => SetAccessor(StaticSetters, name, accessor);

    /// <summary>A metamethod of the instances (<c>__add</c>, <c>__eq</c>, <c>__tostring</c>...).</summary>
    public void Meta(string name, delegate* unmanaged<IntPtr, int> function) => SetIn(Metatable, name, function);

    /// <summary>A number in the class table: the members of an enum.</summary>
    public void Constant(string name, long value)
    {
        LuaApi.lua_pushinteger(_l, value);
        LuaApi.lua_setfield(_l, _base + ClassTable, name);
    }

    /// <summary>Instances are structs held inside their userdata.</summary>
    public void ValueType<T>()
        where T : unmanaged
    {
        _isValueType = true;
        _ = ValueTag<T>.Id;
    }

    internal void Finish(LuaContext context)
    {
        var l = _l;
        var id = ClassIds.Of(Bound.Type);
        CopyBaseMembers(context);

        var mt = _base + Metatable;
        LuaApi.lua_pushvalue(l, _base + Methods);
        LuaApi.lua_pushvalue(l, _base + Getters);
        LuaApi.lua_pushcclosure(l, &MemberAccess.Index, 2);
        LuaApi.lua_setfield(l, mt, "__index");
        LuaApi.lua_pushvalue(l, _base + Setters);
        LuaApi.PushString(l, Bound.Name);
        LuaApi.lua_pushcclosure(l, &MemberAccess.NewIndex, 2);
        LuaApi.lua_setfield(l, mt, "__newindex");
        LuaApi.PushString(l, Bound.Name);
        LuaApi.lua_setfield(l, mt, "__name");
        if (!_isValueType)
        {
            SetIn(Metatable, "__gc", &LuaObjects.Collect);
        }

        LuaApi.lua_createtable(l, 0, 2);
        LuaApi.lua_pushvalue(l, _base + StaticGetters);
        LuaApi.lua_pushcclosure(l, &MemberAccess.StaticIndex, 1);
        LuaApi.lua_setfield(l, -2, "__index");
        LuaApi.lua_pushvalue(l, _base + StaticSetters);
        LuaApi.lua_pushcclosure(l, &MemberAccess.StaticNewIndex, 1);
        LuaApi.lua_setfield(l, -2, "__newindex");
        LuaApi.lua_setmetatable(l, _base + ClassTable);

        LuaApi.lua_pushvalue(l, mt);
        LuaApi.lua_rawsetp(l, LuaApi.RegistryIndex, RegistryKeys.Metatable(id));

        Publish();

        context.AddClass(id, new LuaContext.ClassTables(Ref(Methods), Ref(Getters), Ref(Setters), Ref(ClassTable), Ref(StaticGetters), Ref(StaticSetters)));
        LuaApi.lua_settop(l, _base);
        ClassIds.Invalidate();
    }

    /// <summary>
    /// Lets a registered class table stand for its type where the host takes a <see cref="Type"/>. Apart from
    /// <see cref="Finish"/> because it holds the type as a host object, which only the main thread may do.
    /// </summary>
    internal static void PublishType(IntPtr l, LuaContext context, Type type)
    {
        if (!context.TryGetClass(ClassIds.Of(type), out var tables))
        {
            return;
        }

        LuaApi.lua_rawgetp(l, LuaApi.RegistryIndex, RegistryKeys.ClassTypes);
        LuaApi.lua_rawgeti(l, LuaApi.RegistryIndex, tables.ClassTable);
        LuaObjects.Push(l, type);
        LuaApi.lua_rawset(l, -3);
        LuaApi.Pop(l, 1);
    }

    private void CopyBaseMembers(LuaContext context)
    {
        for (var type = Bound.Type.BaseType; type is not null; type = type.BaseType)
        {
            if (ClassIds.TryGet(type, out var baseId) && context.TryGetClass(baseId, out var tables))
            {
                CopyMissing(tables.Methods, Methods);
                CopyMissing(tables.Getters, Getters);
                CopyMissing(tables.Setters, Setters);

                // Static members are inherited as in C#, constructors are not.
                CopyMissing(tables.ClassTable, ClassTable, except: "New");
                CopyMissing(tables.StaticGetters, StaticGetters);
                CopyMissing(tables.StaticSetters, StaticSetters);
            }
        }
    }

    /// <summary>
    /// Sets the class table as a global, or in its outer class table for a nested type
    /// (<c>RectTransform.Axis</c>). An outer class registered after its nested type keeps the
    /// nested one: the plain table made in its place is merged in.
    /// </summary>
    private void Publish()
    {
        var l = _l;
        var path = Bound.Name.Split('.');
        LuaApi.lua_rawgeti(l, LuaApi.RegistryIndex, LuaApi.GlobalsIndex);
        for (var i = 0; i < path.Length - 1; i++)
        {
            LuaApi.PushString(l, path[i]);
            if (LuaApi.lua_rawget(l, -2) != LuaApi.TypeTable)
            {
                LuaApi.Pop(l, 1);
                LuaApi.lua_createtable(l, 0, 1);
                LuaApi.PushString(l, path[i]);
                LuaApi.lua_pushvalue(l, -2);
                LuaApi.lua_rawset(l, -4);
            }

            LuaApi.lua_rotate(l, -2, 1);
            LuaApi.Pop(l, 1);
        }

        var name = path[path.Length - 1];
        LuaApi.PushString(l, name);
        if (LuaApi.lua_rawget(l, -2) == LuaApi.TypeTable)
        {
            if (LuaApi.lua_getmetatable(l, -1) != 0)
            {
                LuaApi.Pop(l, 1);
            }
            else
            {
                CopyMissingAt(LuaApi.lua_gettop(l), ClassTable);
            }
        }

        LuaApi.Pop(l, 1);
        LuaApi.PushString(l, name);
        LuaApi.lua_pushvalue(l, _base + ClassTable);
        LuaApi.lua_rawset(l, -3);
        LuaApi.Pop(l, 1);
    }

    private void CopyMissing(int sourceRef, int target, string? except = null)
    {
        LuaApi.lua_rawgeti(_l, LuaApi.RegistryIndex, sourceRef);
        CopyMissingAt(LuaApi.lua_gettop(_l), target, except);
        LuaApi.Pop(_l, 1);
    }

    /// <summary>Copies the entries of the table at <paramref name="source"/> that <paramref name="target"/> lacks.</summary>
    private void CopyMissingAt(int source, int target, string? except = null)
    {
        var l = _l;
        LuaApi.lua_pushnil(l);
        while (LuaApi.lua_next(l, source) != 0)
        {
            LuaApi.lua_pushvalue(l, -2);
            if (LuaApi.lua_rawget(l, _base + target) == LuaApi.TypeNil && (except is null || LuaApi.ToStringOrNull(l, -3) != except))
            {
                LuaApi.Pop(l, 1);
                LuaApi.lua_pushvalue(l, -2);
                LuaApi.lua_rotate(l, -2, 1);
                LuaApi.lua_rawset(l, _base + target);
            }
            else
            {
                LuaApi.Pop(l, 2);
            }
        }
    }

    private int Ref(int table)
    {
        LuaApi.lua_pushvalue(_l, _base + table);
        return LuaApi.luaL_ref(_l, LuaApi.RegistryIndex);
    }

    private void SetFromStack(int table, string name, int valueIndex)
    {
        LuaApi.lua_pushvalue(_l, valueIndex);
        LuaApi.lua_setfield(_l, table, name);
    }

    private void SetAccessor(int table, string name, delegate*<IntPtr, int> accessor)
    {
        LuaApi.lua_pushlightuserdata(_l, accessor);
        LuaApi.lua_setfield(_l, _base + table, name);
    }

    private void SetIn(int table, string name, delegate* unmanaged<IntPtr, int> function)
    {
        LuaApi.lua_pushcclosure(_l, function, 0);
        LuaApi.lua_setfield(_l, _base + table, name);
    }
}
