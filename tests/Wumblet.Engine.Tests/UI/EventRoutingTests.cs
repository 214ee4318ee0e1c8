/*
 * Checks how pointer input travels from the host to the objects under it: which target is hit,
 * which events it gets and in what order, and how presses, drags, hover and selection are handled.
 * Recorder components write their events into one list shared by the targets of a test, so the
 * order across objects can be compared. UiTestKit queues touches or mouse events, and stepping the
 * host delivers them. The list is cleared between the phases of a test, so each phase compares
 * just its own events.
 */
using System.Numerics;
using Wumblet.Engine.UI;

namespace Wumblet.Engine.Tests.UI;

/// <summary>Writes every pointer event it receives into a shared log as "name:event".</summary>
internal class Recorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    /// <summary>
    /// Starts as a private list; tests replace it with a shared one so that events of several
    /// objects end up in a single sequence.
    /// </summary>
    public List<string> Log = new();
    /// <summary>
    /// Runs after the event has been logged but while it is still being handled, so a test can
    /// change the event data, such as PointerPress, before routing goes on.
    /// </summary>
    public Action<string, PointerEventData>? OnEvent;
    private void Add(string e, PointerEventData d) { Log.Add($"{Name}:{e}"); OnEvent?.Invoke(e, d); }
    public void OnPointerEnter(PointerEventData d) => Add("enter", d);
    public void OnPointerExit(PointerEventData d) => Add("exit", d);
    public void OnPointerDown(PointerEventData d) => Add("down", d);
    public void OnPointerUp(PointerEventData d) => Add("up", d);
    public void OnPointerClick(PointerEventData d) => Add("click", d);
    public void OnInitializePotentialDrag(PointerEventData d) => Add("init", d);
    public void OnBeginDrag(PointerEventData d) => Add("begin", d);
    public void OnDrag(PointerEventData d) => Add("drag", d);
    public void OnEndDrag(PointerEventData d) => Add("end", d);
    public void OnDrop(PointerEventData d) => Add("drop", d);
}

public class EventRoutingTests
{
    /// <summary>
    /// Creates an image to be hit and a recorder on the same object. With no parent given it goes
    /// under the kit's root, in front of targets created earlier.
    /// </summary>
    private static Recorder Target(UiTestKit k, string name, Vector2 size, Vector2 pos, List<string> log, Transform? parent = null)
    {
        var rt = UiTestKit.Rect(name, parent ?? k.Root.Transform, size, pos);
        rt.GameObject.AddComponent<Image>();
        var r = rt.GameObject.AddComponent<Recorder>();
        r.Log = log;
        return r;
    }

    [Fact]
    public void TapGoesToTheFrontMostTargetAndSkipsNonTargetsAndOpenGroups()
    {
        using var k = new UiTestKit();
        var log = new List<string>();
        Target(k, "Back", new Vector2(300, 300), Vector2.Zero, log);
        var front = Target(k, "Front", new Vector2(100, 100), Vector2.Zero, log);
        k.Tap(new Vector2(640, 360));
        // The tap is a finger, so lifting it also takes the pointer off the target, which is why
        // the exit comes last.
        Assert.Equal(new[] { "Front:enter", "Front:down", "Front:init", "Front:up", "Front:click", "Front:exit" }, log);

        log.Clear();
        front.GetComponent<Image>()!.RaycastTarget = false;
        k.Tap(new Vector2(640, 360));
        // Single also fails if a second click arrives, so this proves that the front target got
        // none.
        Assert.Equal("Back:click", log.Single(l => l.EndsWith(":click", StringComparison.Ordinal)));

        log.Clear();
        // Made a raycast target again, so that only the group's setting can explain why the next
        // tap passes through.
        front.GetComponent<Image>()!.RaycastTarget = true;
        var group = front.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        k.Tap(new Vector2(640, 360));
        Assert.Equal("Back:click", log.Single(l => l.EndsWith(":click", StringComparison.Ordinal)));

        // A higher sorting order wins over a canvas drawn earlier.
        log.Clear();
        var top = UIFactory.CreateCanvas("Top", sortingOrder: 5);
        Target(k, "OnTop", new Vector2(50, 50), Vector2.Zero, log, top.Transform);
        k.Tap(new Vector2(640, 360));
        Assert.Equal("OnTop:click", log.Single(l => l.EndsWith(":click", StringComparison.Ordinal)));
    }

