/*
 * Walks a fresh client through consent, guest login, the real-name prompt and the exit question
 * without pressing a button itself. The installed autopilot answers the dialogs, while the test
 * makes the module calls and waits for the resulting callbacks.
 */
using Host.Sdk;
using Platform.Desktop.Bots;
using Platform.Desktop.Dialogs;
using Platform.Desktop.Sdk;

namespace Platform.Desktop.Tests.Sdk;

public sealed class DialogAutopilotTests : SdkFlowFixture
{
    [Fact]
    public void A_bot_run_gets_through_consent_guest_login_the_real_name_prompt_and_the_exit_question()
    {
        var autopilot = DialogAutopilot.Install();

        var consent = new NBSDKJsonData();
        consent["protocolTitles"] = new NBSDKJsonData(new List<string> { "用户协议" });
        Init(PrivacyModule.ModuleName, consent);
        Assert.Equal("1", Answer("NBPRAuthCallback")["status"].ToString());

        Call(CombineModule.ModuleName, "doLogin");
        var login = Answer("NBCombineLoginCallback");
        Assert.Equal("0", login["status"].ToString());
        Assert.Equal("13001", Answer("NBCombineRealNameCallback")["status"].ToString());

        Call(CombineModule.ModuleName, "doExitGame");
        Assert.Equal("0", Answer("NBCombineExitGameCallback")["status"].ToString());
        // The four are consent, login, real name and exit, one for each question raised above.
        Assert.Equal(4, autopilot.Answered);
        Assert.Same(autopilot, DialogAutopilot.Install());
    }
}
