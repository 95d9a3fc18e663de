using System.Collections;
using Lua.Binding;
using Lua.Interop;
using LuaState = KeraLua.Lua;

namespace Lua;

/// <summary>
/// The Lua virtual machine of the client. <see cref="Start"/> opens the standard libraries and
/// registers the bound classes on a worker thread while frames go on, then runs the extension
/// modules, reporting its percent; then scripts run through <see cref="RunMain"/> and
/// <see cref="Call"/>, or a slice of time per frame through <see cref="BeginCall"/>. Everything but
/// <see cref="IsMainThread"/> is for the thread that made the server.
/// </summary>
public sealed unsafe class LuaServer : IDisposable
{
    private readonly LuaState _state;
    private readonly LuaContext _context;
    private readonly int _mainThreadId;
    private readonly List<(string Name, Action<LuaServer> Open)> _extensions = [];
    private ModuleSearcher? _searcher;
    private Task? _preparation;
    private int _prepared;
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

    public bool IsDisposed => _disposed;

    /// <summary>True while a worker thread opens the libraries and registers the classes after <see cref="Start"/>.</summary>
    public bool IsPreparing => _preparation is { IsCompleted: false };

    /// <summary>True on the thread that made the server, the only one that may run Lua.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Bytes the state's memory allocator holds now.</summary>
    public long MemoryInUse
    {
        get
        {
            EnsureOpen();
            return LuaDebugApi.MemoryInUse(Handle);
        }
    }

    /// <summary>Adds a module that <see cref="Start"/> opens after the classes (a library table, say).</summary>
    public void AddExtension(string name, Action<LuaServer> open) => _extensions.Add((name, open));

    /// <summary>
    /// Starts initialisation as a routine of the current runtime: <paramref name="progress"/> gets
    /// the percent done (0 to 100) as registration goes, <paramref name="completed"/> runs once at
    /// the end. Until then the state belongs to the worker preparing it, and calls are refused.
    /// </summary>
    public void Start(Action<int>? progress, Action? completed) =>
        Engine.Runtime.Current.Routines.Start(Initialize(progress, completed, onWorker: true));

    /// <summary>Initialises in one go on the calling thread, for tools and benchmarks that have no frame loop.</summary>
    public void StartImmediately()
    {
        var steps = Initialize(null, null, onWorker: false);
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

    /// <summary>Begins <see cref="Call"/> as a call that runs a slice of time at a go (<see cref="SlicedCall.Continue"/>).</summary>
    public SlicedCall BeginCall(string path, params object?[] args)
    {
        EnsureReady();
        return new SlicedCall(Handle, thread =>
        {
            LuaApi.lua_checkstack(thread, args.Length + 2);
            LuaApi.lua_rawgetp(thread, LuaApi.RegistryIndex, RegistryKeys.PathCaller);
            LuaApi.PushString(thread, path);
            foreach (var arg in args)
            {
                LuaArgs.PushAny(thread, arg);
            }

            return args.Length + 1;
        });
    }

    /// <summary>Begins <c>table:name(args...)</c> as a call that runs a slice of time at a go.</summary>
    public SlicedCall BeginCallMember(LuaTable table, string name, params object?[] args)
    {
        EnsureReady();
        return new SlicedCall(Handle, thread =>
        {
            LuaApi.lua_checkstack(thread, args.Length + 3);
            LuaApi.lua_rawgetp(thread, LuaApi.RegistryIndex, RegistryKeys.MemberCaller);
            table.Push(thread);
            LuaApi.PushString(thread, name);
            foreach (var arg in args)
            {
                LuaArgs.PushAny(thread, arg);
            }

            return args.Length + 2;
        });
    }

    /// <summary>
    /// Runs a changed module again and folds its result into the table the scripts hold (<see cref="Reloading.ModuleReload"/>),
    /// so holders of the module and objects made from its classes see the new functions. A module no script has
    /// required yet is left alone: the loader gives its new text when it is first required. A syntax or run-time
    /// error throws <see cref="LuaScriptException"/> and leaves the running module as it was.
    /// </summary>
    public ModuleReloadResult ReloadModule(string name, ReadOnlySpan<byte> source)
    {
        EnsureReady();
        var l = Handle;
        var top = LuaApi.lua_gettop(l);
        try
        {
            LuaCalls.PushHandler(l);
            if (LuaApi.lua_rawgetp(l, LuaApi.RegistryIndex, RegistryKeys.ModuleReloader) != LuaApi.TypeFunction)
            {
                LuaApi.Pop(l, 1);
                Load(System.Text.Encoding.UTF8.GetBytes(Reloading.ModuleReload.Source), "=reload");
                LuaApi.PCall(l, 0, 1, 0);
                LuaApi.lua_pushvalue(l, -1);
                LuaApi.lua_rawsetp(l, LuaApi.RegistryIndex, RegistryKeys.ModuleReloader);
            }

            LuaApi.PushString(l, name);
            Load(source, "@" + name);
            return LuaCalls.CallPushed(l, top, 2) switch
            {
                "merged" => ModuleReloadResult.Merged,
                "replaced" => ModuleReloadResult.Replaced,
                _ => ModuleReloadResult.NotLoaded,
            };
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

        // A state still being prepared is closed once the worker is done with it.
        try
        {
            _preparation?.Wait();
        }
        catch (AggregateException)
        {
        }

        ScriptLabels.Clear();
        _state.Dispose();
        _context.Close();
        _searcher?.Dispose();
    }

    private IEnumerator Initialize(Action<int>? progress, Action? completed, bool onWorker)
    {
        EnsureOpen();
        var classes = LuaBindingCatalog.Classes;
        var total = 1 + classes.Count + _extensions.Count;
        var lastReported = -1;
        void Report(int done)
        {
            var percent = done * 100 / total;
            if (percent != lastReported)
            {
                lastReported = percent;
                progress?.Invoke(percent);
            }
        }

        Report(0);
        if (onWorker)
        {
            // The libraries and the classes are most of a start's work and touch nothing but this state
            // (host objects are the main thread's, so the class types are published after).
            var preparation = Task.Run(() => Prepare(classes));
            _preparation = preparation;
            do
            {
                yield return null;
                if (_disposed)
                {
                    yield break;
                }

                Report(Volatile.Read(ref _prepared));
            }
            while (!preparation.IsCompleted);

            _preparation = null;
            preparation.GetAwaiter().GetResult();
        }
        else
        {
            Prepare(classes);
        }

        foreach (var bound in classes)
        {
            ClassBuilder.PublishType(Handle, _context, bound.Type);
        }

        var done = 1 + classes.Count;
        Report(done);
        foreach (var (name, open) in _extensions)
        {
            if (onWorker)
            {
                yield return null;
                if (_disposed)
                {
                    yield break;
                }
            }

            OpenExtension(name, open);
            Report(++done);
        }

        IsReady = true;
        Report(total);
        completed?.Invoke();
    }

    /// <summary>Opens the libraries and registers the classes, counting in <see cref="_prepared"/>.</summary>
    private void Prepare(IReadOnlyList<BoundClass> classes)
    {
        OpenLibraries();
        Interlocked.Increment(ref _prepared);
        var byType = classes.ToDictionary(c => c.Type);
        foreach (var bound in classes)
        {
            Interlocked.Add(ref _prepared, Register(bound, byType));
        }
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
        YieldingRequire.Install(l, Run);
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

    private void Load(ReadOnlySpan<byte> code, string chunkName)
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

    private void EnsureOpen()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_preparation is not null)
        {
            throw new InvalidOperationException("The Lua server is still being prepared on its worker thread; it can be used once its start completes.");
        }
    }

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
