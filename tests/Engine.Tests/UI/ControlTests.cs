/*
 * Drives the UI controls the way a user would and checks their values, events and visuals: toggles
 * and their groups, sliders, input fields, dropdowns, buttons and the listeners attached to them.
 * xUnit builds a new instance for each test, so every test gets its own scene and Dispose tears it
 * down. Calls on _ui.Input only queue raw input, which controls react to when _ui.Frame runs;
 * _ui.Click, Press, MoveTo and Drag can be checked straight after the call. Positions are in
 * canvas units with y growing upwards, so a click lands on a control when it falls inside the
 * rectangle given at creation.
 */
using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Scene;
using Engine.Tests.Text;
using Engine.Text;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ControlTests : IDisposable
{
    private readonly UIScene _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Press and release go into separate frames, so the key is seen held for one frame and is up
    /// again before the next call. Two calls in a row therefore count as two presses.
    /// </summary>
    private void Tap(KeyCode key)
    {
        _ui.Input.PressKey(key);
        _ui.Frame();
        _ui.Input.ReleaseKey(key);
        _ui.Frame();
    }

    /// <summary>
    /// A Toggle is on when it is created, so it is switched off before it joins the group, and
    /// silently. The group then receives only toggles that are off and has to choose one itself.
    /// The check mark becomes the Graphic that fades with the state.
    /// </summary>
    private Toggle NewToggle(string name, float x, ToggleGroup? group)
    {
        var toggle = _ui.Add<Image>(name, x, 0, 50, 50).SceneObject.AddComponent<Toggle>();
        toggle.Graphic = _ui.Add<Image>(name + " check", 10, 10, 30, 30, toggle.Transform);
        toggle.SetIsOnWithoutNotify(false);
        toggle.Group = group;
        return toggle;
    }

    /// <summary>
    /// Group rule: with AllowSwitchOff false, one toggle is on after the first frame, and clicking
    /// it again does not turn it off.
    /// </summary>
    [Fact]
    public void AToggleGroupKeepsExactlyOneOnUnlessSwitchingOffIsAllowed()
    {
        var group = new SceneObject("group").AddComponent<ToggleGroup>();
        var toggles = new[] { NewToggle("a", 0, group), NewToggle("b", 100, group), NewToggle("c", 200, group) };
        var changes = new List<string>();
        foreach (var t in toggles)
        {
            t.OnValueChanged.AddListener(on => changes.Add($"{t.Name}={on}"));
        }

        // All three toggles start off, so the group turns on the first one during this frame.
        // Clearing the list afterwards leaves only the changes caused by clicks.
        _ui.Frame();
        Assert.True(toggles[0].IsOn);
        changes.Clear();

        // x 125 lies in "b", which spans 100 to 150. The old toggle reports its change before the
        // new one, and the order of the list checks that.
        _ui.Click(125, 25);
        Assert.Equal([false, true, false], toggles.Select(t => t.IsOn));
        Assert.Equal(["a=False", "b=True"], changes);

        _ui.Click(125, 25);
        Assert.True(toggles[1].IsOn);

        group.AllowSwitchOff = true;
        _ui.Click(125, 25);
        Assert.False(toggles[1].IsOn);
        Assert.False(group.AnyTogglesOn());
        // Ten frames give the check mark time to fade, after which its alpha must be exactly zero.
        _ui.Frame(10);
        Assert.Equal(0f, toggles[1].Graphic!.TintColor.A);
    }

    [Fact]
    public void AGroupStartsWithOneToggleOnWhenSeveralWereOn()
    {
        // As from a prefab: toggles saved on join their group as they become active.
        var group = new SceneObject("group").AddComponent<ToggleGroup>();
        var panel = _ui.Rect("panel", 0, 0, 300, 100);
        // The panel is inactive while the toggles are added and given their group, so the group
        // cannot sort them out yet and both keep their initial on state.
        panel.SceneObject.SetActive(false);
        var a = _ui.Add<Image>("a", 0, 0, 50, 50, panel).SceneObject.AddComponent<Toggle>();
        var b = _ui.Add<Image>("b", 100, 0, 50, 50, panel).SceneObject.AddComponent<Toggle>();
        a.Group = group;
        b.Group = group;
        panel.SceneObject.SetActive(true);
        // Activation alone does not settle the conflict; both are still on here, and the next
        // frame leaves only the first one on.
        Assert.True(a.IsOn && b.IsOn);

        _ui.Frame();
        Assert.Equal([a], group.ActiveToggles());
    }

    /// <summary>
    /// The click at x 61 on a track 200 wide gives 61 / 200 * 10 = 3.05, rounded to 3. From right
    /// to left it is 139 / 200 * 10 = 6.95, rounded to 7.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 3f)]
    [InlineData(SliderDirection.RightToLeft, 7f)]
    public void ASliderTakesItsValueFromThePointerAlongItsDirection(SliderDirection direction, float expected)
    {
        var slider = _ui.Add<Image>("slider", 0, 0, 200, 20).SceneObject.AddComponent<Slider>();
        var fillArea = _ui.Rect("fill area", 0, 0, 200, 20, slider.Transform);
        slider.FillRect = _ui.Rect("fill", 0, 0, 0, 0, fillArea);
        // Fill and handle are positioned through their anchors inside their areas, so the fill
        // gets no size of its own that would add to the anchored width.
        slider.FillRect.SizeDelta = Vector2.Zero;
        var handleArea = _ui.Rect("handle area", 0, 0, 200, 20, slider.Transform);
        slider.HandleRect = _ui.Rect("handle", 0, 0, 10, 20, handleArea);
        slider.Direction = direction;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var reported = new List<float>();
        // The listener is added after the range and rounding are set, so the list holds only what
        // the pointer causes: one report for the whole click.
        slider.OnValueChanged.AddListener(reported.Add);
        _ui.Frame();

        _ui.Click(61, 10);
        Assert.Equal(expected, slider.Value);
        Assert.Equal([expected], reported);
        var n = slider.NormalizedValue;
        // The handle sits at 0.3 of the track in both cases: 3 / 10 from the left, or 1 - 7 / 10
        // when the direction is reversed.
        var at = direction == SliderDirection.LeftToRight ? n : 1 - n;
        Assert.Equal(at, slider.HandleRect.AnchorMin.X, 4);
        // The fill grows from the side where the value is lowest. Left to right its right edge
        // moves to 0.3; right to left its right edge stays at 1.
        Assert.Equal(direction == SliderDirection.LeftToRight ? n : 1f, slider.FillRect.AnchorMax.X, 4);

        // Dragging follows the pointer, clamped to the range.
        _ui.Drag(new Vector2(61, 10), new Vector2(500, 10));
        // x 500 is far past the right end at 200, which is the maximum from left to right and the
        // minimum from right to left.
        Assert.Equal(direction == SliderDirection.LeftToRight ? 10f : 0f, slider.Value);
    }

    [Fact]
    public void AnInputFieldFiltersTypedTextLimitsItAndSubmitsOnReturn()
    {
        var field = _ui.Add<Image>("field", 0, 0, 200, 40).SceneObject.AddComponent<InputField>();
        var label = _ui.Add<Label>("text", 0, 0, 200, 40, field.Transform);
        label.Font = Font.FromFile(TestFonts.Latin);
        field.TextComponent = label;
        field.ContentType = ContentType.IntegerNumber;
        field.CharacterLimit = 4;
        var values = new List<string>();
        var submitted = new List<string>();
        field.OnValueChanged.AddListener(values.Add);
        field.OnSubmit.AddListener(submitted.Add);
        _ui.Frame();

        _ui.Click(100, 20);
        Assert.True(field.IsFocused);
        // The letter is dropped, the minus is dropped because it does not come first, and the 5 is
        // dropped because 1234 already fills the limit of four.
        _ui.Input.Type("12a3-45");
        _ui.Frame();
        Assert.Equal("1234", field.Text);
        Assert.Equal(4, field.CaretPosition);
        Assert.Equal("1234", label.Text);
        // The caret is a graphic the field adds under its label, drawn after the fourth character.
        var caret = label.Transform.GetChild(0).SceneObject.GetComponent<Graphic>();
        Assert.NotNull(caret);
        // Four vertices make one quad, the caret bar. While it is hidden the mesh is empty, which
        // the end of the test checks.
        Assert.Equal(4, caret.Vertices.VertexCount);
        Assert.True(caret.Vertices.GetVertex(0).Position.X > label.Generator.Characters[3].X);

        _ui.Input.PressKey(KeyCode.Backspace);
        _ui.Frame();
        _ui.Input.ReleaseKey(KeyCode.Backspace);
        // Home moves the caret to the front, the only place where an integer field takes a minus.
        // The backspace before it made room under the limit of four.
        _ui.Input.PressKey(KeyCode.Home);
        _ui.Frame();
        _ui.Input.ReleaseKey(KeyCode.Home);
        _ui.Input.Type("-");
        _ui.Frame();
        Assert.Equal("-123", field.Text);
        // The characters typed in one go raise a single change event, so "1234" appears once and
        // not as four growing strings.
        Assert.Equal(["1234", "123", "-123"], values);

        // Return submits the text, and the field gives up focus and its caret in the same frame.
        _ui.Input.PressKey(KeyCode.Return);
        _ui.Frame();
        Assert.Equal(["-123"], submitted);
        Assert.False(field.IsFocused);
        Assert.Equal(0, caret.Vertices.VertexCount);
    }

    /// <summary>
    /// Builds a field 200 wide whose label covers it completely. It sets neither a content type nor
    /// a limit, so callers can type letters freely. The label has a font because clicks and the
    /// caret depend on measured characters.
    /// </summary>
    private InputField NewField(string name, float x)
    {
        var field = _ui.Add<Image>(name, x, 0, 200, 40).SceneObject.AddComponent<InputField>();
        var label = _ui.Add<Label>(name + " text", 0, 0, 200, 40, field.Transform);
        label.Font = Font.FromFile(TestFonts.Latin);
        field.TextComponent = label;
        return field;
    }

    /// <summary>
    /// Input queued between two frames must be replayed one event at a time. Looking only at which
    /// keys are down when the frame runs would lose the repeated presses.
    /// </summary>
    [Fact]
    public void AnInputFieldAppliesEveryKeyAndCharacterOfAFrameInOrder()
    {
        var field = NewField("field", 0);
        field.Text = "abcdefghijklmnop";
        var values = new List<string>();
        field.OnValueChanged.AddListener(values.Add);
        _ui.Frame();
        // The click gives focus but puts the caret near the pointer, so End is needed before
        // deleting from the back.
        _ui.Click(100, 20);

        // End, then twelve quick presses, four between each two frames.
        _ui.Input.TapKey(KeyCode.End);
        // Three frames with four presses each remove 12 of the 16 letters, leaving "abcd". Each
        // press raises its own change event, hence the count of 12.
        for (var frame = 0; frame < 3; frame++)
        {
            for (var i = 0; i < 4; i++)
            {
                _ui.Input.TapKey(KeyCode.Backspace);
            }

            _ui.Frame();
        }

        Assert.Equal("abcd", field.Text);
        Assert.Equal(12, values.Count);

        // Typing, a backspace and typing again inside one frame; then Ctrl+A and a character replace all.
        _ui.Input.Type("xy");
        // The steps give "abcdxy", then "abcdx", then "abcdxz". Handling all text before all keys
        // would give "abcdxy" instead.
        _ui.Input.TapKey(KeyCode.Backspace);
        _ui.Input.Type("z");
        _ui.Frame();
        Assert.Equal("abcdxz", field.Text);
        // Control is already up again when the frame runs, so the field must use the modifier
        // state from the moment A was pressed. Otherwise nothing would be selected and "q" would
        // be appended.
        _ui.Input.PressKey(KeyCode.LeftControl);
        _ui.Input.TapKey(KeyCode.A);
        _ui.Input.ReleaseKey(KeyCode.LeftControl);
        _ui.Input.Type("q");
        _ui.Frame();
        Assert.Equal("q", field.Text);

        // A held key repeats.
        _ui.Input.Type("rst");
        // "q" becomes "qrst", and one press plus two repeats delete three characters, back to "q".
        _ui.Input.PressKey(KeyCode.Backspace);
        _ui.Input.RepeatKey(KeyCode.Backspace);
        _ui.Input.RepeatKey(KeyCode.Backspace);
        _ui.Frame();
        Assert.Equal("q", field.Text);
    }

    /// <summary>
    /// Keys and pointer events share one order within a frame. If all clicks were handled first,
    /// both characters would end up in the second field.
    /// </summary>
    [Fact]
    public void KeysBeforeAClickGoToTheFieldSelectedBeforeItAndKeysAfterToTheClickedOne()
    {
        var first = NewField("first", 0);
        var second = NewField("second", 300);
        _ui.Frame();
        _ui.Click(100, 20);
        Assert.True(first.IsFocused);

        _ui.Input.Type("1");
        // x 400 is inside the second field, which spans 300 to 500. No frame runs until "2" has
        // been queued too.
        _ui.Input.Click(new Vector2(400, 20));
        _ui.Input.Type("2");
        _ui.Frame();

        Assert.Equal("1", first.Text);
        Assert.Equal("2", second.Text);
        Assert.True(second.IsFocused);
    }

    /// <summary>
    /// A field 100 wide cannot show 30 characters, so the label holds only a window of the text
    /// while field.Text keeps all of it.
    /// </summary>
    [Fact]
    public void ASingleLineFieldShowsThePartOfALongTextAroundTheCaret()
    {
        var field = _ui.Add<Image>("field", 0, 0, 100, 40).SceneObject.AddComponent<InputField>();
        var label = _ui.Add<Label>("text", 0, 0, 100, 40, field.Transform);
        label.Font = Font.FromFile(TestFonts.Latin);
        field.TextComponent = label;
        _ui.Frame();
        _ui.Click(50, 20);
        const string typed = "abcdefghijklmnopqrstuvwxyz0123";

        _ui.Input.Type(typed);
        _ui.Frame();
        _ui.Frame();
        Assert.Equal(typed, field.Text);
        // The label's text is the ending looked for in the typed string: with the caret at the
        // end, the window must be its tail. The range of 3 to 25 characters rules out both a
        // nearly empty window and the full text.
        Assert.EndsWith(label.Text, typed, StringComparison.Ordinal);
        Assert.InRange(label.Text.Length, 3, typed.Length - 5);
        Assert.True(label.WidthOf(label.Text) <= 100f);
        var caret = label.Transform.GetChild(0).SceneObject.GetComponent<Graphic>()!;
        // The caret is placed relative to the shown part. Placed by its index in the full text, it
        // would lie outside the label.
        Assert.InRange(caret.Vertices.GetVertex(0).Position.X, label.RectTransform.Rect.XMin, label.RectTransform.Rect.XMax);

        Tap(KeyCode.Home);
        _ui.Frame();
        Assert.StartsWith(label.Text, typed, StringComparison.Ordinal);
        // One more character would no longer fit, so the window is not needlessly short. The index
        // is valid because fewer than 30 characters are shown.
        Assert.True(label.WidthOf(label.Text + typed[label.Text.Length]) > 100f, "the window is as wide as the field allows");

        // A click picks the character under the pointer in the shown part.
        Tap(KeyCode.End);
        _ui.Frame();
        // x 1 hits the first visible character. With 12 characters shown, for example, that one
        // has index 30 - 12 = 18 in the full text, so the hidden part must be added to the
        // position.
        _ui.Click(1, 20);
        Assert.Equal(typed.Length - label.Text.Length, field.CaretPosition);

        // Text that fits is shown from its start; an offset left over from the long text would cut
        // it off.
        field.Text = "ab";
        _ui.Frame();
        Assert.Equal("ab", label.Text);
    }

    /// <summary>
    /// Navigation goes by position on screen: "right" lies 300 to the right of "left", and "above"
    /// lies 300 higher.
    /// </summary>
    [Fact]
    public void ArrowKeysMoveTheSelectionToTheNearestControlAndReturnSubmits()
    {
        var left = _ui.Add<Image>("left", 0, 0, 100, 50).SceneObject.AddComponent<Button>();
        var right = _ui.Add<Image>("right", 300, 0, 100, 50).SceneObject.AddComponent<Button>();
        var above = _ui.Add<Image>("above", 0, 300, 100, 50).SceneObject.AddComponent<Button>();
        var clicks = new List<string>();
        foreach (var b in new[] { left, right, above })
        {
            b.OnClick.AddListener(() => clicks.Add(b.Name));
        }

        _ui.Frame();
        // Arrow keys move on from the selected object, so one must be selected first.
        left.Select();
        Tap(KeyCode.RightArrow);
        Assert.Equal(right.SceneObject, EventSystem.Current!.SelectedObject);
        // Goes back from "right" to "left" and then up to "above", so the second arrow starts
        // directly below its goal.
        Tap(KeyCode.LeftArrow);
        Tap(KeyCode.UpArrow);
        Assert.Equal(above.SceneObject, EventSystem.Current.SelectedObject);
        // Return acts as a click on the selected button, without any pointer.
        Tap(KeyCode.Return);
        Assert.Equal(["above"], clicks);
    }

    [Fact]
    public void PasswordsAreMaskedAndSelectionIsReplacedByTyping()
    {
        var field = _ui.Add<Image>("field", 0, 0, 200, 40).SceneObject.AddComponent<InputField>();
        var label = _ui.Add<Label>("text", 0, 0, 200, 40, field.Transform);
        field.TextComponent = label;
        field.ContentType = ContentType.Password;
        field.Text = "secret";
        // The mask has one star per character and is in the label as soon as Text is set, before
        // any frame.
        Assert.Equal("******", label.Text);

        field.ActivateInputField();
        // The selection runs between caret and anchor, here from index 1 up to but not including
        // 4. The caret may lie before the anchor.
        field.CaretPosition = 1;
        field.SelectionAnchor = 4;
        Assert.Equal("ecr", field.SelectedText);
        _ui.Input.Type("X");
        _ui.Frame();
        // "X" takes the place of "ecr" and leaves "s" and "et" around it. The field works on the
        // real text, not on the stars.
        Assert.Equal("sXet", field.Text);
    }

    /// <summary>
    /// The template is an inactive pattern: opening the dropdown shows a list with one copy of the
    /// item per option, while the template stays hidden.
    /// </summary>
    [Fact]
    public void ADropdownShowsOneItemPerOptionAndChoosingOneSetsTheValue()
    {
        var dropdown = _ui.Add<Image>("dropdown", 0, 600, 200, 40).SceneObject.AddComponent<Dropdown>();
        dropdown.CaptionText = _ui.Add<Label>("caption", 0, 0, 200, 40, dropdown.Transform);
        var template = _ui.Rect("template", 0, -120, 200, 120, dropdown.Transform);
        var item = _ui.Add<Image>("item", 0, 80, 200, 40, template).SceneObject.AddComponent<Toggle>();
        _ui.Add<Label>("item label", 0, 0, 200, 40, item.Transform);
        template.SceneObject.SetActive(false);
        dropdown.Template = template;
        dropdown.AddOptions(["red", "green", "blue"]);
        var chosen = new List<int>();
        dropdown.OnValueChanged.AddListener(chosen.Add);
        _ui.Frame();
        // The first option is the initial value, and the caption shows it without a choice having
        // been made.
        Assert.Equal("red", dropdown.CaptionText.Text);

        _ui.Click(100, 620);
        Assert.True(dropdown.IsExpanded);
        // Searching under ShownList finds the items that were made for the options and leaves out
        // the pattern inside the template.
        var items = dropdown.ShownList!.GetComponentsInChildren<Toggle>();
        Assert.Equal(3, items.Count);
        Assert.Equal(["red", "green", "blue"], items.Select(i => i.GetComponentInChildren<Label>()!.Text));

        // The third item sits two item heights below the first: at y 600 - 120 + 80 - 80 = 480.
        _ui.Click(100, 500);
        // Choosing the third item reports index 2 once, updates the caption and closes the list.
        Assert.Equal([2], chosen);
        Assert.Equal("blue", dropdown.CaptionText.Text);
        Assert.False(dropdown.IsExpanded);

        // A click outside the list closes it without choosing.
        _ui.Click(100, 620);
        _ui.Click(900, 100);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal([2], chosen);
    }

    /// <summary>
    /// The template item holds three images: its own background, the check mark and the icon. Only
    /// the one named by ItemImage may receive an option's picture.
    /// </summary>
    [Fact]
    public void ADropdownShowsEachOptionsPictureInTheItemsImageAndLeavesTheOtherImagesAlone()
    {
        var dropdown = _ui.Add<Image>("dropdown", 0, 600, 200, 40).SceneObject.AddComponent<Dropdown>();
        var template = _ui.Rect("template", 0, -120, 200, 120, dropdown.Transform);
        var item = _ui.Add<Image>("item", 0, 80, 200, 40, template).SceneObject.AddComponent<Toggle>();
        var check = _ui.Add<Image>("check", 0, 0, 20, 20, item.Transform);
        var icon = _ui.Add<Image>("icon", 170, 0, 30, 30, _ui.Rect("icon holder", 0, 0, 200, 40, item.Transform));
        template.SceneObject.SetActive(false);
        dropdown.Template = template;
        // ItemImage points into the template, so the dropdown has to find the matching image in
        // each copied item. The holder puts it two levels down, where a search of direct children
        // would miss it.
        dropdown.ItemImage = icon;
        dropdown.CaptionImage = _ui.Add<Image>("caption image", 170, 0, 30, 30, dropdown.Transform);
        var sword = new Sprite(new Texture2D(4, 4));
        var shield = new Sprite(new Texture2D(4, 4));
        dropdown.Options.AddRange([new DropdownOption("sword", sword), new DropdownOption("plain"), new DropdownOption("shield", shield)]);
        dropdown.Value = 2;
        _ui.Frame();
        Assert.Same(shield, dropdown.CaptionImage.Sprite);

        _ui.Click(100, 620);
        var items = dropdown.ShownList!.GetComponentsInChildren<Toggle>();
        var icons = items.Select(i => i.Transform.Find("icon holder/icon")!.SceneObject.GetComponent<Image>()!).ToList();
        Assert.Equal([sword, null, shield], icons.Select(i => i.Sprite));
        // The option without a picture gets a disabled image, so no blank square is drawn for it.
        Assert.Equal([true, false, true], icons.Select(i => i.Enabled));
        Assert.All(items, i => Assert.Null(i.Transform.Find("check")!.SceneObject.GetComponent<Image>()!.Sprite));
    }

    [Fact]
    public void ButtonsTintOnHoverAndPressWithoutRebuildingMeshes()
    {
        var image = _ui.Add<Image>("button", 0, 0, 100, 100);
        var button = image.SceneObject.AddComponent<Button>();
        var colors = ColorBlock.Default;
        // Without a fade the tint reaches its target at once and can be compared exactly after
        // each step.
        colors.FadeDuration = 0f;
        button.Colors = colors;
        _ui.Frame();
        var builds = image.RebuildCount;

        _ui.MoveTo(50, 50);
        Assert.Equal(colors.HighlightedColor, image.TintColor);
        _ui.Press(50, 50);
        Assert.Equal(colors.PressedColor, image.TintColor);
        // Hover and press change only the tint. A mesh rebuild on each change of state would raise
        // this count.
        Assert.Equal(builds, image.RebuildCount);

        // The pointer still holds the button down here, so this also checks that the disabled
        // colour wins over the pressed one.
        button.Interactable = false;
        _ui.Frame();
        Assert.Equal(colors.DisabledColor, image.TintColor);
    }

    [Fact]
    public void PersistentListenersCallMethodsByNameAndFollowInstantiatedCopies()
    {
        var panel = _ui.Rect("panel", 0, 0, 300, 300);
        var counter = panel.SceneObject.AddComponent<Counter>();
        var button = _ui.Add<Image>("button", 0, 0, 100, 100, panel).SceneObject.AddComponent<Button>();
        // This listener names its component by type on a scene object, while the next one is given
        // the component itself. Both find the method by name and pass the fixed argument stored
        // with them.
        button.OnClick.AddPersistentListener(new PersistentListener { Target = panel.SceneObject, ComponentType = nameof(Counter), Method = nameof(Counter.Add), Argument = ListenerArgument.Int, IntArgument = 5 });
        button.OnClick.AddPersistentListener(new PersistentListener(counter, nameof(Counter.Say), ListenerArgument.String) { StringArgument = "hi" });
        var runtimeCalls = 0;
        button.OnClick.AddListener(() => runtimeCalls++);
        _ui.Frame();

        _ui.Click(50, 50);
        Assert.Equal(5, counter.Total);
        Assert.Equal("hi", counter.LastText);
        Assert.Equal(1, runtimeCalls);

        // A copy's persistent listeners point into the copy; runtime listeners stay with the original.
        var copy = EngineObject.Instantiate(panel.SceneObject, _ui.Canvas.Transform);
        // The copy's button now spans 500 to 600, so a click at 550 reaches it and not the
        // original at 0 to 100.
        copy.RectTransform!.AnchoredPosition = new Vector2(500, 0);
        var copyCounter = copy.GetComponent<Counter>()!;
        // Starting from zero, a total of 5 can only come from the copy's own click. The original's
        // 5 and the single runtime call show that nothing went back to the source.
        copyCounter.Total = 0;
        _ui.Frame();
        _ui.Click(550, 50);
        Assert.Equal(5, copyCounter.Total);
        Assert.Equal(5, counter.Total);
        Assert.Equal(1, runtimeCalls);
        // ListenerCount is zero although the copy's persistent listener has just run, so it counts
        // runtime listeners only.
        Assert.Equal(0, copy.GetComponentInChildren<Button>()!.OnClick.ListenerCount);
    }

    [Fact]
    public void ValueEventsForwardTheirValueToPersistentListeners()
    {
        var counter = new SceneObject("target").AddComponent<Counter>();
        var slider = _ui.Add<Image>("slider", 0, 0, 100, 10).SceneObject.AddComponent<Slider>();
        // Without a fixed argument the listener receives the event's own value. Increment takes no
        // parameter and is still called, just without the value.
        slider.OnValueChanged.AddPersistentListener(new PersistentListener(counter, nameof(Counter.SetValue)));
        slider.OnValueChanged.AddPersistentListener(new PersistentListener(counter, nameof(Counter.Increment)));
        // Setting the value from code raises the event immediately; no frame is needed.
        slider.Value = 0.75f;
        Assert.Equal(0.75f, counter.LastValue);
        Assert.Equal(1, counter.Total);
    }

    /// <summary>
    /// The child's trigger has an entry for clicks only. The click stops there, while the press
    /// passes on to the parent's journal as if the child had no handler for it.
    /// </summary>
    [Fact]
    public void EventTriggersTakeOnlyTheKindsTheyHaveEntriesFor()
    {
        // The journal is static and may still hold entries from earlier tests.
        EventJournal.Entries.Clear();
        var parent = _ui.Add<Image>("parent", 0, 0, 200, 200).SceneObject.AddComponent<EventJournal>();
        var child = _ui.Add<Image>("child", 0, 0, 100, 100, parent.Transform);
        var trigger = child.SceneObject.AddComponent<EventTrigger>();
        var clicks = new List<BaseEventData>();
        trigger.EntryFor(EventKind.PointerClick).Callback.AddListener(clicks.Add);
        _ui.Frame();

        _ui.Click(50, 50);
        Assert.Single(clicks);
        Assert.IsType<PointerEventData>(clicks[0]);
        Assert.Contains("parent.down", EventJournal.Entries);
        Assert.DoesNotContain("parent.click", EventJournal.Entries);
    }
}
