/*
 * Keeps the edited string, caret and selection, and shows them through a label and an InputCaret.
 * OnUpdateSelected reads the frame's input events in order: typed characters gather in _typing and
 * go through Insert, while keys go to HandleKey, which moves the caret, deletes, submits or ends
 * the editing. Text changes meet in SetText, which applies the limits, refreshes the label and
 * raises OnValueChanged. Caret and anchor are indices into _text, whereas the label of a single
 * line holds only a part beginning at _drawStart, so positions are shifted by it on the way to the
 * caret and back from the pointer.
 */
using System.Numerics;
using System.Text;
using Engine.Input;
using Engine.Loop;
using Engine.Maths;
using Engine.Scene;
using Engine.Text;

namespace Engine.UI;

/// <summary>
/// An editable text: selected by a click, it takes typed text and editing keys (backspace,
/// delete, arrows with shift to select, home, end, select-all), filters characters by content type
/// and limit, shows a caret or the selection, masks passwords, and raises value-changed as the text
/// changes, submit on Return (single line) and end-edit when it loses focus.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, IUpdateSelectedHandler, IDragHandler, IBeginDragHandler
{
    [Serialize]
    private Label? _textComponent;

    [Serialize]
    private Graphic? _placeholder;

    [Serialize]
    private string _text = string.Empty;

    [Serialize]
    private int _characterLimit;

    [Serialize]
    private ContentType _contentType;

    [Serialize]
    private LineType _lineType;

    [Serialize]
    private char _maskCharacter = '*';

    [Serialize]
    private bool _readOnly;

    [Serialize]
    private Color _caretColor = new(0.2f, 0.2f, 0.2f, 1f);

    [Serialize]
    private Color _selectionColor = new(0.66f, 0.8f, 1f, 0.5f);

    [Serialize]
    private float _caretBlinkRate = 0.85f;

    public UIEvent<string> OnValueChanged = new();

    public UIEvent<string> OnSubmit = new();

    public UIEvent<string> OnEndEdit = new();

    /// <summary>
    /// Scratch buffer in which Insert builds the new text.
    /// </summary>
    private readonly StringBuilder _edit = new();
    /// <summary>
    /// Characters waiting to be inserted; FlushTyping empties it before each key and at the end of
    /// each update.
    /// </summary>
    private readonly StringBuilder _typing = new();
    private InputCaret? _caret;
    private int _caretPosition;

    // A single line shows the part of the text around the caret that fits: the label holds
    // characters from _drawStart on, laid out for the width and caret it was cut for.
    private int _drawStart;
    /// <summary>
    /// The start value cannot match, since a caret index is at least 0. OnLateUpdate compares this
    /// with the present width and caret to see whether the text must be cut again.
    /// </summary>
    private (float Width, int Caret) _window = (-1f, -1);
    private int _anchorPosition;
    private bool _focused;
    private float _blinkStart;

    public Label? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            RefreshLabel();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            RefreshLabel();
        }
    }

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            if (_characterLimit > 0 && _text.Length > _characterLimit)
            {
                // Text that is already too long is cut through SetText, so listeners hear of it: a
                // limit of 3 turns "hello" into "hel".
                SetText(_text[.._characterLimit], notify: true);
            }
        }
    }

    public ContentType ContentType
    {
        get => _contentType;
        set
        {
            _contentType = value;
            RefreshLabel();
        }
    }

    public LineType LineType
    {
        get => _lineType;
        set => _lineType = value;
    }

    public char MaskCharacter
    {
        get => _maskCharacter;
        set
        {
            _maskCharacter = value;
            RefreshLabel();
        }
    }

    public bool ReadOnly
    {
        get => _readOnly;
        set => _readOnly = value;
    }

    public Color CaretColor
    {
        get => _caretColor;
        set => _caretColor = value;
    }

    public Color SelectionColor
    {
        get => _selectionColor;
        set => _selectionColor = value;
    }

    /// <summary>Caret blinks per second; 0 keeps it on.</summary>
    public float CaretBlinkRate
    {
        get => _caretBlinkRate;
        set => _caretBlinkRate = Math.Max(0f, value);
    }

    public bool IsFocused => _focused;

    /// <summary>Where the caret is, as an index into the text.</summary>
    public int CaretPosition
    {
        get => _caretPosition;
        set
        {
            // Moves both ends, which drops the selection. To select from code, set the caret first
            // and SelectionAnchor after it: caret 5, then anchor 2, selects characters 2 to 4.
            _caretPosition = _anchorPosition = Math.Clamp(value, 0, _text.Length);
            RestartBlink();
        }
    }

    /// <summary>The fixed end of the selection; equal to the caret when nothing is selected.</summary>
    public int SelectionAnchor
    {
        get => _anchorPosition;
        set
        {
            _anchorPosition = Math.Clamp(value, 0, _text.Length);
            RestartBlink();
        }
    }

    public bool HasSelectedText => _caretPosition != _anchorPosition;

    public string SelectedText => _text[Math.Min(_caretPosition, _anchorPosition)..Math.Max(_caretPosition, _anchorPosition)];

    public bool IsMultiLine => _lineType != LineType.SingleLine;

    private bool IsMasked => _contentType is ContentType.Password or ContentType.Pin;

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Starts editing: the field takes keys and typed text, with the caret at the end.</summary>
    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        // Selecting can come back into this method through OnSelect and start the editing there.
        // The check of _focused below then keeps the outer call from starting it a second time.
        if (EventSystem.Current?.SelectedObject != SceneObject)
        {
            Select();
        }

        if (_focused)
        {
            return;
        }

        _focused = true;
        _caretPosition = _anchorPosition = _text.Length;
        RestartBlink();
        RefreshLabel();
    }

    public void DeactivateInputField()
    {
        if (!_focused)
        {
            return;
        }

        // Cleared before the event is raised, so a second call, such as the one from OnDeselect
        // after Escape, returns early and OnEndEdit is raised once for each time the field was
        // focused.
        _focused = false;
        _anchorPosition = _caretPosition;
        RefreshLabel();
        OnEndEdit.Invoke(_text);
    }

    public void SelectAll()
    {
        _anchorPosition = 0;
        _caretPosition = _text.Length;
        RestartBlink();
    }

    public override void OnSelect(BaseEventData data)
    {
        base.OnSelect(data);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData data)
    {
        // Editing ends first, so OnEndEdit listeners run before the base class handles the loss of
        // selection.
        DeactivateInputField();
        base.OnDeselect(data);
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (data.Button != PointerButton.Left)
        {
            return;
        }

        ActivateInputField();
        if (_focused)
        {
            // The property setter also moves the anchor, so a click drops the selection.
            CaretPosition = IndexAt(data.Position);
        }
    }

    public void OnBeginDrag(PointerEventData data)
    {
        if (_focused)
        {
            // The selection is anchored where the button went down, not where the pointer has
            // moved to by the time the drag is reported.
            _anchorPosition = IndexAt(data.PressPosition);
        }
    }

    public void OnDrag(PointerEventData data)
    {
        if (_focused)
        {
            // Writes the field, not the property: the setter would move the anchor too and the
            // drag would select nothing.
            _caretPosition = IndexAt(data.Position);
            RestartBlink();
        }
    }

    public void OnUpdateSelected(BaseEventData data)
    {
        if (!_focused)
        {
            return;
        }

        // Every key and character since the last frame, in order: quick presses are not merged.
        var events = data.EventSystem is { } system ? system.SelectedInputEvents : default;
        foreach (ref readonly var e in events)
        {
            if (e.Kind == InputEventKind.Character)
            {
                // Characters typed with Control held are left out, so a shortcut such as Control+A
                // does not also insert its letter.
                if (!_readOnly && (e.Modifiers & InputModifiers.Control) == 0)
                {
                    _typing.AppendRune(e.Character);
                }

                continue;
            }

            if (e.Kind is InputEventKind.KeyDown or InputEventKind.KeyRepeat)
            {
                // Pending characters go in before the key acts, which keeps the typed order: "ab",
                // Backspace, "c" gives "ab", then "a", then "ac", with OnValueChanged raised for
                // each step.
                FlushTyping();
                if (!HandleKey(e.Key, e.Modifiers, e.Kind == InputEventKind.KeyRepeat))
                {
                    // Events that follow the ending key in the same frame are dropped. Nothing is
                    // left in _typing here, as it was flushed before the key.
                    break;
                }
            }
        }

        FlushTyping();
        data.Use();
    }

    /// <summary>Applies one key; false when it ended the editing (Escape, or Return on a single line).</summary>
    private bool HandleKey(KeyCode key, InputModifiers modifiers, bool repeat)
    {
        var shift = (modifiers & InputModifiers.Shift) != 0;
        var control = (modifiers & InputModifiers.Control) != 0;
        switch (key)
        {
            // Editing ends before the selection is cleared, so the OnDeselect that may follow
            // finds the field unfocused and does nothing more.
            case KeyCode.Escape when !repeat:
                DeactivateInputField();
                EventSystem.Current?.SetSelected(null);
                return false;
            // Covers the line types where Return submits. OnSubmit comes before OnEndEdit, and a
            // held key is swallowed so it cannot submit repeatedly.
            case KeyCode.Return when _lineType != LineType.MultiLineNewline:
                if (!repeat)
                {
                    OnSubmit.Invoke(_text);
                    DeactivateInputField();
                    return false;
                }

                break;
            case KeyCode.A when control:
                SelectAll();
                break;
            case KeyCode.LeftArrow:
                // Without Shift, an arrow collapses a selection to its edge on that side instead
                // of stepping: with 2 to 5 selected, Left goes to 2 and Right to 5. MoveCaret
                // clamps the result, so a step before 0 stays at 0.
                MoveCaret(HasSelectedText && !shift ? Math.Min(_caretPosition, _anchorPosition) : _caretPosition - 1, shift);
                break;
            case KeyCode.RightArrow:
                MoveCaret(HasSelectedText && !shift ? Math.Max(_caretPosition, _anchorPosition) : _caretPosition + 1, shift);
                break;
            case KeyCode.Home:
                MoveCaret(0, shift);
                break;
            case KeyCode.End:
                MoveCaret(_text.Length, shift);
                break;
            case KeyCode.Backspace when !_readOnly:
                Delete(forward: false);
                break;
            case KeyCode.Delete when !_readOnly:
                Delete(forward: true);
                break;
            // Reached only for MultiLineNewline, since the earlier Return case takes the other
            // line types. Key repeats add further lines.
            case KeyCode.Return when !_readOnly:
                Insert("\n");
                break;
        }

        return true;
    }

    /// <summary>Inserts the characters typed since the last key, as one change.</summary>
    private void FlushTyping()
    {
        if (_typing.Length > 0)
        {
            var typed = _typing.ToString();
            // Emptied before Insert, because Insert runs OnValueChanged listeners, which should
            // find no text still waiting.
            _typing.Clear();
            Insert(typed);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // The object is active by now, so this call can also create the caret that RefreshLabel
        // holds back until then.
        RefreshLabel();
    }

    protected override void OnDisable()
    {
        // A field disabled while being edited still raises OnEndEdit with its text.
        DeactivateInputField();
        base.OnDisable();
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        // Catches changes that do not refresh the label themselves, namely a resized label or a
        // moved caret. It runs before Show, so _drawStart is up to date when the indices are
        // shifted.
        if (_textComponent is not null && !IsMultiLine && _window != (_textComponent.RectTransform.Rect.Width, _caretPosition))
        {
            RefreshLabel();
        }

        if (_caret is not null)
        {
            // A selection or a rate of 0 stays on. Otherwise the caret shows for the first half of
            // each cycle: at 0.85 blinks per second a cycle lasts about 1.18 seconds, of which
            // about 0.59 are lit.
            var visible = _focused && (HasSelectedText || _caretBlinkRate <= 0f || (Time.UnscaledTimeSinceStart - _blinkStart) * _caretBlinkRate % 1f < 0.5f);
            var shown = _textComponent?.Text.Length ?? 0;
            // The clamp cuts a selection that runs beyond the drawn part at the edges of that
            // part.
            _caret.Show(_focused, visible, Math.Clamp(_caretPosition - _drawStart, 0, shown), Math.Clamp(_anchorPosition - _drawStart, 0, shown));
        }
    }

    /// <summary>Inserts typed text at the caret, replacing the selection, filtered and limited.</summary>
    private void Insert(string typed)
    {
        var start = Math.Min(_caretPosition, _anchorPosition);
        var end = Math.Max(_caretPosition, _anchorPosition);
        // The new text is built from what precedes the selection, the accepted characters and the
        // tail. Typing "X" over "bc" in "abcd" joins "a", "X" and "d" to "aXd", with the caret at
        // 2.
        _edit.Clear().Append(_text, 0, start);
        var tail = _text[end..];
        var position = start;
        foreach (var raw in typed)
        {
            // Control characters are skipped; a line break passes only when the line type is
            // MultiLineNewline.
            if ((raw < ' ' && !(raw == '\n' && IsMultiLine)) || (raw == '\n' && _lineType != LineType.MultiLineNewline))
            {
                continue;
            }

            // The selected text is already left out of this sum, so a full field still accepts a
            // replacement for its selection.
            if (_characterLimit > 0 && _edit.Length + tail.Length >= _characterLimit)
            {
                break;
            }

            // The filter sees the text as it stands after the characters accepted so far, so a
            // second '@' or decimal point within one batch is refused too.
            var current = _edit.ToString() + tail;
            var c = raw == '\n' ? raw : InputCharacterFilter.Accept(_contentType, current, position, raw);
            if (c == '\0')
            {
                continue;
            }

            _edit.Append(c);
            position++;
        }

        var text = _edit.Append(tail).ToString();
        // Set before SetText, which cuts the visible part around the caret and raises the event.
        // It also holds when the text comes out unchanged and SetText returns early.
        _caretPosition = _anchorPosition = position;
        SetText(text, notify: true);
        RestartBlink();
    }

    private void Delete(bool forward)
    {
        if (HasSelectedText)
        {
            var start = Math.Min(_caretPosition, _anchorPosition);
            var end = Math.Max(_caretPosition, _anchorPosition);
            _caretPosition = _anchorPosition = start;
            SetText(_text.Remove(start, end - start), notify: true);
        }
        else if (forward && _caretPosition < _text.Length)
        {
            SetText(_text.Remove(_caretPosition, 1), notify: true);
        }
        else if (!forward && _caretPosition > 0)
        {
            // The caret steps back first, and its new index is then the character to remove:
            // Backspace at 3 in "abcd" moves to 2 and leaves "abd".
            _caretPosition = _anchorPosition = _caretPosition - 1;
            SetText(_text.Remove(_caretPosition, 1), notify: true);
        }

        RestartBlink();
    }

    private void MoveCaret(int position, bool extendSelection)
    {
        _caretPosition = Math.Clamp(position, 0, _text.Length);
        if (!extendSelection)
        {
            _anchorPosition = _caretPosition;
        }

        RestartBlink();
    }

    private void SetText(string value, bool notify)
    {
        value ??= string.Empty;
        // Line breaks go before the limit is applied, so they do not use up any of it.
        if (!IsMultiLine)
        {
            value = value.Replace("\n", string.Empty, StringComparison.Ordinal);
        }

        if (_characterLimit > 0 && value.Length > _characterLimit)
        {
            value = value[.._characterLimit];
        }

        // Equal text raises no event, which also ends the recursion when a listener assigns the
        // same text again.
        if (value == _text)
        {
            return;
        }

        _text = value;
        _caretPosition = Math.Min(_caretPosition, value.Length);
        _anchorPosition = Math.Min(_anchorPosition, value.Length);
        // Text, caret and label are all updated before listeners run, so they can read or change
        // the field.
        RefreshLabel();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void RefreshLabel()
    {
        if (_textComponent is not null)
        {
            // Markup in the text is shown as typed, not interpreted. The mask below has one
            // character for each in the text, so label and text indices stay in step.
            _textComponent.RichText = false;
            var shown = IsMasked ? new string(_maskCharacter, _text.Length) : _text;
            if (IsMultiLine)
            {
                _drawStart = 0;
            }
            else
            {
                _textComponent.HorizontalOverflow = HorizontalWrapMode.Overflow;
                shown = VisiblePart(shown, _textComponent);
            }

            _textComponent.Text = shown;
            if (_caret is null && IsActiveAndEnabled)
            {
                _caret = InputCaret.Create(_textComponent, this);
            }
        }

        if (_placeholder is not null)
        {
            _placeholder.Enabled = _text.Length == 0;
        }
    }

    /// <summary>
    /// The characters of a single line that fit the label with the caret among them: the start moves
    /// only as far as the caret needs, and back when the text no longer fills the width.
    /// </summary>
    private string VisiblePart(string shown, Label label)
    {
        var width = label.RectTransform.Rect.Width;
        _window = (width, _caretPosition);
        // A label with no width yet gets the whole text; OnLateUpdate cuts it once the width
        // changes.
        if (width <= 0f)
        {
            _drawStart = 0;
            return shown;
        }

        // Moving the start back to the caret brings a caret left of the window into view. With
        // characters 10 wide, a width of 50 and 8 characters, a caret at 8 moves the start to 3
        // and shows 3 to 7; a caret then set to 1 shows 1 to 5.
        _drawStart = Math.Clamp(Math.Min(_drawStart, _caretPosition), 0, shown.Length);
        while (_drawStart < _caretPosition && label.WidthOf(shown[_drawStart.._caretPosition]) > width)
        {
            _drawStart++;
        }

        // Fills room freed by deleting: the start moves back while everything from there to the
        // end of the text still fits.
        while (_drawStart > 0 && label.WidthOf(shown[(_drawStart - 1)..]) <= width)
        {
            _drawStart--;
        }

        var end = Math.Max(_caretPosition, _drawStart);
        while (end < shown.Length && label.WidthOf(shown[_drawStart..(end + 1)]) <= width)
        {
            end++;
        }

        return shown[_drawStart..end];
    }

    /// <summary>The caret index nearest a screen point, from the label's last layout.</summary>
    private int IndexAt(Vector2 screen)
    {
        if (_textComponent is null || !UIGeometry.ScreenToLocal(_textComponent.RectTransform, screen, UIGeometry.EventCameraOf(this), out var local))
        {
            return _text.Length;
        }

        var generator = _textComponent.Generator;
        var lines = generator.Lines;
        var characters = generator.Characters;
        if (lines.Count == 0)
        {
            return _text.Length;
        }

        // Lines are tested from the top down, and the first whose bottom edge is not above the
        // point wins. A point above the text takes the first line, one below it the last.
        var line = lines.Count - 1;
        for (var l = 0; l < lines.Count; l++)
        {
            if (local.Y >= lines[l].Top - lines[l].Height)
            {
                line = l;
                break;
            }
        }

        var best = _text.Length;
        var first = lines[line].StartCharacter;
        for (var i = first; i < first + lines[line].CharacterCount; i++)
        {
            var c = characters[i];
            // The middle of a character divides its two sides: with x 30 and advance 10, a point
            // at 34 gives the index before it and one at 36 the index after it.
            if (local.X < c.X + c.Advance * 0.5f)
            {
                return Math.Min(_drawStart + c.SourceIndex, _text.Length);
            }

            best = _drawStart + c.SourceIndex + 1;
        }

        return Math.Min(best, _text.Length);
    }

    /// <summary>
    /// Begins a new cycle with the lit half, so the caret is visible right after it moves. Unscaled
    /// time keeps the blinking independent of the time scale.
    /// </summary>
    private void RestartBlink() => _blinkStart = Time.UnscaledTimeSinceStart;

    internal Color32 CaretColor32 => _caretColor;

    internal Color32 SelectionColor32 => _selectionColor;
}
