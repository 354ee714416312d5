/*
 * Drives the UI with scripted touches, mouse, wheel and keys, and checks which listeners run and
 * where the controls end up. The usual path is to build controls under a UiFixture's root canvas,
 * step the host, queue input on f.Input, let f.Play run the queue, and then assert. Queued input
 * is played over several frames, so a check in the middle of a gesture steps the host by hand
 * instead. The canvas is designed at 1080 by 1920 for a screen half that size, so a pointer offset
 * in pixels counts double in anchoredPosition.
 */
using System.Numerics;
using Platform.Input;
using Platform.Math;
using Platform.Scene;
using Platform.UI;
using Platform.UI.Events;

namespace Platform.Tests.UI;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. That matters here
/// because the event system, the input and the modal layer are reached through static members.
/// </summary>
[Collection("engine")]
public class EventTests
{
    /// <summary>
    /// The size is 150 by 60 pixels on the default screen. Two buttons left at x and y zero under
    /// one parent lie exactly on top of each other, and the sorting test relies on that.
    /// </summary>
    private static Button MakeButton(Transform parent, string name = "Button", float x = 0, float y = 0)
    {
        var b = Ui.Button(name, parent, "OK");
        b.rectTransform.sizeDelta = new Vector2(300, 120);
        b.rectTransform.anchoredPosition = new Vector2(x, y);
        return b;
    }

    [Fact]
    public void Tap_on_a_button_calls_each_listener_once_in_order()
    {
        using var f = new UiFixture();
        var b = MakeButton(f.Root);
        var calls = new List<string>();
        // Held in a variable because RemoveListener below has to be given the same delegate;
        // writing the lambda out a second time would not be sure to match.
        Action second = () => calls.Add("second");
        b.onClick.AddListener(() => calls.Add("first"));
        b.onClick.AddListener(second);
        // A throwing listener must not stop the ones after it: "third" is still recorded, and the
        // exception shows up as the single entry in Host.Errors.
        b.onClick.AddListener(() => throw new InvalidOperationException("bad listener"));
        b.onClick.AddListener(() => calls.Add("third"));
        f.Host.Step();

        f.Input.Tap(UiFixture.Center(b.rectTransform));
        f.Play();
        Assert.Equal(new[] { "first", "second", "third" }, calls);
        Assert.Single(f.Host.Errors);

        calls.Clear();
        b.onClick.RemoveListener(second);
        f.Input.Click(UiFixture.Center(b.rectTransform));
        f.Play();
        Assert.Equal(new[] { "first", "third" }, calls);

        calls.Clear();
        b.interactable = false;
        f.Input.Tap(UiFixture.Center(b.rectTransform));
        // A direct call is tried besides the tap, since interactable = false has to stop Click
        // itself and not only the pointer's way to it.
        b.Click();
        f.Play();
        Assert.Empty(calls);
    }

