using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Input;

namespace Quellmarch.Engine.UI;

/// <summary>
/// Turns the pointer, the keyboard and the gamepad into UI events, once per frame before <c>Update</c> and in
/// real time, so menus work while the game is paused. The pointer goes to the topmost element under it
/// (higher canvas order first, then later siblings); events go to the behaviours of that element or the
/// nearest object above it that handles them. Arrow keys, the d-pad or the stick move the selection to the
/// nearest selectable in that direction, Tab (Shift+Tab) to the next (previous) in reading order; Enter,
/// Space or the gamepad's A press it. A screen's widget marked <see cref="Selectable.defaultFocus"/> holds
/// the focus as soon as the screen shows, and a widget a popup covers gives the focus up to the popup.
/// </summary>
public sealed class EventSystem
{
    private const float StickThreshold = 0.5f;
    private const double FirstRepeatDelay = 0.4;
    private const double RepeatInterval = 0.12;
    private const float RowTolerance = 4f;

    private readonly World world;
    private readonly UiSystem ui;
    private readonly PointerEventData pointer = new();
    private readonly List<SceneObject> hoverChain = [];
    private readonly List<SceneObject> newChain = [];
    private readonly List<List<Component>> deliverBuffers = [];
    private int deliverDepth;
    private SceneObject? pressed;
    private SceneObject? clickTarget;
    private SceneObject? dragTarget;
    private Vector2 lastPointer;
    private Vector2 heldDirection;
    private double nextRepeat;
    private Selectable? coveredSelection;

    internal EventSystem(World world, UiSystem ui)
    {
        this.world = world;
        this.ui = ui;
    }

    /// <summary>The event system of the world whose frame is running.</summary>
    public static EventSystem? Current => World.Current?.Ui.EventSystem;

    /// <summary>The widget that keyboard and gamepad presses go to, or null.</summary>
    public SceneObject? CurrentSelectedGameObject { get; private set; }

    /// <summary>
    /// Whether the selection is being steered with the keyboard or a gamepad (a frame is drawn around it);
    /// a press of the pointer hands the screen back to the mouse.
    /// </summary>
    public bool ShowsFocus { get; private set; }

    /// <summary>Whether the pointer was over a UI element that catches it in the last processed frame.</summary>
    public bool IsPointerOverUi => hoverChain.Count > 0;

    /// <summary>Moves the keyboard selection; null clears it.</summary>
    public void SetSelectedGameObject(SceneObject? obj)
    {
        if (obj == CurrentSelectedGameObject)
        {
            return;
        }

        SceneObject? old = CurrentSelectedGameObject;
        CurrentSelectedGameObject = obj;
        if (old is not null && !old.IsDestroyed)
        {
            Deliver(old, UiEventKind.Deselect);
        }

        if (obj is not null)
        {
            Deliver(obj, UiEventKind.Select);
        }
    }

    /// <summary>The topmost element that catches a pointer at <paramref name="screenPoint"/> (pixels, origin bottom-left, y up).</summary>
    public SceneObject? Raycast(Vector2 screenPoint)
    {
        IReadOnlyList<Canvas> canvases = ui.Canvases;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            Canvas canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || canvas.IsNested || !GraphicRaycaster.Allows(canvas.SceneObject))
            {
                continue;
            }

            SceneObject? hit = RaycastTree(canvas.SceneObject, canvas.SceneObject.GetComponent<RectTransform>(), screenPoint);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    internal void Process()
    {
        ui.LayoutAll();
        ProcessPointer();
        ProcessNavigation();
    }

    internal void Forget(SceneObject obj)
    {
        if (CurrentSelectedGameObject == obj)
        {
            CurrentSelectedGameObject = null;
        }

        if (coveredSelection?.SceneObject == obj)
        {
            coveredSelection = null;
        }

        hoverChain.Remove(obj);
        if (pressed == obj)
        {
            pressed = null;
        }
    }