    [Fact]
    public void DragPastTheThresholdCancelsTheClickAndDropsOnTheTargetBelow()
    {
        using var k = new UiTestKit();
        var log = new List<string>();
        Target(k, "Slot", new Vector2(100, 100), new Vector2(300, 0), log);
        Target(k, "Piece", new Vector2(100, 100), Vector2.Zero, log);
        k.Drag(new Vector2(640, 360), new Vector2(640, 364), steps: 2); // 4 px: still a tap
        Assert.Contains("Piece:click", log);
        Assert.DoesNotContain("Piece:begin", log);

        log.Clear();
        // Moves 300 pixels in 6 steps of 50, ending at the centre of the slot at x = 640 + 300.
        // The piece itself does not move, because the recorder only logs.
        k.Drag(new Vector2(640, 360), new Vector2(940, 360), steps: 6);
        var expected = new[] { "Piece:init", "Piece:begin", "Piece:drag", "Piece:up", "Slot:drop", "Piece:end" };
        // Enter, exit and down are left out, and Distinct folds the repeated drag events into one
        // while keeping the order of first appearance. What remains fixes the release order: up on
        // the piece, drop on the slot, then the end of the drag.
        Assert.Equal(expected, log.Where(l => !l.EndsWith("enter", StringComparison.Ordinal) && !l.EndsWith("exit", StringComparison.Ordinal) && !l.EndsWith("down", StringComparison.Ordinal)).Distinct().ToArray());
        Assert.DoesNotContain("Piece:click", log);

        // Dragged away and back onto itself: still a drag, not a tap.
        log.Clear();
        // The piece ends at x = 690, so 700 is just outside it. The finger stays down, comes back
        // in three steps of 20 pixels and lifts where it started.
        k.Drag(new Vector2(640, 360), new Vector2(700, 360), steps: 3, release: false);
        for (int i = 1; i <= 3; i++) { k.Move(new Vector2(700 - 20 * i, 360)); k.Host.Step(); }
        k.Up(new Vector2(640, 360));
        k.Host.Step();
        Assert.Contains("Piece:end", log);
        Assert.DoesNotContain("Piece:click", log);
    }

    [Fact]
    public void HandlersCanHandThePressAndTheDragToOtherObjects()
    {
        using var k = new UiTestKit();
        var log = new List<string>();
        var menuIcon = Target(k, "Icon", new Vector2(100, 100), Vector2.Zero, log);
        var block = Target(k, "Block", new Vector2(50, 50), new Vector2(-400, 0), log);
        var helper = Target(k, "Helper", new Vector2(50, 50), new Vector2(400, 200), log);
        // The icon gives its press to the helper, and its drag (once it begins) to the block, which follows the finger.
        menuIcon.OnEvent = (e, d) =>
        {
            if (e == "down") d.PointerPress = helper.GameObject;
            if (e == "begin") d.PointerDrag = block.GameObject;
        };
        k.Drag(new Vector2(640, 360), new Vector2(700, 300), steps: 3);
        var relevant = log.Where(l => !l.EndsWith("enter", StringComparison.Ordinal) && !l.EndsWith("exit", StringComparison.Ordinal)).ToList();
        // The helper's up comes right after the drag begins and not at the release: the dragged
        // object is no longer the pressed one, so the press ends there. The block then gets the
        // three drags and the end without lying under the finger, and the icon gets nothing more.
        Assert.Equal(new[] { "Icon:down", "Icon:init", "Icon:begin", "Helper:up", "Block:drag", "Block:drag", "Block:drag", "Block:end" }, relevant);

        // A tap after reassigning the press: the up and the click go to the new target.
        log.Clear();
        // The icon's callback is still set, so this press is handed over too. The finger does not
        // move, so here the helper's up comes from lifting it.
        k.Tap(new Vector2(640, 360));
        Assert.Contains("Helper:up", log);
        Assert.DoesNotContain("Icon:click", log);
    }

