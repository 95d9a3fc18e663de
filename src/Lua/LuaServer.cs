using System.Collections;
using Lua.Binding;
using Lua.Interop;
using LuaState = KeraLua.Lua;

namespace Lua;

/// <summary>
/// The Lua virtual machine of the client. <see cref="Start"/> opens the standard libraries,
/// registers the bound classes list by list over several frames and runs the extension modules,
/// reporting its percent; then scripts run through <see cref="RunMain"/> and <see cref="Call"/>.
/// Everything but <see cref="IsMainThread"/> is for the thread that made the server.
/// </summary>
public sealed unsafe class LuaServer : IDisposable
{
    private readonly LuaState _state;
    private readonly LuaContext _context;
    private readonly int _mainThreadId;
    private readonly List<(string Name, Action<LuaServer> Open)> _extensions = [];
    private ModuleSearcher? _searcher;
    private bool _disposed;

    public LuaServer()
    {
        _state = new LuaState(openLibs: false);
        _context = new LuaContext(_state.Handle);
        _mainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>The main state, for code that talks to the C API directly.</summary>
    public IntPtr Handle => _state.Handle;

    public bool IsReady { get; private set; }

    /// <summary>How many classes register per frame during <see cref="Start"/>.</summary>
    public int ClassesPerFrame { get; set; } = 24;

    /// <summary>True on the thread that made the server, the only one that may run Lua.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Adds a module that <see cref="Start"/> opens after the classes (a library table, say).</summary>
    public void AddExtension(string name, Action<LuaServer> open) => _extensions.Add((name, open));

    /// <summary>
    /// Starts initialisation as a routine of the current runtime: <paramref name="progress"/> gets
    /// the percent done (0 to 100) as registration goes, <paramref name="completed"/> runs once at the end.
    /// </summary>
    public void Start(Action<int>? progress, Action? completed) =>
        Engine.Runtime.Current.Routines.Start(Initialize(progress, completed));

    /// <summary>Initialises in one go, for tools and benchmarks that have no frame loop.</summary>
    public void StartImmediately()
    {
        var steps = Initialize(null, null);
        while (steps.MoveNext())
        {
        }
    }

    /// <summary>Installs the loader <c>require</c> uses: dotted module name to the module's bytes, or null when absent.</summary>
    public void SetLoader(Func<string, byte[]?> loader)
    {
        EnsureReady();
        if (_searcher is not null)
        {
            _searcher.Loader = loader;
            return;
        }

        _searcher = new ModuleSearcher(loader);
        _searcher.Push(Handle);
        LuaApi.lua_setglobal(Handle, "__host_searcher");
        DoString("table.insert(package.searchers, 2, __host_searcher); __host_searcher = nil", "=loader");
    }

    /// <summary>Runs the main module by name (through <c>require</c>) and returns what it returned.</summary>
    public object? RunMain(string moduleName) => Call("require", moduleName);

    /// <summary>Calls the function at a dotted global path (<c>"game.net.onMessage"</c>) and returns its first result.</summary>
    public object? Call(string path, params object?[] args)
    {
        EnsureReady();
        var l = Handle;
        var top = LuaApi.lua_gettop(l);
        try
        {
            LuaCalls.PushHandler(l);
            LuaApi.lua_rawgetp(l, LuaApi.RegistryIndex, RegistryKeys.PathCaller);
            LuaApi.PushString(l, path);
            foreach (var arg in args)
            {
                LuaArgs.PushAny(l, arg);
            }

            return LuaCalls.CallPushed(l, top, args.Length + 1);
        }
        finally
        {
            LuaApi.lua_settop(l, top);
        }
    }

    /// <summary>Runs a chunk of Lua text and returns its first result.</summary>
    public object? DoString(string code, string chunkName = "=chunk")
    {
        EnsureOpen();
        var l = Handle;
        var top = LuaApi.lua_gettop(l);
        try
        {
            LuaCalls.PushHandler(l);
            Load(System.Text.Encoding.UTF8.GetBytes(code), chunkName);
            return LuaCalls.CallPushed(l, top, 0);
        }
        finally
        {
            LuaApi.lua_settop(l, top);
        }
    }

    public LuaTable NewTable()
    {
        EnsureOpen();
        LuaApi.lua_createtable(Handle, 0, 0);
        var table = new LuaTable(Handle, -1);
        LuaApi.Pop(Handle, 1);
        return table;
    }

    /// <summary>Calls <c>table:name(args...)</c> and returns its first result.</summary>
    public object? CallMember(LuaTable table, string name, params object?[] args) => table.CallMember(name, args);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _state.Dispose();
        _context.Close();
        _searcher?.Dispose();
    }

