/*
 * Opens real dialogs on a headless runner at a set resolution, steps frames so that the layout
 * runs, and compares the pixel rectangles of the panel and its rows. Style constants are
 * multiplied by the canvas scale factor, because the measured rectangles are in pixels. Y grows
 * upwards in these checks, so YMax is a top edge.
 */
using Engine.Headless;
using Engine.Maths;
using Platform.Desktop.Dialogs;
using TestSupport;

namespace Platform.Desktop.Tests.Dialogs;

/// <summary>How a dialog's panel sits around its rows, headless: the frame's pixels as the window would show them.</summary>
public sealed class DialogLayoutTests : IDisposable
{
    private readonly HeadlessRunner _run = new(Directory.CreateTempSubdirectory("dialog-layout-").FullName);

    public DialogLayoutTests() => _run.Runtime.Screen.SetResolution(1280, 720, false);

    public void Dispose()
    {
        // The layer is reached statically, so a dialog left open could be the top one in the next
        // test. The loop ends only because Close takes the dialog off the top.
        while (DialogLayer.Top is { } open)
        {
            open.Close();
        }

        _run.Step();
        _run.Dispose();
    }

    [Fact]
    public void The_panel_hugs_its_rows_and_the_status_line_takes_room_above_the_buttons_only_while_it_shows()
    {
        var dialog = Dialog.Open(PaymentDialog.Title);
        var goods = dialog.AddText("商品：60钻石");
        dialog.AddButtons(new DialogChoice(PaymentDialog.Cancel, () => { }), new DialogChoice(PaymentDialog.Pay, () => { }, Primary: true));
        _run.Step();
        var padding = DialogStyle.Padding * Scale();
        var hugged = Panel(dialog);
        AssertHugs(dialog, padding);

        dialog.ShowProgress("正在支付…");
        _run.Step();
        var status = FrameFit.PixelsOf(dialog.Panel.Find("status")!.SceneObject.RectTransform!);
        var buttons = Buttons(dialog);
        Assert.True(status.Y >= buttons.YMax && status.YMax <= FrameFit.PixelsOf(goods.RectTransform).Y, $"the status line {status} sits between the text and the buttons {buttons}");
        Assert.True(Panel(dialog).Height > hugged.Height, "the panel grows by the status line");
        AssertHugs(dialog, padding);

        dialog.ShowProgress(string.Empty);
        _run.Step();
        // Exact equality: an empty text has to give back the whole row and its spacing, not just
        // hide the words.
        Assert.Equal(hugged, Panel(dialog));
        AssertHugs(dialog, padding);
    }

    [Fact]
    public void A_panel_taller_than_the_frame_is_drawn_smaller_and_whole()
    {
        _run.Runtime.Screen.SetResolution(800, 600, false);
        var dialog = Dialog.Open(ConsentDialog.Title);
        for (var i = 0; i < 30; i++)
        {
            dialog.AddText("· 权限 " + i);
        }

        dialog.AddButtons(new DialogChoice(ConsentDialog.Agree, () => { }, Primary: true));
        _run.StepFrames(2);

        var panel = Panel(dialog);
        // The cast cuts the scaled margin to whole pixels, and the 1 taken off allows for edges
        // that are rounded.
        var margin = (int)(DialogStyle.FrameMargin * Scale()) - 1;
        Assert.True(panel.Y >= margin && panel.YMax <= 600 - margin && panel.X >= margin && panel.XMax <= 800 - margin, $"the panel {panel} fits in 800x600");
    }

    private static RectInt Panel(Dialog dialog) => FrameFit.PixelsOf(dialog.Panel);

    private static RectInt Buttons(Dialog dialog) => FrameFit.PixelsOf(dialog.Panel.Find("buttons")!.SceneObject.RectTransform!);

    /// <summary>
    /// The canvas sits on the parent of the topmost dialog, so a dialog must be open when this is
    /// called.
    /// </summary>
    private static float Scale() => DialogLayer.Top!.Transform.Parent!.SceneObject.GetComponent<Engine.UI.Canvas>()!.ScaleFactor;

    /// <summary>The title is the padding below the panel's top edge, the buttons the padding above its bottom edge.</summary>
    private static void AssertHugs(Dialog dialog, float padding)
    {
        var panel = Panel(dialog);
        var title = FrameFit.PixelsOf(dialog.Panel.Find("title")!.SceneObject.RectTransform!);
        Assert.InRange(panel.YMax - title.YMax, padding - 1, padding + 1);
        Assert.InRange(Buttons(dialog).Y - panel.Y, padding - 1, padding + 1);
    }
}
