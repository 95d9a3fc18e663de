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
    }

    public BoundClass Bound { get; }

    public void Method(string name, delegate* unmanaged<IntPtr, int> function) => SetIn(Methods, name, function);

    public void Getter(string name, delegate* unmanaged<IntPtr, int> function) => SetIn(Getters, name, function);

    public void Setter(string name, delegate* unmanaged<IntPtr, int> function) => SetIn(Setters, name, function);

    public void StaticMethod(string name, delegate* unmanaged<IntPtr, int> function) => SetIn(ClassTable, name, function);

    public void StaticGetter(string name, delegate* unmanaged<IntPtr, int> function) => SetIn(StaticGetters, name, function);

    public void StaticSetter(string name, delegate* unmanaged<IntPtr, int> function) => SetIn(StaticSetters, name, function);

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

        var top = LuaApi.lua_gettop(l);
        LuaCalls.PushHandler(l);
        LuaApi.lua_rawgetp(l, LuaApi.RegistryIndex, RegistryKeys.MemberIndexer);
        LuaApi.lua_pushvalue(l, _base + Methods);
        LuaApi.lua_pushvalue(l, _base + Getters);
        LuaApi.lua_pushvalue(l, _base + Setters);
        LuaApi.lua_pushvalue(l, _base + StaticGetters);
        LuaApi.lua_pushvalue(l, _base + StaticSetters);
        LuaApi.lua_pushcclosure(l, &FallbackReader.Index, 0);
        LuaApi.PushString(l, Bound.Name);
        PushBaseClassTable(context);
        LuaCalls.Invoke(l, top, 8, 4);
        var functions = top + 2;

        var mt = _base + Metatable;
        SetFromStack(mt, "__index", functions);
        SetFromStack(mt, "__newindex", functions + 1);
        LuaApi.PushString(l, Bound.Name);
        LuaApi.lua_setfield(l, mt, "__name");
        if (!_isValueType)
        {
            SetIn(Metatable, "__gc", &LuaObjects.Collect);
        }

        LuaApi.lua_createtable(l, 0, 2);
        SetFromStack(LuaApi.lua_gettop(l), "__index", functions + 2);
        SetFromStack(LuaApi.lua_gettop(l), "__newindex", functions + 3);
        LuaApi.lua_setmetatable(l, _base + ClassTable);

        LuaApi.lua_pushvalue(l, mt);
        LuaApi.lua_rawsetp(l, LuaApi.RegistryIndex, RegistryKeys.Metatable(id));

        LuaApi.lua_rawgetp(l, LuaApi.RegistryIndex, RegistryKeys.ClassTypes);
        LuaApi.lua_pushvalue(l, _base + ClassTable);
        LuaObjects.Push(l, Bound.Type);
        LuaApi.lua_rawset(l, -3);
        LuaApi.Pop(l, 1);

        LuaApi.lua_pushvalue(l, _base + ClassTable);
        LuaApi.lua_setglobal(l, Bound.Name);

        context.AddClass(id, new LuaContext.ClassTables(Ref(Methods), Ref(Getters), Ref(Setters), Ref(ClassTable)));
        LuaApi.lua_settop(l, _base);
        ClassIds.Invalidate();
    }

    /// <summary>The Lua code that makes the look-up functions of a class from its member tables.</summary>
    internal static void Install(IntPtr l, Func<string, int> run)
    {
        run("""
            local error, tostring, rawset = error, tostring, rawset
            return function(methods, getters, setters, staticGetters, staticSetters, fallback, name, baseClass)
              local function index(obj, key)
                local m = methods[key]
                if m ~= nil then return m end
                local g = getters[key]
                if g ~= nil then return g(obj) end
                return fallback(obj, key)
              end
              local function newindex(obj, key, value)
                local s = setters[key]
                if s ~= nil then return s(obj, value) end
                error("cannot set '" .. tostring(key) .. "' on " .. name, 2)
              end
              local function staticIndex(_, key)
                local g = staticGetters[key]
                if g ~= nil then return g() end
                if baseClass ~= nil then return baseClass[key] end
                return nil
              end
              local function staticNewindex(t, key, value)
                local s = staticSetters[key]
                if s ~= nil then return s(value) end
                rawset(t, key, value)
              end
              return index, newindex, staticIndex, staticNewindex
            end
            """);
        LuaApi.lua_rawsetp(l, LuaApi.RegistryIndex, RegistryKeys.MemberIndexer);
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
            }
        }
    }

    /// <summary>Static members are inherited too: a miss in the class table looks in the nearest bound base's.</summary>
    private void PushBaseClassTable(LuaContext context)
    {
        for (var type = Bound.Type.BaseType; type is not null; type = type.BaseType)
        {
            if (ClassIds.TryGet(type, out var baseId) && context.TryGetClass(baseId, out var tables))
            {
                LuaApi.lua_rawgeti(_l, LuaApi.RegistryIndex, tables.ClassTable);
                return;
            }
        }

        LuaApi.lua_pushnil(_l);
    }

    private void CopyMissing(int sourceRef, int target)
    {
        var l = _l;
        LuaApi.lua_rawgeti(l, LuaApi.RegistryIndex, sourceRef);
        var source = LuaApi.lua_gettop(l);
        LuaApi.lua_pushnil(l);
        while (LuaApi.lua_next(l, source) != 0)
        {
            LuaApi.lua_pushvalue(l, -2);
            if (LuaApi.lua_rawget(l, _base + target) == LuaApi.TypeNil)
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

        LuaApi.Pop(l, 1);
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

    private void SetIn(int table, string name, delegate* unmanaged<IntPtr, int> function)
    {
        LuaApi.lua_pushcclosure(_l, function, 0);
        LuaApi.lua_setfield(_l, _base + table, name);
    }
}
