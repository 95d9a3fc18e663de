/*
 * Drives the login and exit dialogs through simulated mouse and keyboard input, so hit testing,
 * focus and the backdrop are exercised as well as the dialog logic. Tests set a pointer or key
 * state on the shared input source and then step the runtime, which reads that state during the
 * frame. Nothing reaches a dialog until a frame has run.
 */
using Engine.Input;
using Engine.Scene;
using Engine.UI;
using Platform.Desktop.Dialogs;
using Platform.Desktop.Sdk;
using TestSupport;

namespace Platform.Desktop.Tests.Sdk;

/// <summary>The dialogs driven as the window drives them: pointer clicks and typed keys through the event system.</summary>
public sealed class DialogPointerTests : SdkFlowFixture
{
    private readonly SimulatedInput _input = new();

    /// <summary>
    /// The base constructor has already started the client, so the runtime exists here. StartClient
    /// replaces Run, so a test that restarts the client would have to set the source again.
    /// </summary>
    public DialogPointerTests() => Run.Runtime.Input.Source = _input;

    [Fact]
    public void Clicks_and_typing_register_an_account_through_the_login_dialog()
    {
        Call(CombineModule.ModuleName, "doLogin");
        var dialog = DialogTitled(LoginDialog.Title);
        Run.Step();

        Click(dialog.GetInput(LoginDialog.NameCaption));
        Type("小刚");
        Click(dialog.GetInput(LoginDialog.PasswordCaption));
        Type(Password);
        Assert.Equal(("小刚", Password), (dialog.GetInput(LoginDialog.NameCaption).Text, dialog.GetInput(LoginDialog.PasswordCaption).Text));
        Click(dialog.GetButton(LoginDialog.Register));

        // The callback alone would not prove that the typed name arrived, so the returned token is
        // used to read the account back from the service.
        var answer = Answer("NBCombineLoginCallback");
        Assert.Equal("0", answer["status"].ToString());
        Assert.Equal("小刚", Sync(Client.GetAccountAsync(answer["data"]["token"].ToString())).Data!.Name);
    }

    [Fact]
    public void The_backdrop_keeps_clicks_outside_the_panel_from_the_game_beneath()
    {
        var gameButton = GameButtonOverTheScreen();
        var gameClicks = 0;
        gameButton.OnClick.AddListener(() => gameClicks++);
        // A first click without any dialog proves that the button can be hit at all; otherwise the
        // unchanged count further down would mean nothing.
        Click(gameButton);
        Assert.Equal(1, gameClicks);

        Call(CombineModule.ModuleName, "doExitGame");
        var dialog = DialogTitled("退出游戏");
        Run.Step();
        // Same screen position as before, now with the exit question open: the count has to stay
        // at 1 and the dialog has to stay open.
        Click(gameButton);

        Assert.Equal(1, gameClicks);
        Assert.True(dialog.IsOpen);
        Click(dialog.GetButton("继续游戏"));
        Assert.Equal("1", Answer("NBCombineExitGameCallback")["status"].ToString());
        // With the question answered the click gets through again, taking the count from 1 to 2,
        // so the backdrop has gone with its dialog.
        Click(gameButton);
        Assert.Equal(2, gameClicks);
    }

    /// <summary>A game screen as the game builds it: its own event system and a button over the whole screen.</summary>
    private static Button GameButtonOverTheScreen()
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var so = new SceneObject("game canvas", rectTransform: true);
        so.AddComponent<Canvas>();
        so.AddComponent<GraphicRaycaster>();
        var rect = new SceneObject("game button", rectTransform: true).RectTransform!;
        rect.SetParent(so.Transform, worldPositionStays: false);
        // Anchors from zero to one with zero offsets stretch the button over its whole parent
        // canvas.
        rect.AnchorMin = System.Numerics.Vector2.Zero;
        rect.AnchorMax = System.Numerics.Vector2.One;
        rect.OffsetMin = System.Numerics.Vector2.Zero;
        rect.OffsetMax = System.Numerics.Vector2.Zero;
        rect.SceneObject.AddComponent<Image>();
        return rect.SceneObject.AddComponent<Button>();
    }

    /// <summary>
    /// Pointing, pressing and releasing take a frame each, because the input is a state read per
    /// frame: a press and release set between two steps would never be seen.
    /// </summary>
    private void Click(Component part)
    {
        _input.PointerPosition = FrameFit.CentreOf(part);
        Run.Step();
        _input.MouseButtons = 1;
        Run.Step();
        _input.MouseButtons = 0;
        Run.Step();
    }

    private void Type(string text)
    {
        _input.Type(text);
        Run.Step();
    }
}
