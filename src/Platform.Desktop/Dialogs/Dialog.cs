using System.Numerics;
using Engine.Maths;
using Engine.Scene;
using Engine.Text;
using Engine.UI;

namespace Platform.Desktop.Dialogs;

/// <summary>
/// A modal dialog built row by row: a title, then texts, input rows and a row of buttons, with a
/// status line for progress and errors. The panel grows with its rows and stays centred; a dimmed
/// backdrop keeps clicks from the game beneath. Main thread only.
/// </summary>
public sealed class Dialog : Component
{
    private readonly List<Button> _buttons = [];
    private readonly Dictionary<string, InputField> _inputs = new(StringComparer.Ordinal);
    private RectTransform _panel = null!;
    private Label _title = null!;
    private Label? _status;
    private float _cursor;

    public bool IsOpen { get; private set; }

    public string Title => _title.Text;

    /// <summary>The status line's text: progress or the last error; empty when none.</summary>
    public string Status => _status?.Text ?? string.Empty;

    public bool StatusIsError { get; private set; }

    /// <summary>Whether a service call is under way; the buttons are off meanwhile.</summary>
    public bool IsBusy { get; private set; }

    /// <summary>The panel, for callers that measure where it is drawn.</summary>
    public RectTransform Panel => _panel;

    /// <summary>Every text the dialog shows, title first.</summary>
    public IReadOnlyList<string> Texts => SceneObject.GetComponentsInChildren<Label>().Select(l => l.Text).Where(t => t.Length > 0).ToList();

    public IReadOnlyList<Button> Buttons => _buttons;

    public static Dialog Open(string title)
    {
        var layer = DialogLayer.Ensure();
        var root = Stretch(new SceneObject("Dialog " + title, rectTransform: true), layer.Canvas.Transform);
        root.SceneObject.AddComponent<Image>().Color = DialogStyle.Backdrop;
        var dialog = root.SceneObject.AddComponent<Dialog>();
        dialog.Build(title);
        return dialog;
    }

    public Label AddText(string text, int lines = 1, Color? color = null)
    {
        var label = NewLabel("text", _panel, DialogStyle.Padding, _cursor, InnerWidth, DialogStyle.LineHeight * lines, text, DialogStyle.TextSize);
        label.Alignment = TextAnchor.MiddleLeft;
        label.Color = color ?? DialogStyle.Ink;
        Advance(DialogStyle.LineHeight * lines);
        return label;
    }

    /// <summary>An input row: the caption at the left, the field filling the rest.</summary>
    public InputField AddInput(string caption, ContentType contentType = ContentType.Standard, int characterLimit = 0, string placeholder = "")
    {
        var height = DialogStyle.InputHeight;
        var captionLabel = NewLabel("caption " + caption, _panel, DialogStyle.Padding, _cursor, DialogStyle.CaptionWidth, height, caption, DialogStyle.TextSize);
        captionLabel.Alignment = TextAnchor.MiddleLeft;
        captionLabel.Color = DialogStyle.Ink;
        var box = Place(new SceneObject("input " + caption, rectTransform: true), _panel, DialogStyle.Padding + DialogStyle.CaptionWidth, _cursor, InnerWidth - DialogStyle.CaptionWidth, height);
        box.SceneObject.AddComponent<Image>().Color = DialogStyle.Field;
        var field = box.SceneObject.AddComponent<InputField>();
        var inner = box.SizeDelta.X - 16;
        var text = NewLabel("value", box, 8, 0, inner, height, string.Empty, DialogStyle.TextSize);
        text.Alignment = TextAnchor.MiddleLeft;
        text.Color = DialogStyle.Ink;
        var hint = NewLabel("placeholder", box, 8, 0, inner, height, placeholder, DialogStyle.TextSize);
        hint.Alignment = TextAnchor.MiddleLeft;
        hint.Color = DialogStyle.Muted;
        field.TextComponent = text;
        field.Placeholder = hint;
        field.ContentType = contentType;
        field.CharacterLimit = characterLimit;
        _inputs[caption] = field;
        Advance(height);
        return field;
    }

    /// <summary>One row of buttons sharing the width.</summary>
    public void AddButtons(params DialogChoice[] choices)
    {
        var width = (InnerWidth - (DialogStyle.Spacing * (choices.Length - 1))) / choices.Length;
        for (var i = 0; i < choices.Length; i++)
        {
            var choice = choices[i];
            var rect = Place(new SceneObject("button " + choice.Text, rectTransform: true), _panel, DialogStyle.Padding + (i * (width + DialogStyle.Spacing)), _cursor, width, DialogStyle.ButtonHeight);
            rect.SceneObject.AddComponent<Image>().Color = choice.Primary ? DialogStyle.PrimaryButton : DialogStyle.SecondaryButton;
            var button = rect.SceneObject.AddComponent<Button>();
            button.OnClick.AddListener(choice.OnChosen);
            var label = NewLabel("label", rect, 0, 0, width, DialogStyle.ButtonHeight, choice.Text, DialogStyle.TextSize);
            label.Alignment = TextAnchor.MiddleCenter;
            label.Color = choice.Primary ? DialogStyle.PrimaryText : DialogStyle.Ink;
            _buttons.Add(button);
        }

        Advance(DialogStyle.ButtonHeight);
    }

