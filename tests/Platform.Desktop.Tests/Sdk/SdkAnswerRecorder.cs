/*
 * Receives the SDK's callbacks by method name and keeps them, parsed, in one list. The fixture
 * puts a recorder on each callback object and waits on that list while frames run. A callback
 * reaches the tests only if a public method here carries its name and passes it to Record.
 */
using Engine.Scene;
using Host.Sdk;

namespace Platform.Desktop.Tests.Sdk;

/// <summary>Stands in for the host's callback components: records every answer a module sends, by method.</summary>
internal sealed class SdkAnswerRecorder : Component
{
    /// <summary>
    /// Settable because the fixture gives its recorders one common list, which keeps answers to
    /// different objects in order of arrival and lets them survive a client restart.
    /// </summary>
    public List<(string Method, NBSDKJsonData Answer)> Received { get; set; } = [];

    public void NBPRAuthCallback(string json) => Record(nameof(NBPRAuthCallback), json);

    public void NBCombineInitCallback(string json) => Record(nameof(NBCombineInitCallback), json);

    public void NBCombineLoginCallback(string json) => Record(nameof(NBCombineLoginCallback), json);

    public void NBCombineLogoutCallback(string json) => Record(nameof(NBCombineLogoutCallback), json);

    public void NBCombinePayCallback(string json) => Record(nameof(NBCombinePayCallback), json);

    public void NBCombineExitGameCallback(string json) => Record(nameof(NBCombineExitGameCallback), json);

    public void NBCombineRealNameCallback(string json) => Record(nameof(NBCombineRealNameCallback), json);

    public void NBCombineQueryLocalProductsCallback(string json) => Record(nameof(NBCombineQueryLocalProductsCallback), json);

    public void NBANAntiAddictionCallback(string json) => Record(nameof(NBANAntiAddictionCallback), json);

    public void NBANTimeOutCallback(string json) => Record(nameof(NBANTimeOutCallback), json);

    public void NBANLimitPayCallback(string json) => Record(nameof(NBANLimitPayCallback), json);

    public void NBANRealNameCallback(string json) => Record(nameof(NBANRealNameCallback), json);

    /// <summary>
    /// Parses on arrival, so text that maps to null fails at once with the JSON in the exception,
    /// not later in a test's assertion.
    /// </summary>
    private void Record(string method, string json) => Received.Add((method, NBSDKJsonMapper.ToObject(json) ?? throw new InvalidDataException(json)));
}
