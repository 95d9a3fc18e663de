using System.Numerics;
using Engine;
using Engine.Maths;
using Engine.Scene;
using Engine.Text;
using Engine.UI;

namespace Platform.Desktop.Dialogs;

/// <summary>
/// A modal dialog built row by row: a title, then texts, input rows and rows of buttons, with a
/// status line for progress and errors above the buttons. Texts take the lines they wrap to,
/// buttons the width of their labels; the panel hugs its rows (an empty status line takes no
/// room), stays centred, and is drawn smaller when the frame is too short for it. A dimmed
/// backdrop keeps clicks from the game beneath. Main thread only.
/// </summary>
public sealed class Dialog : Component
{
    private readonly List<Button> _buttons = [];
    private readonly Dictionary<string, InputField> _inputs = new(StringComparer.Ordinal);
    private readonly List<DialogRow> _rows = [];
    private RectTransform _panel = null!;
    private Label _title = null!;
    private Label? _status;
    private RectTransform? _buttonArea;
    private Vector2 _laidOutFrame;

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

    /// <summary>A text row: as many lines as the text wraps to, at least one.</summary>
    public Label AddText(string text, Color? color = null)
    {
        var label = NewLabel("text", _panel, InnerWidth, DialogStyle.LineHeight, text, DialogStyle.TextSize);
        label.Alignment = TextAnchor.MiddleLeft;
        label.Color = color ?? DialogStyle.Ink;
        AddRow(label.RectTransform, label, DialogStyle.LineHeight);
        return label;
    }

    /// <summary>An input row: the caption at the left, the field filling the rest.</summary>
    public InputField AddInput(string caption, ContentType contentType = ContentType.Standard, int characterLimit = 0, string placeholder = "")
    {
        var height = DialogStyle.InputHeight;
        var row = NewRect("input row " + caption, _panel, InnerWidth, height);
        var captionLabel = NewLabel("caption " + caption, row, DialogStyle.CaptionWidth, height, caption, DialogStyle.TextSize);
        captionLabel.Alignment = TextAnchor.MiddleLeft;
        captionLabel.Color = DialogStyle.Ink;
        var box = NewRect("input " + caption, row, InnerWidth - DialogStyle.CaptionWidth, height);
        box.AnchoredPosition = new Vector2(DialogStyle.CaptionWidth, 0);
        box.SceneObject.AddComponent<Image>().Color = DialogStyle.Field;
        var field = box.SceneObject.AddComponent<InputField>();
        var inner = box.SizeDelta.X - 16;
        var text = NewLabel("value", box, inner, height, string.Empty, DialogStyle.TextSize);
        text.RectTransform.AnchoredPosition = new Vector2(8, 0);
        text.Alignment = TextAnchor.MiddleLeft;
        text.Color = DialogStyle.Ink;
        var hint = NewLabel("placeholder", box, inner, height, placeholder, DialogStyle.TextSize);
        hint.RectTransform.AnchoredPosition = new Vector2(8, 0);
        hint.Alignment = TextAnchor.MiddleLeft;
        hint.Color = DialogStyle.Muted;
        field.TextComponent = text;
        field.Placeholder = hint;
        field.ContentType = contentType;
        field.CharacterLimit = characterLimit;
        _inputs[caption] = field;
        AddRow(row, null, height);
        return field;
    }

    /// <summary>Buttons as wide as their labels, filling one row, or more rows when they do not fit in one.</summary>
    public void AddButtons(params DialogChoice[] choices)
    {
        var area = NewRect("buttons", _panel, InnerWidth, DialogStyle.ButtonHeight);
        _buttonArea ??= area;
        var labels = Array.ConvertAll(choices, choice => NewButton(area, choice));
        var preferred = Array.ConvertAll(labels, l => Math.Max(DialogStyle.MinButtonWidth, MathF.Ceiling(l.PreferredWidth) + (2 * DialogStyle.ButtonPadding)));
        var slots = ButtonRowLayout.Arrange(preferred, InnerWidth, DialogStyle.Spacing);
        for (var i = 0; i < slots.Length; i++)
        {
            var rect = labels[i].Transform.Parent!.SceneObject.RectTransform!;
            rect.SizeDelta = new Vector2(slots[i].Width, DialogStyle.ButtonHeight);
            rect.AnchoredPosition = new Vector2(slots[i].X, -slots[i].Row * (DialogStyle.ButtonHeight + DialogStyle.Spacing));
            if (preferred[i] > slots[i].Width)
            {
                // Only a button alone in its row can be narrower than its text: the text wraps and shrinks rather than leave the button.
                labels[i].HorizontalOverflow = HorizontalWrapMode.Wrap;
                labels[i].BestFit = true;
                labels[i].MinSize = DialogStyle.TextSize / 2;
                labels[i].MaxSize = DialogStyle.TextSize;
            }
        }

        var rows = ButtonRowLayout.RowCount(slots);
        var height = (rows * DialogStyle.ButtonHeight) + (Math.Max(0, rows - 1) * DialogStyle.Spacing);
        area.SizeDelta = new Vector2(InnerWidth, height);
        AddRow(area, null, height);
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

    private static float InnerWidth => DialogStyle.Width - (2 * DialogStyle.Padding);

    protected override void OnLateUpdate()
    {
        // A caller may change a text after the dialog opened (an answer arriving), and the player may resize the window.
        if (FrameSize() != _laidOutFrame || _rows.Exists(r => r.TextChanged))
        {
            Relayout();
        }
    }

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
        _title = NewLabel("title", _panel, InnerWidth, DialogStyle.TitleHeight, title, DialogStyle.TitleSize);
        _title.Alignment = TextAnchor.MiddleCenter;
        _title.FontStyle = FontStyle.Bold;
        _title.Color = DialogStyle.Ink;
        AddRow(_title.RectTransform, _title, DialogStyle.TitleHeight);
    }

