/*
 * Keeps a chosen index into a list of options and mirrors it in a caption label and image. Show
 * clones the template, fills in one toggle per option and stores the clone; picking a toggle runs
 * Choose, which sets the value and then calls Hide. A click on the blocker, a cancel or disabling
 * the component also ends in Hide. Set clamps the index, refreshes the caption and optionally
 * notifies, while ClearOptions writes the index directly.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Shows the chosen option in its caption; clicked, it opens a list made from its (inactive)
/// template: one copy of the template's toggle item per option, over a full-screen blocker that
/// closes the list when clicked outside it. Choosing an item sets the value and closes the list.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    /// <summary>Sorting order of a shown list, above ordinary canvases.</summary>
    public const int ListSortingOrder = 30000;

    [Serialize]
    private RectTransform? _template;

    [Serialize]
    private Label? _captionText;

    [Serialize]
    private Image? _captionImage;

    [Serialize]
    private Image? _itemImage;

    /// <summary>
    /// Index into Options, 0 when there are none. A serialized value is not clamped on load, so
    /// RefreshShownValue checks the range itself.
    /// </summary>
    [Serialize]
    private int _value;

    /// <summary>
    /// Editing this list directly does not update the caption; call RefreshShownValue afterwards. A
    /// list already open keeps the items it was built with.
    /// </summary>
    public List<DropdownOption> Options = [];

    public UIEvent<int> OnValueChanged = new();

    /// <summary>
    /// Assigned at the end of Show, so IsExpanded stays false until the items are complete.
    /// </summary>
    private SceneObject? _list;
    private SceneObject? _blocker;

    /// <summary>The list's template: inactive, holding one item with a toggle, a label and optionally an image.</summary>
    public RectTransform? Template
    {
        get => _template;
        set => _template = value;
    }

    public Label? CaptionText
    {
        get => _captionText;
        set
        {
            _captionText = value;
            RefreshShownValue();
        }
    }

    public Image? CaptionImage
    {
        get => _captionImage;
        set
        {
            _captionImage = value;
            RefreshShownValue();
        }
    }

    /// <summary>The image in the template's item that shows each option's picture; none shows no pictures.</summary>
    public Image? ItemImage
    {
        get => _itemImage;
        set => _itemImage = value;
    }

    /// <summary>The index of the chosen option.</summary>
    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>
    /// Tests for a living object rather than null, so a list destroyed from elsewhere counts as
    /// closed and Show can open a new one.
    /// </summary>
    public bool IsExpanded => EngineObject.IsAlive(_list);

    /// <summary>The shown list, while expanded.</summary>
    public SceneObject? ShownList => IsExpanded ? _list : null;

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts)
        {
            Options.Add(new DropdownOption(t));
        }

        RefreshShownValue();
    }

    /// <summary>
    /// Bypasses Set, which returns early when the index is already 0 and would leave the old text
    /// in the caption. OnValueChanged is not raised.
    /// </summary>
    public void ClearOptions()
    {
        Options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        // An index outside the options gives null, which blanks the caption and hides its image.
        var option = _value >= 0 && _value < Options.Count ? Options[_value] : null;
        if (_captionText is not null)
        {
            _captionText.Text = option?.Text ?? string.Empty;
        }

        if (_captionImage is not null)
        {
            _captionImage.Sprite = option?.Image;
            _captionImage.Enabled = option?.Image is not null;
        }
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (data.Button == PointerButton.Left)
        {
            Show();
        }
    }

    public void OnSubmit(BaseEventData data) => Show();

    public void OnCancel(BaseEventData data) => Hide();

    /// <summary>Opens the list of options.</summary>
    public void Show()
    {
        if (!IsActiveAndEnabled || !IsInteractable() || IsExpanded || _template is null)
        {
            return;
        }

        var rootCanvas = GetComponentInParent<Canvas>()?.RootCanvas;
        if (rootCanvas is null)
        {
            return;
        }

        _blocker = CreateBlocker(rootCanvas);
        var templateItem = _template.SceneObject.GetComponentInChildren<Toggle>(includeInactive: true)?.Transform;
        // Taken on the template, because _itemImage refers to the template's own image; the same
        // path of names then finds the matching image in each copy. For an image at Row/Icon below
        // the toggle, the path is "Row/Icon".
        var imagePath = templateItem is null || _itemImage is null ? null : PathBelow(templateItem, _itemImage.Transform);
        var list = EngineObject.Instantiate(_template.SceneObject, _template.Parent);
        list.Name = "Dropdown List";
        list.SetActive(true);
        var canvas = list.GetComponent<Canvas>() ?? list.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = ListSortingOrder;
        if (list.GetComponent<GraphicRaycaster>() is null)
        {
            list.AddComponent<GraphicRaycaster>();
        }

        var itemToggle = list.GetComponentInChildren<Toggle>(includeInactive: true);
        if (itemToggle is null)
        {
            // Nothing is stored in _list yet, so Hide could not reach this clone; it and the
            // blocker are destroyed here before throwing.
            EngineObject.Destroy(list);
            EngineObject.Destroy(_blocker);
            throw new InvalidOperationException($"The dropdown template of '{Name}' has no item with a toggle.");
        }

        var item = itemToggle.SceneObject;
        // The clone's own item stays hidden and serves as the pattern; copies made from it start
        // inactive too.
        item.SetActive(false);
        var itemRect = item.RectTransform!;
        // Without a layout group on the item's parent, nothing here would spread the copies out,
        // so they are placed by hand.
        var stacked = item.Transform.Parent?.SceneObject.GetComponent<LayoutGroup>() is null;
        for (var i = 0; i < Options.Count; i++)
        {
            var copy = EngineObject.Instantiate(item, item.Transform.Parent);
            copy.Name = $"Item {i}: {Options[i].Text}";
            if (stacked)
            {
                var rect = copy.RectTransform!;
                // Each copy sits one item height below the previous: with a height of 20, item 2
                // lies 40 below the pattern.
                rect.AnchoredPosition = itemRect.AnchoredPosition - new Vector2(0, i * itemRect.Rect.Height);
            }

            if (copy.GetComponentInChildren<Label>(includeInactive: true) is { } label)
            {
                label.Text = Options[i].Text;
            }

            // An empty path means the image is on the toggle's own object, so no search is made.
            if (imagePath is not null && (imagePath.Length == 0 ? copy.Transform : copy.Transform.Find(imagePath))?.SceneObject.GetComponent<Image>() is { } image)
            {
                image.Sprite = Options[i].Image;
                image.Enabled = Options[i].Image is not null;
            }

            // Set while the item is inactive, so its check mark starts shown or hidden instead of fading.
            var toggle = copy.GetComponent<Toggle>()!;
            toggle.SetIsOnWithoutNotify(i == _value);
            // A for loop shares one variable among its closures; without this copy every listener
            // would see the final value of i.
            var index = i;
            // Added after the initial state is set. The new toggle state is ignored, so clicking
            // the current option, which switches its toggle off, still closes the list.
            toggle.OnValueChanged.AddListener(_ => Choose(index));
            copy.SetActive(true);
        }

        _list = list;
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        // Cancel and disable come here whether or not a list is open, so both fields may be null.
        EngineObject.Destroy(_list);
        EngineObject.Destroy(_blocker);
        _list = null;
        _blocker = null;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    protected override void OnDisable()
    {
        // The list and blocker are parented outside this object, so disabling it would not by
        // itself remove them.
        Hide();
        base.OnDisable();
    }

    private void Choose(int index)
    {
        // Set before hiding, so value listeners run while the list is still open. Picking the
        // current option raises no event.
        Value = index;
        Hide();
    }

    private SceneObject CreateBlocker(Canvas rootCanvas)
    {
        var blocker = new SceneObject("Blocker", rectTransform: true);
        var rect = blocker.RectTransform!;
        rect.SetParent(rootCanvas.Transform, worldPositionStays: false);
        // Anchors at opposite corners with zero size delta stretch the blocker over the whole root
        // canvas.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        var canvas = blocker.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        // One below the list, so items get clicks first and the blocker receives those that miss
        // the list.
        canvas.SortingOrder = ListSortingOrder - 1;
        blocker.AddComponent<GraphicRaycaster>();
        // Invisible, but gives the raycaster a graphic to hit and so lets the button receive
        // clicks.
        blocker.AddComponent<Image>().Color = Color.Clear;
        blocker.AddComponent<Button>().OnClick.AddListener(Hide);
        return blocker;
    }

    private void Set(int value, bool notify)
    {
        // With three options, 7 becomes 2 and -4 becomes 0. The empty case is separate because
        // Math.Clamp throws when the maximum, here -1, is below the minimum.
        var v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        if (v == _value)
        {
            return;
        }

        // Stored and shown before the event, so listeners read the new value and caption.
        _value = v;
        RefreshShownValue();
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    // The path of names from root down to target, "" for root itself, null when target is not below it.
    private static string? PathBelow(Transform root, Transform target)
    {
        var names = new List<string>();
        for (var t = target; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, root))
            {
                // Names were gathered from the target upwards, so they are reversed to read from
                // the root down. The root's own name is left out.
                names.Reverse();
                return string.Join('/', names);
            }

            names.Add(t.SceneObject.Name);
        }

        return null;
    }
}
