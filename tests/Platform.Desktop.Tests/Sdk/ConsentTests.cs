/*
 * Checks the privacy consent asked for when the host initialises the module: what the dialog
 * shows, what is answered, and what the next start remembers. Start sends the init call, the test
 * presses a button, and the answer arrives on NBPRAuthCallback, which checkAuth uses as well.
 * Calling StartClient and then Start again plays the next launch.
 */
using Host.Sdk;
using Platform.Desktop.Dialogs;
using Platform.Desktop.Sdk;

namespace Platform.Desktop.Tests.Sdk;

public sealed class ConsentTests : SdkFlowFixture
{
    private static readonly string[] Titles = ["用户协议", "隐私协议", "儿童隐私保护"];

    private static readonly (string Type, string Desc)[] Permissions =
    [
        ("storage", "存储权限"), ("phone", "读取手机设备信息权限"), ("camera", "相机拍照权限"), ("location", "获取定位权限"), ("microphone", "手机麦克风权限"),
    ];

    [Fact]
    public void An_agreement_answers_agreed_and_is_remembered_so_the_next_start_answers_without_a_dialog()
    {
        Start();
        var dialog = DialogTitled(ConsentDialog.Title);
        Assert.Contains("《用户协议》《隐私协议》《儿童隐私保护》", dialog.Texts);
        Assert.All(Permissions, p => Assert.Contains("· " + p.Desc, dialog.Texts));
        // Lets frames pass with the dialog open, to show that no answer is sent until the player
        // decides.
        Run.StepFrames(5);
        Assert.Empty(AnswersTo("NBPRAuthCallback"));

        dialog.GetButton(ConsentDialog.Agree).Press();
        AssertAnswer(Answer("NBPRAuthCallback"), "1");
        Assert.Null(DialogLayer.Top);
        Call(PrivacyModule.ModuleName, "checkAuth");
        AssertAnswer(Answer("NBPRAuthCallback"), "1");

        // Only an agreement outlives the client: the new one answers 1 straight from init, with no
        // button pressed.
        StartClient();
        Start();
        AssertAnswer(Answer("NBPRAuthCallback"), "1");
        Assert.Null(DialogLayer.Top);
    }

    [Fact]
    public void A_refusal_answers_refused_and_is_asked_again_at_the_next_start()
    {
        Start();
        Press(ConsentDialog.Title, ConsentDialog.Refuse);
        AssertAnswer(Answer("NBPRAuthCallback"), "0");
        Call(PrivacyModule.ModuleName, "checkAuth");
        AssertAnswer(Answer("NBPRAuthCallback"), "0");

        // A refusal is reported by checkAuth for the running client, but the next one opens the
        // dialog again, and agreeing there still counts.
        StartClient();
        Start();
        Press(ConsentDialog.Title, ConsentDialog.Agree);
        AssertAnswer(Answer("NBPRAuthCallback"), "1");
    }

    private void Start()
    {
        var arguments = new NBSDKJsonData();
        arguments["protocolTitles"] = new NBSDKJsonData(Titles.ToList());
        arguments["permissionInfos"] = new NBSDKJsonData(Permissions.Select(p => Json(("type", p.Type), ("desc", p.Desc))).ToList());
        arguments["appid"] = "";
        arguments["appKey"] = "";
        Init(PrivacyModule.ModuleName, arguments);
    }

    /// <summary>
    /// The status is 1 for agreed and 0 for refused, while use_channel_privacy has to be 0 in both
    /// cases.
    /// </summary>
    private static void AssertAnswer(NBSDKJsonData answer, string status)
    {
        Assert.Equal(status, answer["status"].ToString());
        Assert.Equal("0", answer["data"]["use_channel_privacy"].ToString());
    }
}
