/*
 * Opens the consent and login dialogs by sending bridge calls as a host would, then checks the
 * pixels of the captured window. Both tests go through AssertDrawn, which takes the dialog from
 * DialogLayer.Top, runs frames, captures, saves the picture and measures it. The window is shared
 * by the tests of the class, while the bridge is installed anew for each, so Dispose has to close
 * the open dialog and clear the static bridges before the next test.
 */
using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Host.Sdk;
using Platform.Desktop.Dialogs;
using Platform.Desktop.Sdk;
using TestSupport;

namespace Platform.Desktop.Tests.Screens;

/// <summary>The consent and login dialogs drawn in a real window, read back, saved under docs/screenshots and checked pixel by pixel.</summary>
public sealed class DialogScreenshotTests(DialogWindow window) : IClassFixture<DialogWindow>, IDisposable
{
    // Nothing listens there: these dialogs draw before anything is sent.
    private readonly DesktopSdkBridge _bridge = DesktopSdk.Install(new DesktopSdkOptions { PublisherUrl = new Uri("http://127.0.0.1:9/") });

    /// <summary>
    /// The window outlives the test, so a dialog left open would lie in the next test's picture. It
    /// is closed first and given a frame before the bridges go. Those are static and would
    /// otherwise carry over into later tests.
    /// </summary>
    public void Dispose()
    {
        DialogLayer.Top?.Close();
        window.Platform.RunFrames(1);
        NativeSdkBridge.Current = null;
        Host.Sdk.Partners.AppStoreSdk.Current = null;
    }

    [Fact]
    public void The_consent_dialog_draws_its_panel_centred_with_its_texts()
    {
        // The arguments are built as JSON and pass through the bridge, so the module's parsing is
        // covered along with the drawing. AssertDrawn reads DialogLayer.Top before it runs a
        // frame, so the dialog has to open within this call.
        var arguments = new NBSDKJsonData();
        arguments["protocolTitles"] = new NBSDKJsonData(new List<string> { "用户协议", "隐私协议", "儿童隐私保护" });
        var permissions = new NBSDKJsonData(new List<NBSDKJsonData>());
        foreach (var (type, desc) in new[] { ("storage", "存储权限"), ("phone", "读取手机设备信息权限"), ("camera", "相机拍照权限"), ("location", "获取定位权限"), ("microphone", "手机麦克风权限") })
        {
            var permission = new NBSDKJsonData();
            permission["type"] = type;
            permission["desc"] = desc;
            permissions.Add(permission);
        }

        arguments["permissionInfos"] = permissions;
        _bridge.NBSDKBridgeDoInit(PrivacyModule.ModuleName, arguments.ToJson());

        AssertDrawn(ConsentDialog.Title, "consent-dialog");
    }

    [Fact]
    public void The_login_dialog_draws_its_inputs_and_buttons()
    {
        _bridge.NBSDKBridgeCallFunc(CombineModule.ModuleName, "doLogin", string.Empty);
        var dialog = DialogLayer.Top!;
        // Both texts have six letters, so the mask's length can be checked against a known count
        // and the two fields compared like for like.
        dialog.GetInput(LoginDialog.NameCaption).Text = "player";
        dialog.GetInput(LoginDialog.PasswordCaption).Text = "secret";

        using var shot = AssertDrawn(LoginDialog.Title, "login-dialog");

        // The password shows masked: six mask characters, inked unlike the six letters of the name.
        var name = dialog.GetInput(LoginDialog.NameCaption).TextComponent!;
        var password = dialog.GetInput(LoginDialog.PasswordCaption).TextComponent!;
        Assert.NotEqual("secret", password.Text);
        Assert.Equal(6, password.Text.Length);
        Assert.NotEqual(Ink(shot, FrameFit.PixelsOf(name.RectTransform), DialogStyle.Field), Ink(shot, FrameFit.PixelsOf(password.RectTransform), DialogStyle.Field));
    }