    [Fact]
    public void TwoFingersPressTwoButtonsAtOnce()
    {
        using var k = new UiTestKit();
        var a = UIFactory.CreateButton(k.Root.Transform, "A", "A", new Vector2(100, 100), Color.White, Color.Black);
        a.RectTransform.AnchoredPosition = new Vector2(-200, 0);
        var b = UIFactory.CreateButton(k.Root.Transform, "B", "B", new Vector2(100, 100), Color.White, Color.Black);
        b.RectTransform.AnchoredPosition = new Vector2(200, 0);
        int clicksA = 0, clicksB = 0;
        a.OnClick.AddListener(() => clicksA++);
        b.OnClick.AddListener(() => clicksB++);
        // Both touches are queued before a single step, so the two presses arrive in the same
        // frame, with pointer ids 0 and 1.
        k.Down(new Vector2(440, 360), 0);
        k.Down(new Vector2(840, 360), 1);
        k.Host.Step();
        var es = k.UI.EventSystem!;
        Assert.True(es.IsPointerOverElement(0));
        Assert.True(es.IsPointerOverElement(1));
        Assert.Equal(a.GameObject, es.GetPointerEventData(0)!.PointerPress);
        Assert.Equal(b.GameObject, es.GetPointerEventData(1)!.PointerPress);
        Assert.Equal(Selectable.SelectionState.Pressed, a.CurrentSelectionState);
        k.Up(new Vector2(840, 360), 1);
        k.Host.Step();
        // Lifting finger 1 clicks B alone; finger 0 still holds A, whose click follows when that
        // finger lifts.
        Assert.Equal((0, 1), (clicksA, clicksB));
        k.Up(new Vector2(440, 360), 0);
        k.Host.Step();
        Assert.Equal((1, 1), (clicksA, clicksB));
        // Once the finger has lifted, its pointer no longer counts as being over an element.
        Assert.False(es.IsPointerOverElement(0));
    }

    [Fact]
    public void MasksAndTheRightMouseButtonDoNotClick()
    {
        using var k = new UiTestKit();
        var log = new List<string>();
        var viewport = k.Rect("Viewport", new Vector2(200, 200));
        viewport.GameObject.AddComponent<RectMask2D>();
        Target(k, "Inside", new Vector2(100, 100), Vector2.Zero, log, viewport.Transform);
        Target(k, "Clipped", new Vector2(100, 100), new Vector2(0, 100), log, viewport.Transform); // half outside (y 410–510, mask to 460)
        // y = 490 is inside the image but above the mask's edge at 460, so not even an enter may
        // be logged.
        k.Tap(new Vector2(640, 360 + 130)); // on the clipped part
        Assert.Empty(log);
        // y = 440 is below the mask's edge and above the top of "Inside" at 410, so only the
        // clipped image can be hit.
        k.Tap(new Vector2(640, 360 + 80)); // on the visible part
        Assert.Contains("Clipped:click", log);

        log.Clear();
        k.Host.Post(InputEvent.MouseMove(640, 360));
        k.Host.Post(InputEvent.MouseDown(MouseButton.Right, 640, 360));
        k.Host.Step();
        // Read between press and release, while the press is active. The right mouse button has
        // its own pointer id, -2.
        Assert.Equal(InputButton.Right, k.UI.EventSystem!.GetPointerEventData(-2)!.Button);
        k.Host.Post(InputEvent.MouseUp(MouseButton.Right, 640, 360));
        k.Host.Step();
        Assert.Contains("Inside:click", log); // recorders take any button; buttons take only the left one
        var button = UIFactory.CreateButton(k.Root.Transform, "Btn", "x", new Vector2(60, 60), Color.White, Color.Black);
        button.RectTransform.AnchoredPosition = new Vector2(-400, 0);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The button lies 400 pixels left of the middle, at x = 240. The press does land on it, so
        // a count of 0 means that the button refused the right mouse button.
        k.Host.Post(InputEvent.MouseMove(240, 360));
        k.Host.Post(InputEvent.MouseDown(MouseButton.Right, 240, 360));
        k.Host.Step();
        k.Host.Post(InputEvent.MouseUp(MouseButton.Right, 240, 360));
        k.Host.Step();
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void SelectionAndEventTriggers()
    {
        using var k = new UiTestKit();
        var es = k.UI.EventSystem!;
        var field = UIFactory.CreateInputField(k.Root.Transform, "Field", new Vector2(300, 60), "…", 28, Color.White, Color.Black);
        var trigger = UiTestKit.Rect("Trigger", k.Root.Transform, new Vector2(100, 100), new Vector2(300, 0));
        trigger.GameObject.AddComponent<Image>();
        var seen = new List<EventTriggerType>();
        var et = trigger.GameObject.AddComponent<EventTrigger>();
        // Only two event types are registered, so the list at the end holds the down and the click
        // and none of the other events of the tap.
        et.AddListener(EventTriggerType.PointerDown, _ => seen.Add(EventTriggerType.PointerDown));
        et.AddListener(EventTriggerType.PointerClick, _ => seen.Add(EventTriggerType.PointerClick));

        k.Tap(new Vector2(640, 360));
        Assert.Equal(field.GameObject, es.CurrentSelectedGameObject);
        Assert.True(field.IsFocused);
        // The trigger can be tapped but is not selectable, so the tap clears the selection and the
        // field loses its focus with it.
        k.Tap(new Vector2(940, 360)); // a tap elsewhere deselects
        Assert.Null(es.CurrentSelectedGameObject);
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { EventTriggerType.PointerDown, EventTriggerType.PointerClick }, seen);
    }