    /// <summary>A choice that closes the dialog before it does what it does.</summary>
    public DialogChoice ClosingChoice(string text, Action then, bool primary = false) => new(text, () =>
    {
        Close();
        then();
    }, primary);

    /// <summary>The button showing the text; throws when there is none, so a caller's typo shows at once.</summary>
    public Button GetButton(string text) =>
        _buttons.FirstOrDefault(b => b.SceneObject.GetComponentInChildren<Label>()?.Text == text)
            ?? throw new KeyNotFoundException($"The dialog '{Title}' has no button '{text}'.");

    public InputField GetInput(string caption) =>
        _inputs.TryGetValue(caption, out var field) ? field : throw new KeyNotFoundException($"The dialog '{Title}' has no input '{caption}'.");

    public void ShowProgress(string text) => SetStatus(text, isError: false);

    public void ShowError(string text) => SetStatus(text, isError: true);

    /// <summary>
    /// Runs a service call off the main thread with the buttons off and the progress text shown;
    /// <paramref name="done"/> gets the answer on the main thread, a transport failure is shown as an error.
    /// </summary>
    public void Run<T>(string progress, Func<Task<T>> work, Action<T> done)
    {
        SetBusy(true);
        ShowProgress(progress);
        BackgroundWork.Run(
            work,
            answer =>
            {
                if (!IsOpen)
                {
                    return;
                }

                SetBusy(false);
                ShowProgress(string.Empty);
                done(answer);
            },
            error =>
            {
                if (IsOpen)
                {
                    SetBusy(false);
                    ShowError("网络错误，请稍后重试（" + error.Message + "）");
                }
            });
    }

    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        IsOpen = false;
        SceneObject.SetActive(false);
        Destroy(SceneObject);
    }

    private float InnerWidth => DialogStyle.Width - (2 * DialogStyle.Padding);

    private void Build(string title)
    {
        IsOpen = true;
        _panel = new SceneObject("panel", rectTransform: true).RectTransform!;
        _panel.SetParent(Transform, worldPositionStays: false);
        _panel.AnchorMin = new Vector2(0.5f, 0.5f);
        _panel.AnchorMax = new Vector2(0.5f, 0.5f);
        _panel.Pivot = new Vector2(0.5f, 0.5f);
        _panel.AnchoredPosition = Vector2.Zero;
        _panel.SceneObject.AddComponent<Image>().Color = DialogStyle.Panel;
        _cursor = DialogStyle.Padding;
        _title = NewLabel("title", _panel, DialogStyle.Padding, _cursor, InnerWidth, DialogStyle.TitleHeight, title, DialogStyle.TitleSize);
        _title.Alignment = TextAnchor.MiddleCenter;
        _title.FontStyle = FontStyle.Bold;
        _title.Color = DialogStyle.Ink;
        Advance(DialogStyle.TitleHeight);
    }

    private void SetStatus(string text, bool isError)
    {
        if (_status is null)
        {
            // The status line sits below the last row and is added when first needed, so dialogs without one stay compact.
            _status = NewLabel("status", _panel, DialogStyle.Padding, _cursor, InnerWidth, DialogStyle.LineHeight * 2, string.Empty, DialogStyle.TextSize - 2);
            _status.Alignment = TextAnchor.MiddleCenter;
            Advance(DialogStyle.LineHeight * 2);
        }

        _status.Text = text;
        _status.Color = isError ? DialogStyle.Error : DialogStyle.Muted;
        StatusIsError = isError && text.Length > 0;
    }

    private void SetBusy(bool busy)
    {
        IsBusy = busy;
        foreach (var button in _buttons)
        {
            button.Interactable = !busy;
        }
    }

    private void Advance(float height)
    {
        _cursor += height + DialogStyle.Spacing;
        _panel.SizeDelta = new Vector2(DialogStyle.Width, _cursor - DialogStyle.Spacing + DialogStyle.Padding);
    }

    private static Label NewLabel(string name, RectTransform parent, float x, float top, float width, float height, string text, int size)
    {
        // No font of its own: the dialogs draw in the game's default font, as the game's texts do.
        var label = Place(new SceneObject(name, rectTransform: true), parent, x, top, width, height).SceneObject.AddComponent<Label>();
        label.FontSize = size;
        label.Text = text;
        label.HorizontalOverflow = HorizontalWrapMode.Wrap;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>Places a rect by its top-left corner, measured from the parent's top-left corner downwards.</summary>
    private static RectTransform Place(SceneObject so, RectTransform parent, float x, float top, float width, float height)
    {
        var rect = so.RectTransform!;
        rect.SetParent(parent, worldPositionStays: false);
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 1);
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, -top);
        return rect;
    }

    private static RectTransform Stretch(SceneObject so, Transform parent)
    {
        var rect = so.RectTransform!;
        rect.SetParent(parent, worldPositionStays: false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        return rect;
    }
}