    private void SetStatus(string text, bool isError)
    {
        if (_status is null)
        {
            // Made when first needed and kept just above the buttons, where a player looks after pressing one.
            _status = NewLabel("status", _panel, InnerWidth, DialogStyle.LineHeight, string.Empty, DialogStyle.TextSize - 2);
            _status.Alignment = TextAnchor.MiddleCenter;
            var buttons = _rows.FindIndex(r => r.Rect == _buttonArea);
            var row = new DialogRow(_status.RectTransform, _status, DialogStyle.LineHeight);
            _rows.Insert(buttons < 0 ? _rows.Count : buttons, row);
        }

        _status.Text = text;
        _status.Color = isError ? DialogStyle.Error : DialogStyle.Muted;
        _status.SceneObject.SetActive(text.Length > 0);
        StatusIsError = isError && text.Length > 0;
        Relayout();
    }

    private void SetBusy(bool busy)
    {
        IsBusy = busy;
        foreach (var button in _buttons)
        {
            button.Interactable = !busy;
        }
    }

    private void AddRow(RectTransform rect, Label? text, float minHeight)
    {
        _rows.Add(new DialogRow(rect, text, minHeight));
        Relayout();
    }

    /// <summary>Stacks the shown rows from the top, sizes the panel around them and fits it in the frame.</summary>
    private void Relayout()
    {
        var top = DialogStyle.Padding;
        foreach (var row in _rows)
        {
            if (!row.Rect.SceneObject.ActiveSelf)
            {
                continue;
            }

            var height = row.Measure();
            row.Rect.AnchoredPosition = new Vector2(DialogStyle.Padding, -top);
            top += height + DialogStyle.Spacing;
        }

        var size = new Vector2(DialogStyle.Width, top - DialogStyle.Spacing + DialogStyle.Padding);
        _panel.SizeDelta = size;
        _laidOutFrame = FrameSize();
        var room = _laidOutFrame - new Vector2(2 * DialogStyle.FrameMargin);
        var scale = room.X > 0 && room.Y > 0 ? MathF.Min(1f, MathF.Min(room.X / size.X, room.Y / size.Y)) : 1f;
        _panel.LocalScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>The frame in the layer's canvas units, the room a panel has; known before the canvas first fits the frame.</summary>
    private Vector2 FrameSize()
    {
        var screen = Runtime.Current.Screen;
        var canvas = Transform.Parent?.SceneObject.GetComponent<Canvas>();
        return new Vector2(screen.Width, screen.Height) / (canvas?.ScaleFactor ?? 1f);
    }

    /// <summary>A button in the area, its label stretched inside the padding; gives the label.</summary>
    private Label NewButton(RectTransform area, DialogChoice choice)
    {
        var rect = NewRect("button " + choice.Text, area, DialogStyle.MinButtonWidth, DialogStyle.ButtonHeight);
        rect.SceneObject.AddComponent<Image>().Color = choice.Primary ? DialogStyle.PrimaryButton : DialogStyle.SecondaryButton;
        var button = rect.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(choice.OnChosen);
        _buttons.Add(button);
        var label = NewLabel("label", rect, 0, DialogStyle.ButtonHeight, choice.Text, DialogStyle.TextSize);
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = choice.Primary ? DialogStyle.PrimaryText : DialogStyle.Ink;
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var inside = label.RectTransform;
        inside.AnchorMin = Vector2.Zero;
        inside.AnchorMax = Vector2.One;
        inside.Pivot = new Vector2(0.5f, 0.5f);
        inside.SizeDelta = new Vector2(-2 * DialogStyle.ButtonPadding, 0);
        inside.AnchoredPosition = Vector2.Zero;
        return label;
    }

    private static Label NewLabel(string name, RectTransform parent, float width, float height, string text, int size)
    {
        // No font of its own: the dialogs draw in the game's default font, as the game's texts do.
        var label = NewRect(name, parent, width, height).SceneObject.AddComponent<Label>();
        label.FontSize = size;
        label.Text = text;
        label.HorizontalOverflow = HorizontalWrapMode.Wrap;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A rect placed by its top-left corner, measured from the parent's top-left corner downwards.</summary>
    private static RectTransform NewRect(string name, RectTransform parent, float width, float height)
    {
        var rect = new SceneObject(name, rectTransform: true).RectTransform!;
        rect.SetParent(parent, worldPositionStays: false);
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 1);
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = Vector2.Zero;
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