    private IEnumerator Initialize(Action<int>? progress, Action? completed)
    {
        EnsureOpen();
        var classes = LuaBindingCatalog.Classes;
        var total = 1 + classes.Count + _extensions.Count;
        var done = 0;
        var lastReported = -1;
        void Report()
        {
            var percent = done * 100 / total;
            if (percent != lastReported)
            {
                lastReported = percent;
                progress?.Invoke(percent);
            }
        }

        Report();
        OpenLibraries();
        done++;
        Report();
        yield return null;

        var byType = classes.ToDictionary(c => c.Type);
        var inFrame = 0;
        foreach (var bound in classes)
        {
            done += Register(bound, byType);
            Report();
            if (++inFrame >= ClassesPerFrame)
            {
                inFrame = 0;
                yield return null;
            }
        }

        foreach (var (name, open) in _extensions)
        {
            OpenExtension(name, open);
            done++;
            Report();
            yield return null;
        }

        IsReady = true;
        done = total;
        Report();
        completed?.Invoke();
    }

    private void OpenExtension(string name, Action<LuaServer> open)
    {
        try
        {
            open(this);
        }
        catch (Exception e)
        {
            throw new InvalidOperationException($"The Lua extension module '{name}' failed to open: {e.Message}", e);
        }
    }

    /// <summary>Registers a class after its bound base classes; returns how many it registered.</summary>
    private int Register(BoundClass bound, Dictionary<Type, BoundClass> byType)
    {
        if (_context.IsRegistered(ClassIds.Of(bound.Type)))
        {
            return 0;
        }

        var count = 0;
        if (bound.Type.BaseType is { } baseType)
        {
            for (var t = baseType; t is not null; t = t.BaseType)
            {
                if (byType.TryGetValue(t, out var baseBound))
                {
                    count += Register(baseBound, byType);
                    break;
                }
            }
        }

        var builder = new ClassBuilder(Handle, bound);
        bound.Register(builder);
        builder.Finish(_context);
        return count + 1;
    }

    private void OpenLibraries()
    {
        var l = Handle;
        _state.OpenLibs();
        int Run(string code)
        {
            var top = LuaApi.lua_gettop(l);
            Load(System.Text.Encoding.UTF8.GetBytes(code), "=binding");
            if (LuaApi.PCall(l, 0, 1, 0) != 0)
            {
                throw new InvalidOperationException(LuaApi.ToStringOrNull(l, -1));
            }

            return top + 1;
        }

        LuaErrors.Install(l, Run);
        LuaCalls.Install(l, Run);
        FallbackReader.Install(l);

        Run("return setmetatable({}, { __mode = 'v' })");
        LuaApi.lua_rawsetp(l, LuaApi.RegistryIndex, RegistryKeys.ObjectCache);
        Run("return setmetatable({}, { __mode = 'k' })");
        LuaApi.lua_rawsetp(l, LuaApi.RegistryIndex, RegistryKeys.ClassTypes);
        Run("""
            local gmatch, error, select = string.gmatch, error, select
            return function(path, ...)
              local f = _G
              for part in gmatch(path, "[^.]+") do
                if type(f) ~= "table" then f = nil break end
                f = f[part]
              end
              if f == nil then error("no function '" .. path .. "'", 0) end
              return f(...)
            end
            """);
        LuaApi.lua_rawsetp(l, LuaApi.RegistryIndex, RegistryKeys.PathCaller);
        Run("""
            local error = error
            return function(t, name, ...)
              local f = t[name]
              if f == nil then error("table has no function '" .. name .. "'", 0) end
              return f(t, ...)
            end
            """);
        LuaApi.lua_rawsetp(l, LuaApi.RegistryIndex, RegistryKeys.MemberCaller);

        AliveChecks.Install(l);
    }

    private void Load(byte[] code, string chunkName)
    {
        fixed (byte* p = code)
        {
            if (LuaApi.luaL_loadbufferx(Handle, p, (nuint)code.Length, chunkName, null) != 0)
            {
                var message = LuaApi.ToStringOrNull(Handle, -1) ?? "syntax error";
                throw new LuaScriptException(message, string.Empty);
            }
        }
    }

    private void EnsureOpen() => ObjectDisposedException.ThrowIf(_disposed, this);

    private void EnsureReady()
    {
        EnsureOpen();
        if (!IsReady)
        {
            throw new InvalidOperationException("The Lua server has not finished starting.");
        }

        _context.ReleasePending();
    }
}
