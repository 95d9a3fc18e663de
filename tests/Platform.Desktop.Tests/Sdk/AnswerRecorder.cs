/*
 * Sits on a scene object as the target of SDK answers and can also make the SDK call itself from
 * inside a frame. A test sets CallOnUpdate, steps the runner, then compares CallFrame with the
 * frames stored in Answers.
 */
using Engine;
using Engine.Loop;
using Engine.Scene;
using Host.Sdk;

namespace Platform.Desktop.Tests.Sdk;

/// <summary>A callback object's component: makes one SDK call on a chosen frame and records the answers it is sent.</summary>
internal sealed class AnswerRecorder : Component
{
    public Func<string>? CallOnUpdate { get; set; }

    public int CallFrame { get; private set; }

    public string CallResult { get; private set; } = "";

    public List<(string Json, int Frame, bool OnMainThread)> Answers { get; } = [];

    public void OnAnswer(string json) => Answers.Add((json, Time.FrameCount, Runtime.Current.IsMainThread));

    protected override void OnUpdate()
    {
        if (CallOnUpdate is { } call)
        {
            // Cleared before the call, so it runs once even if it throws, and a call that sets a
            // new one has it kept for the next update.
            CallOnUpdate = null;
            CallFrame = Time.FrameCount;
            CallResult = call();
        }
    }

    public static NBSDKJsonData PingTo(string callbackObject, string message)
    {
        var info = new NBSDKJsonData();
        info["callbackObject"] = callbackObject;
        info["callbackMethod"] = nameof(OnAnswer);
        info["message"] = message;
        return info;
    }
}