    private void ProcessPointer()
    {
        InputDevice input = world.Input;
        Vector2 raw = input.PointerPosition;
        var position = new Vector2(raw.X, world.Screen.Height - raw.Y);
        pointer.Delta = position - lastPointer;
        pointer.Position = position;
        SceneObject? hit = Raycast(position);
        pointer.Hovered = hit;
        UpdateHover(hit);

        if (input.PointerDown)
        {
            Press(hit, position);
        }

        if (dragTarget is not null && (input.PointerHeld || input.PointerUp) && pointer.Delta != Vector2.Zero)
        {
            if (!pointer.Dragging)
            {
                pointer.Dragging = true;
                Deliver(dragTarget, UiEventKind.BeginDrag);
            }

            Deliver(dragTarget, UiEventKind.Drag);
        }

        if (input.PointerUp)
        {
            Release(hit);
        }

        lastPointer = position;
    }

    private void Press(SceneObject? hit, Vector2 position)
    {
        pointer.PressPosition = position;
        pointer.Dragging = false;
        ShowsFocus = false;
        pressed = FindHandler(hit, UiEventKind.Down) ?? FindHandler(hit, UiEventKind.Click);
        clickTarget = FindHandler(hit, UiEventKind.Click);
        dragTarget = FindHandler(hit, UiEventKind.Drag);
        pointer.Pressed = pressed;
        SetSelectedGameObject(FindHandler(hit, UiEventKind.Select));
        if (pressed is not null)
        {
            Deliver(pressed, UiEventKind.Down);
        }
    }

    private void Release(SceneObject? hit)
    {
        if (pressed is not null && !pressed.IsDestroyed)
        {
            Deliver(pressed, UiEventKind.Up);
        }

        if (clickTarget is not null && !clickTarget.IsDestroyed && FindHandler(hit, UiEventKind.Click) == clickTarget)
        {
            Deliver(clickTarget, UiEventKind.Click);
        }

        if (pointer.Dragging && dragTarget is not null && !dragTarget.IsDestroyed)
        {
            Deliver(dragTarget, UiEventKind.EndDrag);
        }

        pressed = null;
        clickTarget = null;
        dragTarget = null;
        pointer.Pressed = null;
        pointer.Dragging = false;
    }

    private void UpdateHover(SceneObject? hit)
    {
        newChain.Clear();
        for (Transform? t = hit?.Transform; t is not null; t = t.Parent)
        {
            newChain.Add(t.SceneObject);
        }

        for (int i = hoverChain.Count - 1; i >= 0; i--)
        {
            SceneObject old = hoverChain[i];
            if (!newChain.Contains(old) && !old.IsDestroyed)
            {
                Deliver(old, UiEventKind.Exit);
            }
        }

        for (int i = newChain.Count - 1; i >= 0; i--)
        {
            if (!hoverChain.Contains(newChain[i]))
            {
                Deliver(newChain[i], UiEventKind.Enter);
            }
        }

        hoverChain.Clear();
        hoverChain.AddRange(newChain);
    }