    [Fact]
    public void Release_outside_the_pressed_button_does_not_click()
    {
        using var f = new UiFixture();
        var b = MakeButton(f.Root);
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        f.Host.Step();
        var c = UiFixture.Center(b.rectTransform);
        // The button's edge is 30 pixels above its centre, so after a move of 300 the finger lifts
        // far outside. A click needs the release to be over the button that was pressed.
        f.Input.TouchDown(0, c).TouchMove(0, c + new Vector2(0, 300)).TouchUp(0);
        f.Play();
        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// Ways to take a button away from the pointer. A new value needs an InlineData row and a case
    /// in the switch below: the switch has no default, so a value without a case would leave the
    /// button in the open and its click would fail the test.
    /// </summary>
    public enum Obstruction { ZeroScale, InactiveParent, NonBlockingGroup, NotRaycastTarget, ClippedByMask }

    [Theory]
    [InlineData(Obstruction.ClippedByMask)]
    [InlineData(Obstruction.ZeroScale)]
    [InlineData(Obstruction.InactiveParent)]
    [InlineData(Obstruction.NonBlockingGroup)]
    [InlineData(Obstruction.NotRaycastTarget)]
    public void Hidden_or_transparent_buttons_are_not_clicked(Obstruction how)
    {
        using var f = new UiFixture();
        var parent = Ui.Stretch(Ui.Rect("Parent", f.Root));
        var b = MakeButton(parent);
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        // Taken before the obstruction is applied, so the tap goes where the button was first
        // placed, whatever its scale or its parent's size becomes.
        var point = UiFixture.Center(b.rectTransform);
        switch (how)
        {
            case Obstruction.ZeroScale: b.transform.localScale = Vector3.Zero; break;
            case Obstruction.InactiveParent: parent.sceneObject.SetActive(false); break;
            // The group sits on the parent, so its setting has to carry down to the button's
            // graphic.
            case Obstruction.NonBlockingGroup: parent.sceneObject.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            case Obstruction.NotRaycastTarget: b.targetGraphic!.raycastTarget = false; break;
            case Obstruction.ClippedByMask:
                parent.sceneObject.AddComponent<RectMask2D>();
                // The stretched parent is 1920 units high. Lowering its top edge by 1200 leaves
                // 720, so the mask ends at pixel 360, below the middle of the screen at 480.
                parent.offsetMax = new Vector2(0, -1200);
                break;
        }
        f.Host.Step();
        f.Input.Tap(point);
        f.Play();
        Assert.Equal(0, clicks);
        Assert.False(EventSystem.current.IsPointerOverGameObject(0));
    }

    [Fact]
    public void Topmost_graphic_takes_the_tap_by_sorting_order_then_hierarchy()
    {
        using var f = new UiFixture();
        // Both buttons fill the same rectangle, so only sibling order separates them: the later
        // one is on top and takes the tap.
        var under = MakeButton(f.Root, "Under");
        var later = MakeButton(f.Root, "LaterSibling");
        var hits = new List<string>();
        under.onClick.AddListener(() => hits.Add("under"));
        later.onClick.AddListener(() => hits.Add("later"));
        f.Host.Step();
        f.Input.Tap(UiFixture.Center(under.rectTransform));
        f.Play();
        Assert.Equal(new[] { "later" }, hits);

        var top = Ui.Canvas("Top", new Vector2(1080, 1920), sortingOrder: 5);
        var over = MakeButton(top.rectTransform, "Over");
        over.onClick.AddListener(() => hits.Add("over"));
        // created first but drawn above thanks to its order
        top.sortingOrder = 5;
        // The canvas order outranks the order inside a canvas: 5 beats 1, so Over wins although
        // LaterSibling is topmost in its own canvas. The list gains one entry only, which shows
        // that the tap is not passed on to the canvas below.
        f.Canvas.sortingOrder = 1;
        f.Host.Step();
        f.Input.Tap(UiFixture.Center(under.rectTransform));
        f.Play();
        Assert.Equal(new[] { "later", "over" }, hits);
        // lastPress outlives the release, so the pressed object can still be read after the whole
        // tap has played.
        var pointer = EventSystem.current.GetPointer(0)!;
        Assert.Equal("Over", pointer.lastPress!.name);
    }

    /// <summary>
    /// Notes every pointer callback in the order of delivery. Having press, click, drag and hover
    /// on one component lets a test compare the whole sequence, including callbacks that must be
    /// absent. The expected array matches these words literally, so change both together.
    /// </summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
        public void OnDrag(PointerEventData e) => Events.Add("drag");
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
        public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
        public void OnPointerExit(PointerEventData e) => Events.Add("exit");
    }

    [Fact]
    public void Drag_and_release_go_to_the_pressed_object_and_the_pointer_records_what_it_pressed()
    {
        using var f = new UiFixture();
        var img = Ui.Image("Pad", f.Root, Color.white);
        img.rectTransform.sizeDelta = new Vector2(200, 200);
        var rec = img.sceneObject.AddComponent<Recorder>();
        f.Host.Step();
        var c = UiFixture.Center(img.rectTransform);
        // The pad reaches 50 pixels from its centre: the 5 pixel move stays on it and the 400
        // pixel move leaves it. Using finger 3 also shows that GetPointer looks pointers up by
        // finger id.
        f.Input.TouchDown(3, c).TouchMove(3, c + new Vector2(5, 0)).TouchMove(3, c + new Vector2(400, 0)).TouchUp(3);
        // Two frames play the press and the first move, so the finger is still down when
        // pointerPress is read. After the full queue it is null, as the end of the test checks.
        f.Host.Step(2);
        var p = EventSystem.current.GetPointer(3)!;
        Assert.Equal("Pad", p.pointerPress!.name);
        Assert.Equal("Pad", p.objectUnderPress!.name);
        f.Play();
        // The small move is enough for "begin" and "drag". The second "drag" follows "exit", so
        // the drag stays with the pad after the finger has left it. "up" comes before "end", and
        // no "click" is sent.
        Assert.Equal(new[] { "enter", "down", "begin", "drag", "exit", "drag", "up", "end" }, rec.Events);
        Assert.Equal("Pad", p.lastPress!.name);
        Assert.Null(p.pointerPress);
        Assert.Null(p.objectUnderPointer);
    }

