using Engine.Scene;
using Engine.Services;
using Host.Shell;

namespace Host.Device;

/// <summary>Forwards the engine's warnings, errors and exceptions to the scripts while they run.</summary>
public sealed class CapturLogOutput : Component
{
    public const string CAPTURE_LOG_OUTPUT = "CAPTURE_LOG_OUTPUT";

    protected override void OnEnable()
    {
        Log.MessageReceived -= OnMessage;
        Log.MessageReceived += OnMessage;
    }

    protected override void OnDisable() => Log.MessageReceived -= OnMessage;

    private void OnMessage(LogMessage message)
    {
        // A runtime that ends marks its components destroyed without disabling them: a handler left
        // on the process-wide log by an ended run lets go instead of reaching the next run's scripts.
        if (IsDestroyed)
        {
            Log.MessageReceived -= OnMessage;
            return;
        }

        if (message.Level == LogLevel.Debug || !UserCenter.instance.luaInit || !Engine.Runtime.Current.IsMainThread)
        {
            return;
        }

        var level = message.Level switch
        {
            LogLevel.Error => "1",
            LogLevel.Warning => "2",
            _ => "3",
        };
        LuaManager.Instance.SendNotification(CAPTURE_LOG_OUTPUT, level, message.Text, message.StackTrace);
    }
}