    [Fact]
    public void MouseHoverHighlightsWhenTheMouseIsNotAFinger()
    {
        using var k = new UiTestKit();
        // With the simulation off the mouse acts as pointer -1 instead of a touch. That allows
        // hovering without a press, and the touch count stays 0 after the click.
        k.Host.Runtime.Input.SimulateTouchWithMouse = false;
        var button = UIFactory.CreateButton(k.Root.Transform, "Hover", "x", new Vector2(100, 100), Color.White, Color.Black);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        k.Host.Post(InputEvent.MouseMove(640, 360));
        k.Host.Step();
        Assert.Equal(Selectable.SelectionState.Highlighted, button.CurrentSelectionState);
        Assert.True(k.UI.EventSystem!.IsPointerOverElement());
        k.Host.Post(InputEvent.MouseDown(MouseButton.Left, 640, 360));
        k.Host.Step();
        Assert.Equal(-1, k.UI.EventSystem.GetPointerEventData(-1)!.PointerId);
        k.Host.Post(InputEvent.MouseUp(MouseButton.Left, 640, 360));
        k.Host.Step();
        Assert.Equal(1, clicks);
        Assert.Equal(0, k.Host.Runtime.Input.TouchCount);
        // Moves the mouse well away from the button, which must end the hover without another
        // click.
        k.Host.Post(InputEvent.MouseMove(100, 100));
        k.Host.Step();
        Assert.False(button.IsPointerInside);
        Assert.False(k.UI.EventSystem.IsPointerOverElement());
    }

    [Fact]
    public void CopiedControlsKeepTheirWiringButNotTheOriginalsListeners()
    {
        using var k = new UiTestKit();
        var original = UIFactory.CreateButton(k.Root.Transform, "Original", "A", new Vector2(100, 100), Color.White, Color.Black);
        original.RectTransform.AnchoredPosition = new Vector2(-200, 0);
        int originalClicks = 0;
        original.OnClick.AddListener(() => originalClicks++);
        var copy = GameObject.Instantiate(original.GameObject, k.Root.Transform).GetComponent<Button>()!;
        // The copy starts where the original is, so it is moved to the other side; each tap can
        // then hit just one of them.
        copy.RectTransform.AnchoredPosition = new Vector2(200, 0);
        int copyClicks = 0;
        copy.OnClick.AddListener(() => copyClicks++);
        // The reference inside the copied button must point to the copy's own image, or pressing
        // the copy would tint the original.
        Assert.Same(copy.GetComponent<Image>(), copy.TargetGraphic);
        Assert.Equal("A", copy.GetComponentInChildren<UIText>()!.Text);
        k.Tap(new Vector2(840, 360));
        Assert.Equal((0, 1), (originalClicks, copyClicks));
        k.Tap(new Vector2(440, 360));
        Assert.Equal((1, 1), (originalClicks, copyClicks));
    }

    [Fact]
    public void OnlyTheFirstEventSystemIsUsed()
    {
        using var k = new UiTestKit();
        // The capture must exist before the second event system is added, because the message is
        // logged during that call.
        using var log = new LogCapture();
        var second = new GameObject("Second").AddComponent<EventSystem>();
        Assert.True(log.Contains("is not used"));
        Assert.NotSame(second, EventSystem.Current);
        // Kept in a variable because Current changes as soon as this event system is disabled; the
        // second one takes over without a frame being stepped.
        var first = EventSystem.Current!;
        first.Enabled = false;
        Assert.Same(second, EventSystem.Current);
    }
}