    /// <summary>Draws the dialog on top, saves the shot, checks panel, backdrop, buttons and that every text shown leaves ink.</summary>
    private Texture2D AssertDrawn(string title, string file)
    {
        // Checked before any frame runs: a missing dialog fails on its title here, which is what
        // lets the code below use it without a null check.
        var dialog = DialogLayer.Top;
        Assert.Equal(title, dialog?.Title);
        window.Platform.RunFrames(3);
        var shot = window.Platform.CaptureWindow();
        Save(shot, file);

        var panel = FrameFit.PixelsOf(dialog!.Panel);
        // Two pixels of play absorb rounding and the integer halves. In the 640 by 480 window the
        // centre may fall between 318 and 322 across and between 238 and 242 up.
        Assert.InRange(panel.X + (panel.Width / 2), (DialogWindow.Width / 2) - 2, (DialogWindow.Width / 2) + 2);
        Assert.InRange(panel.Y + (panel.Height / 2), (DialogWindow.Height / 2) - 2, (DialogWindow.Height / 2) + 2);
        Assert.Equal((int)DialogStyle.Width, panel.Width, tolerance: 1);
        // Samples six pixels in from the edges, at the bottom-left corner, the top-right corner
        // and halfway up the left side, where the bare panel colour has to show.
        foreach (var (x, y) in new[] { (panel.X + 6, panel.Y + 6), (panel.X + panel.Width - 6, panel.Y + panel.Height - 6), (panel.X + 6, panel.Y + (panel.Height / 2)) })
        {
            AssertColor(DialogStyle.Panel, shot.GetPixel(x, y), $"panel at ({x}, {y})");
        }

        // This point is halfway between the frame's bottom-left corner and the panel's, so it only
        // shows what lies behind the dialog.
        var outside = shot.GetPixel(panel.X / 2, panel.Y / 2);
        Assert.True(outside.R < 100 && outside.G < 100 && outside.B < 100, $"backdrop dims the frame, found {outside}");

        // Single also asserts that exactly one button has the primary colour. Its pixel is taken
        // three in from the corner, to stay clear of the label.
        var primary = dialog.Buttons.Single(b => b.GetComponent<Image>()!.Color == DialogStyle.PrimaryButton);
        var button = FrameFit.PixelsOf(primary.SceneObject.RectTransform!);
        AssertColor(DialogStyle.PrimaryButton, shot.GetPixel(button.X + 3, button.Y + 3), "primary button");

        var shown = dialog.SceneObject.GetComponentsInChildren<Label>().Where(l => l.Text.Length > 0).ToList();
        Assert.NotEmpty(shown);
        foreach (var label in shown)
        {
            // The search starts at the label's parent and takes the nearest image there as the
            // colour the text stands on. The ink asked for grows with the text: four characters
            // need at least 32 differing pixels, so a label that is laid out but not drawn fails.
            var background = label.Transform.Parent!.SceneObject.GetComponentInParent<Image>()!.Color;
            Assert.True(Ink(shot, FrameFit.PixelsOf(label.RectTransform), background) >= 8 * label.Text.Length, $"too little ink in '{label.Text}'");
        }

        return shot;
    }

    /// <summary>How many pixels of the area differ from the background by more than a little.</summary>
    private static int Ink(Texture2D shot, RectInt area, Color32 background) => FrameFit.Ink(shot, area, background, threshold: 48);

    /// <summary>
    /// Allows a small colour distance, so slight differences in the colour read back from the
    /// window don't fail the check.
    /// </summary>
    private static void AssertColor(Color32 expected, Color32 actual, string where) =>
        Assert.True(FrameFit.Distance(expected, actual) <= 9, $"expected {expected} but found {actual} at {where}");

    /// <summary>
    /// Writes into the repository's own docs folder, so a run replaces the picture kept there under
    /// the same name.
    /// </summary>
    private static void Save(Texture2D shot, string name)
    {
        var folder = RepositoryFolder.Combine("docs", "screenshots");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, name + ".png"), shot.EncodeToPng());
    }
}
