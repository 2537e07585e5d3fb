/*
 * Keeps one world's canvases and selectables, and lays out and draws them as a pass after the
 * world. Draw first places every rectangle, then lets the selectables apply their look, and then
 * walks each active root canvas from parent to child, handing every visible graphic a context with
 * its rectangle, transform and fade. Errors thrown by a node's layout, a selectable's look or a
 * graphic's drawing go to the world's fault log, and the rest of the UI carries on.
 */
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Maths;
using Quellmarch.Engine.Rendering;

namespace Quellmarch.Engine.UI;

/// <summary>The UI of one world: its canvases in drawing order, its selectables, the event system and the text measurer.</summary>
public sealed class UiSystem : IDrawPass
{
    /// <summary>Canvases draw after the world; a canvas's sorting order orders canvases among themselves.</summary>
    public const int DrawOrder = 1000;

    private readonly World world;
    private readonly List<Canvas> canvases = [];
    private readonly List<Selectable> selectables = [];
    /// <summary>
    /// Overlay canvases sort after the others. Registration settles ties because List.Sort is not
    /// stable, and equal canvases could otherwise swap places between frames.
    /// </summary>
    private readonly Comparison<Canvas> byDrawingOrder = static (a, b) =>
        a.renderMode != b.renderMode ? Layer(a).CompareTo(Layer(b))
        : a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder)
        : a.registration.CompareTo(b.registration);

    /// <summary>
    /// Only ever counts up, so a canvas that is removed and added again goes behind its equals in
    /// the list and draws after them.
    /// </summary>
    private int registrations;

    internal UiSystem(World world)
    {
        this.world = world;
        EventSystem = new EventSystem(world, this);
    }

    public int Order => DrawOrder;

    public EventSystem EventSystem { get; }

    /// <summary>Measures text for layout; the desktop puts in one that knows the real font.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new ApproximateTextMeasurer();

    /// <summary>Root canvases, bottom first (as of the last layout).</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    internal IReadOnlyList<Selectable> Selectables => selectables;

    public void Draw(DrawList list)
    {
        // Comes first because drawing reads the placed rectangles, and because it also sorts the
        // canvases for the loop below.
        LayoutAll();
        foreach (Selectable selectable in selectables)
        {
            // Caught for each selectable, so one that throws does not stop the others or the
            // drawing.
            try
            {
                selectable.ApplyLook();
            }
            catch (Exception e)
            {
                world.Faults.Report(selectable, "showing its state", e);
            }
        }

        float screenHeight = world.Screen.Height;
        SceneObject? focused = EventSystem.ShowsFocus ? EventSystem.CurrentSelectedGameObject : null;
        Canvas? focusCanvas = focused is null ? null : RootCanvasOf(focused);
        foreach (Canvas canvas in canvases)
        {
            if (canvas.IsActiveAndEnabled && !canvas.IsNested)
            {
                RectTransform rect = RectTransform.Of(canvas.SceneObject);
                DrawTree(rect, list, screenHeight, 1f, rect.ParentRect());
                // The ring is emitted after the canvas's whole tree, so it lies over that canvas,
                // yet canvases later in the order can still cover it. A match also proves that
                // focused is not null.
                if (canvas == focusCanvas)
                {
                    FocusRing.Emit(list, focused!, screenHeight);
                }
            }
        }
    }

    /// <summary>The outermost active canvas above <paramref name="obj"/>, or null.</summary>
    internal static Canvas? RootCanvasOf(SceneObject obj)
    {
        // The walk goes on to the top and overwrites earlier finds, so the last match is the
        // outermost.
        Canvas? found = null;
        for (Transform? t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is { } c && c.IsActiveAndEnabled)
            {
                found = c;
            }
        }

        return found;
    }

    /// <summary>Places every rectangle from the canvases down.</summary>
    internal void LayoutAll()
    {
        // Sorted on every layout, so a changed sorting order or render mode takes effect without
        // registering again.
        canvases.Sort(byDrawingOrder);
        foreach (Canvas canvas in canvases)
        {
            if (canvas.IsActiveAndEnabled && !canvas.IsNested)
            {
                RectTransform rect = RectTransform.Of(canvas.SceneObject);
                LayoutTree(rect, world.Faults, rect.ParentRect());
            }
        }
    }

    internal void AddCanvas(Canvas canvas)
    {
        // Adding a canvas twice keeps its first registration number and so its place among equals.
        if (!canvases.Contains(canvas))
        {
            canvas.registration = registrations++;
            canvases.Add(canvas);
        }
    }

    internal void RemoveCanvas(Canvas canvas) => canvases.Remove(canvas);

    internal void AddSelectable(Selectable selectable)
    {
        if (!selectables.Contains(selectable))
        {
            selectables.Add(selectable);
        }
    }

    internal void RemoveSelectable(Selectable selectable)
    {
        selectables.Remove(selectable);
        // The event system must let go of the object too, or it could keep referring to a widget
        // that is no longer registered.
        EventSystem.Forget(selectable.SceneObject);
    }

    private static int Layer(Canvas canvas) => canvas.renderMode == RenderMode.ScreenSpaceOverlay ? 1 : 0;

    /// <summary>Lays out a node inside its parent's rectangle, then its children inside its own.</summary>
    private static void LayoutTree(RectTransform rect, FaultLog faults, in Rect parentRect)
    {
        Rect own;
        try
        {
            own = rect.LayoutWithin(parentRect);
        }
        catch (Exception e)
        {
            faults.Report(rect, "layout", e);
            // A failed node still passes a rectangle down, so its children are laid out rather
            // than lost with it.
            own = RectOrEmpty(rect, parentRect);
        }

        List<Transform> children = rect.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            // Inactive and destroyed children are skipped, but the index still counts them, so it
            // matches the child's position in the list.
            if (children[i].SceneObject.ActiveSelf && !children[i].IsDestroyed)
            {
                LayoutTree(rect.ChildRect(i, children[i]), faults, own);
            }
        }

        rect.TrimChildRects(children.Count);
    }

    /// <summary>The rectangle a node that failed its layout still gives its children, when it can give one.</summary>
    private static Rect RectOrEmpty(RectTransform rect, in Rect parentRect)
    {
        try
        {
            return rect.LocalRectWithin(parentRect);
        }
        catch (Exception)
        {
            return new Rect(0f, 0f, 0f, 0f);
        }
    }

    private void DrawTree(RectTransform rect, DrawList list, float screenHeight, float alpha, in Rect parentRect)
    {
        if (rect.OwnGroup is { } group && group.IsActiveAndEnabled)
        {
            // Fades multiply down the tree: a group at 0.5 inside another at 0.5 draws at 0.25.
            // The clamp stops a group from brightening what its parents faded.
            alpha *= Math.Clamp(group.alpha, 0f, 1f);
        }

        // Children can only be fainter than this, so the whole branch is skipped.
        if (alpha <= 0f)
        {
            return;
        }

        Rect own = rect.LocalRectWithin(parentRect);
        var context = new UiDrawContext(own, rect.LocalToScreen(), screenHeight, alpha);
        List<Graphic> graphics = rect.Graphics;
        // A node's own graphics are emitted before its children, so children appear over their
        // parent and later siblings over earlier ones.
        for (int i = 0; i < graphics.Count; i++)
        {
            Graphic graphic = graphics[i];
            if (graphic.IsActiveAndEnabled)
            {
                try
                {
                    graphic.Emit(list, context);
                }
                catch (Exception e)
                {
                    world.Faults.Report(graphic, "drawing", e);
                }
            }
        }

        List<Transform> children = rect.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject child = children[i].SceneObject;
            if (child.ActiveSelf && !child.IsDestroyed)
            {
                DrawTree(rect.ChildRect(i, children[i]), list, screenHeight, alpha, own);
            }
        }

        rect.TrimChildRects(children.Count);
    }
}