    private void ProcessNavigation()
    {
        InputDevice input = world.Input;
        SceneObject? selected = KeepFocusOnTop();
        if (selected is not null && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.GamepadA)))
        {
            ShowsFocus = true;
            Deliver(selected, UiEventKind.Submit);
        }

        if (input.GetKeyDown(Key.Tab))
        {
            ShowsFocus = true;
            bool back = input.GetKey(Key.LeftShift);
            if (TabNeighbour(selected?.GetComponent<Selectable>(), back) is { } tabbed)
            {
                SetSelectedGameObject(tabbed.SceneObject);
            }

            return;
        }

        Vector2 direction = NavigationDirection(input);
        if (direction == Vector2.Zero)
        {
            return;
        }

        ShowsFocus = true;

        Selectable? current = selected?.GetComponent<Selectable>();
        if (current is null || !IsNavigable(current))
        {
            SetSelectedGameObject(FirstNavigable()?.SceneObject);
            return;
        }

        if (current.OnMove(direction))
        {
            return;
        }

        if (Nearest(current, direction) is { } next)
        {
            SetSelectedGameObject(next.SceneObject);
        }
    }

    /// <summary>
    /// Drops a selection that is gone or covered (a popup opened over it) for the default widget of the
    /// screen on top, and gives the covered one back once it is uncovered and nothing else holds the focus.
    /// </summary>
    private SceneObject? KeepFocusOnTop()
    {
        SceneObject? selected = CurrentSelectedGameObject;
        if (selected is not null && (selected.IsDestroyed || !selected.ActiveInHierarchy))
        {
            SetSelectedGameObject(null);
            selected = null;
        }

        if (selected?.GetComponent<Selectable>() is { } current && current.navigable && !IsNavigable(current))
        {
            coveredSelection = current;
            SetSelectedGameObject(null);
            selected = null;
        }

        if (selected is not null)
        {
            return selected;
        }

        if (coveredSelection is not null && (coveredSelection.SceneObject.IsDestroyed || !coveredSelection.SceneObject.ActiveInHierarchy))
        {
            coveredSelection = null;
        }

        Selectable? next = coveredSelection is not null && IsNavigable(coveredSelection) ? coveredSelection : DefaultFocus();
        if (next is null)
        {
            return null;
        }

        if (next == coveredSelection)
        {
            coveredSelection = null;
        }

        SetSelectedGameObject(next.SceneObject);
        return next.SceneObject;
    }

    /// <summary>The navigable widget marked to take the focus, on the topmost canvas that has one.</summary>
    private Selectable? DefaultFocus()
    {
        Selectable? best = null;
        int bestOrder = int.MinValue;
        IReadOnlyList<Selectable> all = ui.Selectables;

        // Runs every frame nothing holds the focus: an index loop boxes no enumerator.
        for (int i = 0; i < all.Count; i++)
        {
            Selectable s = all[i];
            if (!s.defaultFocus || !IsNavigable(s))
            {
                continue;
            }

            int order = RootCanvasOf(s.SceneObject)?.sortingOrder ?? int.MinValue;
            if (best is null || order > bestOrder)
            {
                best = s;
                bestOrder = order;
            }
        }

        return best;
    }

    /// <summary>The next (or previous) navigable widget in reading order on the current widget's canvas, wrapping round.</summary>
    private Selectable? TabNeighbour(Selectable? from, bool back)
    {
        if (from is null || !IsNavigable(from))
        {
            return FirstNavigable();
        }

        Canvas? canvas = RootCanvasOf(from.SceneObject);

        Selectable? after = null;
        Selectable? first = null;
        foreach (Selectable s in ui.Selectables)
        {
            if (s == from || !IsNavigable(s) || RootCanvasOf(s.SceneObject) != canvas)
            {
                continue;
            }

            if (first is null || ReadsBefore(s, first) != back)
            {
                first = s;
            }

            bool beyond = back ? ReadsBefore(s, from) : ReadsBefore(from, s);
            if (beyond && (after is null || ReadsBefore(s, after) != back))
            {
                after = s;
            }
        }

        return after ?? first;
    }

    /// <summary>Rows top to bottom, then left to right within a row.</summary>
    private static bool ReadsBefore(Selectable a, Selectable b)
    {
        Vector2 pa = a.RectTransform.ScreenCenter;
        Vector2 pb = b.RectTransform.ScreenCenter;
        if (MathF.Abs(pa.Y - pb.Y) > RowTolerance)
        {
            return pa.Y > pb.Y;
        }

        return pa.X < pb.X;
    }

    /// <summary>A fresh press moves at once; a held key, d-pad or stick repeats after a pause, in real time.</summary>
    private Vector2 NavigationDirection(InputDevice input)
    {
        Vector2 held = HeldDirection(input);
        double now = world.Clock.RealTime;
        if (held == Vector2.Zero)
        {
            heldDirection = Vector2.Zero;
            return Vector2.Zero;
        }

        if (held != heldDirection)
        {
            heldDirection = held;
            nextRepeat = now + FirstRepeatDelay;
            return held;
        }

        if (now >= nextRepeat)
        {
            nextRepeat = now + RepeatInterval;
            return held;
        }

        return Vector2.Zero;
    }

    private static Vector2 HeldDirection(InputDevice input)
    {
        if (Held(input, Key.Up) || Held(input, Key.GamepadDPadUp))
        {
            return Vector2.UnitY;
        }

        if (Held(input, Key.Down) || Held(input, Key.GamepadDPadDown))
        {
            return -Vector2.UnitY;
        }

        if (Held(input, Key.Left) || Held(input, Key.GamepadDPadLeft))
        {
            return -Vector2.UnitX;
        }

        if (Held(input, Key.Right) || Held(input, Key.GamepadDPadRight))
        {
            return Vector2.UnitX;
        }

        Vector2 stick = input.Stick;
        if (stick.Length() < StickThreshold)
        {
            return Vector2.Zero;
        }

        return MathF.Abs(stick.X) >= MathF.Abs(stick.Y)
            ? new Vector2(MathF.Sign(stick.X), 0f)
            : new Vector2(0f, MathF.Sign(stick.Y));
    }

    // A tap shorter than a frame is still a press.
    private static bool Held(InputDevice input, Key key) => input.GetKey(key) || input.GetKeyDown(key);

    /// <summary>
    /// Usable and not covered: the keyboard reaches only what a click at its centre would reach, so a popup
    /// keeps the selection off the screen behind it.
    /// </summary>
    private bool IsNavigable(Selectable s)
    {
        if (!s.navigable || !s.IsActiveAndEnabled || !s.IsInteractable() || !CanvasGroup.AllowsRaycasts(s.SceneObject))
        {
            return false;
        }

        SceneObject? top = Raycast(s.RectTransform.ScreenCenter);
        return top is null || top.Transform.IsChildOf(s.Transform);
    }

    /// <summary>The first navigable widget of the topmost canvas that has one.</summary>
    private Selectable? FirstNavigable()
    {
        Selectable? best = null;
        int bestOrder = int.MinValue;
        foreach (Selectable s in ui.Selectables)
        {
            if (!IsNavigable(s))
            {
                continue;
            }

            int order = RootCanvasOf(s.SceneObject)?.sortingOrder ?? int.MinValue;
            if (best is null || order > bestOrder)
            {
                best = s;
                bestOrder = order;
            }
        }

        return best;
    }

    private Selectable? Nearest(Selectable from, Vector2 direction)
    {
        Vector2 origin = from.RectTransform.ScreenCenter;
        Canvas? canvas = RootCanvasOf(from.SceneObject);
        Selectable? best = null;
        float bestScore = 0f;
        foreach (Selectable s in ui.Selectables)
        {
            if (s == from || !IsNavigable(s) || RootCanvasOf(s.SceneObject) != canvas)
            {
                continue;
            }

            Vector2 offset = s.RectTransform.ScreenCenter - origin;
            float along = Vector2.Dot(offset, direction);
            if (along <= 0f)
            {
                continue;
            }

            // Favours widgets straight ahead over ones just as far but off to the side.
            float score = along / offset.LengthSquared();
            if (score > bestScore)
            {
                bestScore = score;
                best = s;
            }
        }

        return best;
    }

    private static Canvas? RootCanvasOf(SceneObject obj) => UiSystem.RootCanvasOf(obj);

    /// <summary>The hit below and on <paramref name="obj"/>; <paramref name="rect"/>, its rectangle if it has one, knows its components.</summary>
    private static SceneObject? RaycastTree(SceneObject obj, RectTransform? rect, Vector2 point)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return null;
        }

        CanvasGroup? group = rect is null ? obj.GetComponent<CanvasGroup>() : rect.OwnGroup;
        if (group is not null && group.IsActiveAndEnabled && !group.blocksRaycasts)
        {
            return null;
        }

        List<Transform> children = obj.Transform.ChildList;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            Transform child = children[i];
            RectTransform? childRect = rect is null ? child.SceneObject.GetComponent<RectTransform>() : rect.KnownChildRect(i, child);
            if (RaycastTree(child.SceneObject, childRect, point) is { } hit)
            {
                return hit;
            }
        }

        return rect is null ? HitOwnGraphic(obj.Components, point) : HitOwnGraphic(rect.Graphics, point);
    }

    private static SceneObject? HitOwnGraphic<T>(IReadOnlyList<T> components, Vector2 point) where T : Component
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.raycastTarget && g.IsActiveAndEnabled && g.RectTransform.ContainsScreenPoint(point))
            {
                return g.SceneObject;
            }
        }

        return null;
    }

    /// <summary>The nearest object from <paramref name="start"/> up that has an enabled behaviour taking <paramref name="kind"/>.</summary>
    private static SceneObject? FindHandler(SceneObject? start, UiEventKind kind)
    {
        for (Transform? t = start?.Transform; t is not null; t = t.Parent)
        {
            IReadOnlyList<Component> components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Behaviour b && b.IsActiveAndEnabled && Handles(b, kind))
                {
                    return t.SceneObject;
                }
            }
        }

        return null;
    }

    private static bool Handles(Behaviour b, UiEventKind kind) => kind switch
    {
        UiEventKind.Enter => b is IPointerEnterHandler,
        UiEventKind.Exit => b is IPointerExitHandler,
        UiEventKind.Down => b is IPointerDownHandler,
        UiEventKind.Up => b is IPointerUpHandler,
        UiEventKind.Click => b is IPointerClickHandler,
        UiEventKind.BeginDrag => b is IBeginDragHandler,
        UiEventKind.Drag => b is IDragHandler,
        UiEventKind.EndDrag => b is IEndDragHandler,
        UiEventKind.Select => b is ISelectHandler,
        UiEventKind.Deselect => b is IDeselectHandler,
        UiEventKind.Submit => b is ISubmitHandler,
        _ => false,
    };

    /// <summary>Sends one event to every enabled behaviour of <paramref name="obj"/> that takes it; a throwing handler is logged.</summary>
    private void Deliver(SceneObject obj, UiEventKind kind)
    {
        // A handler may send further events (a dropdown selects its item), so each depth has its own buffer.
        if (deliverDepth == deliverBuffers.Count)
        {
            deliverBuffers.Add([]);
        }

        List<Component> buffer = deliverBuffers[deliverDepth++];
        buffer.AddRange(obj.Components);
        foreach (Component component in buffer)
        {
            if (component is not Behaviour b || !b.IsActiveAndEnabled || !Handles(b, kind))
            {
                continue;
            }

            try
            {
                Call(b, kind);
            }
            catch (Exception e)
            {
                world.Log.Write(Logging.LogLevel.Error, $"{obj.Name}/{b.GetType().Name} failed on UI event {kind}: {e}");
            }
        }

        buffer.Clear();
        deliverDepth--;
    }

    private void Call(Behaviour b, UiEventKind kind)
    {
        switch (kind)
        {
            case UiEventKind.Enter: ((IPointerEnterHandler)b).OnPointerEnter(pointer); break;
            case UiEventKind.Exit: ((IPointerExitHandler)b).OnPointerExit(pointer); break;
            case UiEventKind.Down: ((IPointerDownHandler)b).OnPointerDown(pointer); break;
            case UiEventKind.Up: ((IPointerUpHandler)b).OnPointerUp(pointer); break;
            case UiEventKind.Click: ((IPointerClickHandler)b).OnPointerClick(pointer); break;
            case UiEventKind.BeginDrag: ((IBeginDragHandler)b).OnBeginDrag(pointer); break;
            case UiEventKind.Drag: ((IDragHandler)b).OnDrag(pointer); break;
            case UiEventKind.EndDrag: ((IEndDragHandler)b).OnEndDrag(pointer); break;
            case UiEventKind.Select: ((ISelectHandler)b).OnSelect(); break;
            case UiEventKind.Deselect: ((IDeselectHandler)b).OnDeselect(); break;
            case UiEventKind.Submit: ((ISubmitHandler)b).OnSubmit(); break;
        }
    }
}