    [Fact]
    public void Drag_on_a_scroll_view_moves_its_content_even_outside_it_and_does_not_click_a_row()
    {
        using var f = new UiFixture();
        var view = Ui.Image("View", f.Root, Color.white);
        view.rectTransform.sizeDelta = new Vector2(600, 800);
        view.sceneObject.AddComponent<RectMask2D>();
        var scroll = view.sceneObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        // Without inertia the content stays where the finger leaves it, so the final position can
        // be checked as an exact number.
        scroll.inertia = false;
        // Anchor and pivot are both at the top edge, so anchoredPosition.Y is 0 at the top of the
        // content and grows as the content moves up.
        var content = Ui.Rect("Content", view.rectTransform, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 3000), new Vector2(0.5f, 1));
        scroll.content = content;
        var row = MakeButton(content, "Row");
        // Set takes the pivot before position and size, whereas Ui.Rect takes it last. The row
        // starts 300 units below the content's top and is 150 high, so its centre is 375 down,
        // inside the 800 high view.
        row.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -300), new Vector2(0, 150));
        int clicks = 0;
        row.onClick.AddListener(() => clicks++);
        var values = new List<Vector2>();
        scroll.onValueChanged.AddListener(values.Add);
        f.Host.Step();
        Assert.Equal(1, scroll.verticalNormalizedPosition, 3);

        // press on the row (screen pixels are half the design units), drag upwards far past the view's top
        var start = UiFixture.Center(row.rectTransform);
        var end = start + new Vector2(0, 600);
        Assert.False(view.rectTransform.ContainsScreenPoint(end));
        f.Input.TouchDown(0, start);
        // Six moves of 100 pixels add up to 600 pixels, or 1200 units. The content can travel 3000
        // - 800 = 2200, so no edge holds it back, and the normalized position ends at 1 - 1200 /
        // 2200, about 0.45.
        for (int i = 1; i <= 6; i++) f.Input.TouchMove(0, start + new Vector2(0, 100 * i));
        f.Input.TouchUp(0);
        f.Play();

        Assert.Equal(0, clicks);
        Assert.Equal(1200, content.anchoredPosition.Y, 1);
        Assert.NotEmpty(values);
        Assert.True(scroll.verticalNormalizedPosition < 1);
    }

    [Fact]
    public void Normalized_position_shows_the_top_or_the_bottom_of_the_content()
    {
        using var f = new UiFixture();
        var view = Ui.Image("View", f.Root, Color.white);
        view.rectTransform.sizeDelta = new Vector2(600, 800);
        var scroll = view.sceneObject.AddComponent<ScrollRect>();
        var content = Ui.Rect("Content", view.rectTransform, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 3000), new Vector2(0.5f, 1));
        scroll.content = content;
        // Zero is the bottom and one the top. With 3000 - 800 = 2200 units of travel, 0 gives
        // 2200, 0.5 gives 1100 and 1 gives 0. No frame is stepped in this test: the write itself
        // has to move the content.
        scroll.verticalNormalizedPosition = 0;
        Assert.Equal(2200, content.anchoredPosition.Y, 1);
        scroll.verticalNormalizedPosition = 0.5f;
        Assert.Equal(1100, content.anchoredPosition.Y, 1);
        Assert.Equal(0.5f, scroll.normalizedPosition.Y, 3);
        // This property writes both axes, but the content is as wide as the view, so only Y has
        // anywhere to go.
        scroll.normalizedPosition = new Vector2(0, 1);
        Assert.Equal(0, content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void Elastic_scroll_view_springs_back_after_being_pulled_past_the_top()
    {
        using var f = new UiFixture();
        var view = Ui.Image("View", f.Root, Color.white);
        view.rectTransform.sizeDelta = new Vector2(600, 800);
        var scroll = view.sceneObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        var content = Ui.Rect("Content", view.rectTransform, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 3000), new Vector2(0.5f, 1));
        scroll.content = content;
        f.Host.Step();
        var c = UiFixture.Center(view.rectTransform);
        // 200 pixels down would be 400 units, taking Y below zero. The loop after this stops with
        // one queued entry left, the release, so the content is measured while the finger still
        // holds it.
        f.Input.Drag(c, c - new Vector2(0, 200), steps: 4);
        while (f.Input.Pending > 1) f.Host.Step();
        // pulled down: the rubber band gives less than the finger moved
        Assert.InRange(content.anchoredPosition.Y, -399, -1);
        f.Play();
        // After the release the content returns with no further input. The check rounds to whole
        // units, so a small remainder of the spring is allowed.
        f.Host.StepSeconds(1.5f);
        Assert.Equal(0, content.anchoredPosition.Y, 0);
    }

    [Fact]
    public void Scroll_view_keeps_moving_after_a_flick_and_slows_to_a_stop()
    {
        using var f = new UiFixture();
        var view = Ui.Image("View", f.Root, Color.white);
        view.rectTransform.sizeDelta = new Vector2(600, 800);
        var scroll = view.sceneObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        var content = Ui.Rect("Content", view.rectTransform, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 6000), new Vector2(0.5f, 1));
        scroll.content = content;
        f.Host.Step();
        var c = UiFixture.Center(view.rectTransform);
        // 150 pixels move the content 300 units and leave it with some speed. The travel of 6000 -
        // 800 = 5200 units gives it room to coast.
        f.Input.Drag(c, c + new Vector2(0, 150), steps: 5);
        f.Play();
        float released = content.anchoredPosition.Y;
        f.Host.StepSeconds(0.3f);
        float coasting = content.anchoredPosition.Y;
        Assert.True(coasting > released + 50);
        f.Host.StepSeconds(5f);
        // The velocity has to reach exactly zero, not just a small number: the position is
        // compared without tolerance after ten more frames, and any remaining creep would show.
        Assert.Equal(Vector2.Zero, scroll.velocity);
        float stopped = content.anchoredPosition.Y;
        f.Host.Step(10);
        Assert.Equal(stopped, content.anchoredPosition.Y);
    }

    [Fact]
    public void Wheel_scrolls_the_view_under_the_mouse()
    {
        using var f = new UiFixture();
        var view = Ui.Image("View", f.Root, Color.white);
        view.rectTransform.sizeDelta = new Vector2(600, 800);
        var scroll = view.sceneObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        var content = Ui.Rect("Content", view.rectTransform, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 3000), new Vector2(0.5f, 1));
        scroll.content = content;
        f.Host.Step();
        // A wheel delta of -2 moves the content up by 80 units, which is 40 for each unit of the
        // wheel.
        f.Input.Scroll(UiFixture.Center(view.rectTransform), new Vector2(0, -2));
        f.Play();
        Assert.Equal(80, content.anchoredPosition.Y, 1);
        // A delta of 10 would take the content back by 400, from 80 to -320. Clamped movement
        // stops it at 0.
        f.Input.Scroll(UiFixture.Center(view.rectTransform), new Vector2(0, 10));
        f.Play();
        Assert.Equal(0, content.anchoredPosition.Y, 1);
    }

    /// <summary>
    /// Builds a field that can be tapped and typed into: an image that receives the pointer and a
    /// text child, inset by 10 units left and right, that shows the content. The type is set while
    /// the field is empty, so it applies to everything the test enters.
    /// </summary>
    private static InputField MakeField(UiFixture f, InputField.ContentType type)
    {
        var bg = Ui.Image("Field", f.Root, Color.white);
        bg.rectTransform.sizeDelta = new Vector2(500, 100);
        var field = bg.sceneObject.AddComponent<InputField>();
        field.targetGraphic = bg;
        field.textComponent = Ui.Text("Text", bg.rectTransform, "", 40, alignment: TextAnchor.MiddleLeft);
        Ui.Stretch(field.textComponent.rectTransform, 10, 0, 10, 0);
        field.contentType = type;
        return field;
    }

    [Fact]
    public void Input_field_takes_typed_characters_and_integer_mode_rejects_letters()
    {
        using var f = new UiFixture();
        var field = MakeField(f, InputField.ContentType.IntegerNumber);
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        f.Host.Step();
        // The minus is taken only at the start, so "-12ab3-4" becomes "-1234": both letters and
        // the second minus are dropped. Backspace then removes the 4.
        f.Input.Tap(UiFixture.Center(field.rectTransform)).Type("-12ab3-4").KeyPress(KeyCode.Backspace);
        f.Play();
        Assert.True(field.isFocused);
        Assert.Equal("-123", field.text);
        Assert.Equal("-123", field.textComponent!.text);

        // The letter is refused and Return ends the edit. The list then holds one entry, so
        // onEndEdit has not fired for the typing before it.
        f.Input.Type("x").KeyPress(KeyCode.Return);
        f.Play();
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "-123" }, ended);

        // typing goes nowhere once the field is left
        f.Input.Type("9");
        f.Play();
        Assert.Equal("-123", field.text);
    }

    /// <summary>
    /// A row holds the type, the clipboard text and what may remain of it. Pasted text is filtered
    /// by character, not refused as a whole: "-1.5.2a" loses its second point and the letter. In
    /// "1,5.2" the comma already serves as the decimal separator, so the later point is dropped.
    /// </summary>
    [Theory]
    [InlineData(InputField.ContentType.Standard, "a1 .-!", "a1 .-!")]
    [InlineData(InputField.ContentType.Alphanumeric, "a1 .-!Z", "a1Z")]
    [InlineData(InputField.ContentType.DecimalNumber, "-1.5.2a", "-1.52")]
    [InlineData(InputField.ContentType.DecimalNumber, "1,5.2", "1,52")]
    public void Input_field_pastes_from_the_clipboard_through_its_content_type(InputField.ContentType type, string clip, string expected)
    {
        using var f = new UiFixture();
        var field = MakeField(f, type);
        f.Host.Step();
        f.Input.SetClipboardText(clip);
        // The tap has to come first, because the key chord goes to the field that has focus.
        f.Input.Tap(UiFixture.Center(field.rectTransform)).KeyChord(KeyCode.LeftControl, KeyCode.V);
        f.Play();
        Assert.Equal(expected, field.text);
    }

    [Fact]
    public void Modal_panel_blocks_a_tap_on_the_game_and_empties_the_game_input()
    {
        using var f = new UiFixture();
        var b = MakeButton(f.Root);
        int gameClicks = 0, modalClicks = 0;
        b.onClick.AddListener(() => gameClicks++);
        f.Host.Step();
        var point = UiFixture.Center(b.rectTransform);

        var modal = ModalLayer.Current.Push("alert");
        // Placed 400 units below the middle, clear of the game button, so the two taps aim at
        // different places.
        var ok = MakeButton(modal.content, "ModalOk", 0, -400);
        ok.onClick.AddListener(() => modalClicks++);
        int touchesSeen = 0;
        f.Input.TouchDown(0, point);
        f.Host.Step();
        // The full name is needed because inside the Platform namespaces the bare word Input means
        // the namespace Platform.Input. The count is read while the finger is down; after the
        // release it would say nothing about the modal.
        touchesSeen += Platform.Input.Input.touchCount;
        f.Input.TouchUp(0);
        f.Play();
        Assert.Equal(0, gameClicks);
        Assert.Equal(0, touchesSeen);

        // The modal hides touches from the game's Input only; pointer events still reach the
        // buttons on the modal itself.
        f.Input.Tap(UiFixture.Center(ok.rectTransform));
        f.Play();
        Assert.Equal(1, modalClicks);

        // Closing works at once, with no frame in between. The same touch that was hidden before
        // is then counted, and its release clicks the game button.
        modal.Close();
        Assert.False(ModalLayer.Current.IsShown);
        f.Input.TouchDown(0, point);
        f.Host.Step();
        Assert.Equal(1, Platform.Input.Input.touchCount);
        f.Input.TouchUp(0);
        f.Play();
        Assert.Equal(1, gameClicks);
    }

    [Fact]
    public void Cloned_button_starts_without_the_source_listeners()
    {
        using var f = new UiFixture();
        var b = MakeButton(f.Root);
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        // Listeners added in code stay with the source, while references inside the copied object
        // are redirected: targetGraphic has to be the copy's own Image, or the copy would act on
        // the source's graphic.
        var copy = f.Host.World.Instantiate(b.sceneObject, f.Root).GetComponent<Button>()!;
        Assert.Equal(0, copy.onClick.listenerCount);
        Assert.Same(copy.sceneObject.GetComponent<Image>(), copy.targetGraphic);
        copy.Click();
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Left_mouse_button_is_touch_zero_unless_switched_off()
    {
        using var f = new UiFixture();
        var phases = new List<TouchPhase>();
        // Each of the four entries takes one frame, so the loop below sees one phase per step.
        // Wait gives the frame without movement that reads as Stationary.
        f.Input.MouseDown(new Vector2(10, 20)).MoveMouse(new Vector2(15, 20)).Wait().MouseUp();
        for (int i = 0; i < 4; i++)
        {
            f.Host.Step();
            foreach (var t in Platform.Input.Input.touches) { Assert.Equal(0, t.fingerId); phases.Add(t.phase); }
        }
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Stationary, TouchPhase.Ended }, phases);

        // From here the mouse makes no touch, yet its button still reads as pressed through
        // GetMouseButtonDown.
        Platform.Input.Input.simulateTouchWithMouse = false;
        f.Input.MouseDown(new Vector2(10, 20));
        f.Host.Step();
        Assert.Equal(0, Platform.Input.Input.touchCount);
        Assert.True(Platform.Input.Input.GetMouseButtonDown(0));
    }

    [Fact]
    public void Second_finger_is_ignored_without_multi_touch()
    {
        using var f = new UiFixture();
        Platform.Input.Input.multiTouchEnabled = false;
        // Neither finger is lifted, so both are still down when the queue has played, and the one
        // that came first is kept. GetTouch takes an index, not a finger id, so index 0 answers
        // with finger 1.
        f.Input.TouchDown(1, new Vector2(10, 10)).TouchDown(2, new Vector2(50, 50));
        f.Play();
        Assert.Equal(1, Platform.Input.Input.touchCount);
        Assert.Equal(1, Platform.Input.Input.GetTouch(0).fingerId);
    }

    [Fact]
    public void Slider_follows_a_drag_along_its_track_in_whole_numbers()
    {
        using var f = new UiFixture();
        var bg = Ui.Image("Slider", f.Root, Color.gray);
        bg.rectTransform.sizeDelta = new Vector2(1000, 60);
        var slider = bg.sceneObject.AddComponent<Slider>();
        var fill = Ui.Image("Fill", bg.rectTransform, Color.green);
        slider.fillRect = fill.rectTransform;
        // With a zero sizeDelta the fill covers exactly the span of its anchors, so the slider can
        // show its value by moving anchorMax.
        fill.rectTransform.sizeDelta = Vector2.Zero;
        slider.maxValue = 10;
        slider.wholeNumbers = true;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        f.Host.Step();
        var r = bg.rectTransform.WorldRect();
        // Pressing at 21 percent of the track gives 2.1, rounded to 2, and that is the first value
        // reported. The drag ends 100 pixels past the right edge and 300 above the track: the
        // value stops at 10 and the height has no effect.
        f.Input.Drag(new Vector2(r.xMin + r.width * 0.21f, r.center.Y), new Vector2(r.xMax + 100, r.center.Y + 300), steps: 2);
        f.Play();
        Assert.Equal(10, slider.value);
        Assert.Equal(2, seen[0]);
        Assert.Equal(new Vector2(1, 1), fill.rectTransform.anchorMax);
    }

    [Fact]
    public void Toggle_group_keeps_one_toggle_on()
    {
        using var f = new UiFixture();
        var group = f.Root.sceneObject.AddComponent<ToggleGroup>();
        var a = Ui.Image("A", f.Root, Color.white).sceneObject.AddComponent<Toggle>();
        var b = Ui.Image("B", f.Root, Color.white).sceneObject.AddComponent<Toggle>();
        // Moved away from A so that a tap on B cannot touch both.
        b.rectTransform.anchoredPosition = new Vector2(0, -300);
        a.group = group;
        b.group = group;
        a.isOn = true;
        f.Host.Step();
        // The first tap turns B on and A off. The second would turn B off and leave no toggle on,
        // so the group has to refuse it.
        f.Input.Tap(UiFixture.Center(b.rectTransform)).Tap(UiFixture.Center(b.rectTransform));
        f.Play();
        Assert.False(a.isOn);
        Assert.True(b.isOn);
    }

    [Fact]
    public void Dropdown_opens_a_list_above_everything_and_takes_the_chosen_option()
    {
        using var f = new UiFixture();
        var bg = Ui.Image("Dropdown", f.Root, Color.white);
        bg.rectTransform.sizeDelta = new Vector2(400, 100);
        var dd = bg.sceneObject.AddComponent<Dropdown>();
        dd.captionText = Ui.Text("Caption", bg.rectTransform, "", 40);
        dd.AddOptions(new[] { "Low", "Medium", "High" });
        var chosen = new List<int>();
        dd.onValueChanged.AddListener(chosen.Add);
        // This canvas is empty, so it has no graphic to stop the tap on the control below it, but
        // the opened list still has to be sorted above its 100.
        Ui.Canvas("Above", new Vector2(1080, 1920), sortingOrder: 100);
        f.Host.Step();
        f.Input.Tap(UiFixture.Center(bg.rectTransform));
        f.Play();
        Assert.True(dd.IsExpanded);
        Assert.True(dd.listCanvas!.sortingOrder > 100);

        // the third item is two and a half rows below the control
        var r = bg.rectTransform.WorldRect();
        // The control is 50 pixels high and the rows are as high, starting at its lower edge. The
        // row at index 2 covers 100 to 150 pixels down, so 125 hits its middle.
        f.Input.Tap(new Vector2(r.center.X, r.yMin - r.height * 2.5f));
        f.Play();
        Assert.Equal(new[] { 2 }, chosen);
        Assert.Equal("High", dd.captionText.text);
        Assert.False(dd.IsExpanded);
    }

    [Fact]
    public void Dropdown_list_sorting_order_can_be_raised_above_a_higher_canvas()
    {
        using var f = new UiFixture();
        var bg = Ui.Image("Dropdown", f.Root, Color.white);
        bg.rectTransform.sizeDelta = new Vector2(400, 100);
        var dd = bg.sceneObject.AddComponent<Dropdown>();
        dd.AddOptions(new[] { "A", "B" });
        // The constant is what a dropdown starts with. The property is changed before Show, which
        // gives the value to the canvas it opens.
        Assert.Equal(Dropdown.ListSortingOrder, dd.listSortingOrder);
        dd.listSortingOrder = 32767;
        f.Host.Step();
        dd.Show();
        Assert.Equal(32767, dd.listCanvas!.sortingOrder);
    }

    [Fact]
    public void Dropdown_with_a_template_opens_a_copy_with_one_item_per_option_and_the_chosen_one_marked()
    {
        using var f = new UiFixture();
        var bg = Ui.Image("Dropdown", f.Root, Color.white);
        bg.rectTransform.sizeDelta = new Vector2(400, 100);
        var dd = bg.sceneObject.AddComponent<Dropdown>();
        // The template is a scroll view whose content holds one sample item: a toggle with a check
        // image and a label. Show fills its list with copies of that item.
        var list = Ui.Rect("List", bg.rectTransform);
        var scroll = list.sceneObject.AddComponent<ScrollRect>();
        scroll.content = Ui.Rect("Content", list);
        var item = Ui.Image("Item", scroll.content, Color.white).sceneObject.AddComponent<Toggle>();
        item.graphic = Ui.Image("Check", item.transform, Color.black);
        Ui.Text("Label", item.transform, "");
        dd.template = list;
        // A usable template is accepted and switched off, so the pattern is not visible next to
        // the list made from it.
        Assert.True(dd.SetupTemplate());
        Assert.False(list.sceneObject.activeSelf);
        dd.AddOptions(new[] { "Low", "Medium", "High" });
        dd.value = 1;
        f.Host.Step();
        dd.Show();
        // The copy is a direct child of the list canvas and keeps the template's name. Single also
        // fails if more than one copy was made.
        var copy = dd.listCanvas!.transform.Cast<Transform>().Select(t => t.sceneObject).Single(o => o.name == "List");
        var items = copy.GetComponentsInChildren<Toggle>();
        Assert.Equal(["Low", "Medium", "High"], items.Select(i => i.GetComponentInChildren<Text>()!.text));
        Assert.Equal([false, true, false], items.Select(i => i.isOn));
        // Switching an item on counts as choosing it: the value follows and the list closes
        // without a tap.
        items[2].isOn = true;
        Assert.Equal(2, dd.value);
        Assert.False(dd.IsExpanded);
        // With no template assigned the answer is false, not an exception.
        Assert.False(new Dropdown().SetupTemplate());
    }
}
