using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Maths;

namespace Quellmarch.Engine.UI;

/// <summary>
/// The rectangle of a UI object, laid out inside its parent's rectangle.
/// <para>The object's <see cref="Core.Transform"/> stays the one source of placement: the layout writes
/// <c>Transform.LocalPosition</c> (x, y) = the anchor reference point + <see cref="AnchoredPosition"/>, in the
/// parent's canvas units, and reads scale and rotation from the Transform. Writing the Transform's position
/// directly (a tween, a copy placed at a screen point) is taken back into <see cref="AnchoredPosition"/>.
/// UI world space is the window in pixels, origin bottom-left, y up.</para>
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 sizeDelta = new(100f, 100f);

    [Serialized]
    private Vector2 anchoredPosition;

    private Vector2 lastWritten = new(float.NaN);
    private Vector2 lastReference;

    // What the layout and drawing passes look up on this object and its children each frame, kept until the
    // object's component list changes: a canvas of a thousand damage numbers would otherwise search every
    // number's components several times a frame.
    private readonly List<Graphic> graphics = [];
    private readonly List<RectTransform> childRects = [];
    private int seenComponentVersion = -1;
    private bool firstRectOfObject;
    private Canvas? ownCanvas;
    private CanvasGroup? ownGroup;

    /// <summary>The rectangle's own object (or the pivot's offset from its anchors) in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            TakeTransformChanges();
            return anchoredPosition;
        }
        set
        {
            TakeTransformChanges();
            anchoredPosition = value;
            Apply();
        }
    }

    /// <summary>The size in own units: the anchors' span of the parent plus <see cref="sizeDelta"/>.</summary>
    public Vector2 Size => RootCanvas() is { } canvas ? canvas.Size : SpanOf(ParentRect());

    /// <summary>The rectangle in own units, relative to the pivot.</summary>
    public Rect LocalRect => RootCanvas() is { } canvas ? Centred(canvas.Size) : RectWithin(ParentRect());

    /// <summary>The bounding box on screen in pixels, origin bottom-left, y up.</summary>
    public Rect ScreenRect
    {
        get
        {
            Rect r = LocalRect;
            Matrix3x2 m = LocalToScreen();
            Vector2 a = Vector2.Transform(new Vector2(r.X, r.Y), m);
            Vector2 b = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
            Vector2 c = Vector2.Transform(new Vector2(r.X, r.YMax), m);
            Vector2 d = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
            Vector2 min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            Vector2 max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    /// <summary>The centre of the rectangle on screen, origin bottom-left, y up.</summary>
    public Vector2 ScreenCenter => Vector2.Transform(LocalRect.Center, LocalToScreen());

    /// <summary>The rectangle of <paramref name="obj"/>, added when it has none yet.</summary>
    public static RectTransform Of(SceneObject obj) => obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();

    /// <summary>Stretches the rectangle over its parent's whole rectangle.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Own units to screen pixels (origin bottom-left, y up), from the Transform chain.</summary>
    public Matrix3x2 LocalToScreen()
    {
        Matrix4x4 w = Transform.WorldMatrix;
        return new Matrix3x2(w.M11, w.M12, w.M21, w.M22, w.M41, w.M42);
    }

    /// <summary>Whether a screen point (origin bottom-left, y up) falls inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        if (!Matrix3x2.Invert(LocalToScreen(), out Matrix3x2 inverse))
        {
            return false;
        }

        return LocalRect.Contains(Vector2.Transform(screenPoint, inverse));
    }

    /// <summary>
    /// Places the Transform from the anchors and the anchored position inside <paramref name="parent"/>, the
    /// parent's <see cref="LocalRect"/> (a pass down the tree knows it already), and gives its own rectangle.
    /// </summary>
    internal Rect LayoutWithin(in Rect parent)
    {
        if (RootCanvas() is { } canvas)
        {
            PlaceCanvas(canvas);
            return Centred(canvas.Size);
        }

        TakeTransformChanges(parent);
        ApplyWithin(parent);
        return RectWithin(parent);
    }

    /// <summary><see cref="LocalRect"/> when the parent's rectangle is known.</summary>
    internal Rect LocalRectWithin(in Rect parent) => RootCanvas() is { } canvas ? Centred(canvas.Size) : RectWithin(parent);

    /// <summary>The parent's <see cref="LocalRect"/>, or an empty one at the origin without a parent rectangle.</summary>
    internal Rect ParentRect()
    {
        Transform? parent = Transform.Parent;
        if (parent?.SceneObject.GetComponent<RectTransform>() is { } rect)
        {
            return rect.LocalRect;
        }

        return new Rect(0f, 0f, 0f, 0f);
    }

    /// <summary>The first live <see cref="CanvasGroup"/> on this object, as <c>GetComponent</c> would find it.</summary>
    internal CanvasGroup? OwnGroup
    {
        get
        {
            Refresh();
            return ownGroup is { IsDestroyed: true } ? SceneObject.GetComponent<CanvasGroup>() : ownGroup;
        }
    }

    /// <summary>Every graphic on this object in component order, live or not.</summary>
    internal List<Graphic> Graphics
    {
        get
        {
            Refresh();
            return graphics;
        }
    }

    /// <summary>
    /// The rectangle of <paramref name="child"/>, the child at <paramref name="index"/> of this object's Transform,
    /// as <see cref="Of"/> gives it; looked up again only when the child or its components changed.
    /// </summary>
    internal RectTransform ChildRect(int index, Transform child)
    {
        if (index >= childRects.Count)
        {
            RectTransform added = Of(child.SceneObject);
            childRects.Add(added);
            return added;
        }

        SkipRemovedChildren(index, child);
        RectTransform known = childRects[index];
        if (ReferenceEquals(known.Transform, child) && known.IsCurrent())
        {
            return known;
        }

        RectTransform found = Of(child.SceneObject);
        childRects[index] = found;
        return found;
    }

    /// <summary>
    /// The rectangle of the child at <paramref name="index"/> as the last pass down the tree found it, or a search
    /// for it when that pass found another; never adds one.
    /// </summary>
    internal RectTransform? KnownChildRect(int index, Transform child)
    {
        if (index < childRects.Count && childRects[index] is var known && ReferenceEquals(known.Transform, child) && known.IsCurrent())
        {
            return known;
        }

        return child.SceneObject.GetComponent<RectTransform>();
    }

    /// <summary>
    /// A child that left (a damage number ending) shifts the ones after it down: forgetting the few entries
    /// before <paramref name="child"/> keeps every later child found without a search.
    /// </summary>
    private void SkipRemovedChildren(int index, Transform child)
    {
        const int Lookahead = 4;
        if (ReferenceEquals(childRects[index].Transform, child))
        {
            return;
        }

        int last = Math.Min(childRects.Count - 1, index + Lookahead);
        for (int j = index + 1; j <= last; j++)
        {
            if (ReferenceEquals(childRects[j].Transform, child))
            {
                childRects.RemoveRange(index, j - index);
                return;
            }
        }
    }

    /// <summary>Lets go of remembered children past the <paramref name="count"/> the Transform has now.</summary>
    internal void TrimChildRects(int count)
    {
        if (childRects.Count > count)
        {
            childRects.RemoveRange(count, childRects.Count - count);
        }
    }

    /// <summary>A pooled copy taken again places itself as the original did, not where its last use drifted to.</summary>
    internal void RenewFrom(RectTransform original)
    {
        anchoredPosition = original.anchoredPosition;
        lastWritten = original.lastWritten;
        lastReference = original.lastReference;
    }

    internal override void CopyStoredStateTo(Component copy, ReferenceMap map)
    {
        base.CopyStoredStateTo(copy, map);
        var rect = (RectTransform)copy;
        rect.lastWritten = lastWritten;
        rect.lastReference = lastReference;
    }

    private void PlaceCanvas(Canvas canvas)
    {
        Rendering.Screen? screen = World?.Screen;
        if (screen is null)
        {
            return;
        }

        float scale = canvas.ScaleFactor;
        var centre = new Vector3(screen.Width / 2f, screen.Height / 2f, Transform.Position.Z);
        if (Transform.Position != centre)
        {
            Transform.Position = centre;
        }

        var scale3 = new Vector3(scale, scale, 1f);
        Vector3 parentScale = Transform.Parent?.LossyScale ?? Vector3.One;
        Vector3 local = new(scale3.X / NonZero(parentScale.X), scale3.Y / NonZero(parentScale.Y), 1f);
        if (Transform.LocalScale != local)
        {
            Transform.LocalScale = local;
        }
    }

    private static float NonZero(float v) => v == 0f ? 1f : v;

    private void TakeTransformChanges() => TakeTransformChanges(ParentRect());

    private void TakeTransformChanges(in Rect parent)
    {
        Vector3 local = Transform.LocalPosition;
        var now = new Vector2(local.X, local.Y);
        if (float.IsNaN(lastWritten.X))
        {
            if (now != Vector2.Zero)
            {
                anchoredPosition = now - AnchorReference(parent);
            }
        }
        else if (now != lastWritten)
        {
            anchoredPosition = now - lastReference;
        }
    }

    private void Apply()
    {
        if (RootCanvas() is null)
        {
            ApplyWithin(ParentRect());
        }
    }

    private void ApplyWithin(in Rect parent)
    {
        Vector2 reference = AnchorReference(parent);
        Vector2 target = reference + anchoredPosition;
        Vector3 local = Transform.LocalPosition;
        if (local.X != target.X || local.Y != target.Y)
        {
            Transform.LocalPosition = new Vector3(target.X, target.Y, local.Z);
        }

        lastWritten = target;
        lastReference = reference;
    }

    /// <summary>The point the anchored position is measured from, in the parent's units relative to its pivot.</summary>
    private Vector2 AnchorReference(in Rect parent)
    {
        Vector2 origin = new(parent.X, parent.Y);
        Vector2 min = origin + (anchorMin * parent.Size);
        Vector2 max = origin + (anchorMax * parent.Size);
        return Vector2.Lerp(min, max, pivot);
    }

    private Vector2 SpanOf(in Rect parent) => ((anchorMax - anchorMin) * parent.Size) + sizeDelta;

    private Rect RectWithin(in Rect parent)
    {
        Vector2 size = SpanOf(parent);
        return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
    }

    private static Rect Centred(Vector2 size) => new(-0.5f * size.X, -0.5f * size.Y, size.X, size.Y);

    private Canvas? OwnCanvas
    {
        get
        {
            Refresh();
            return ownCanvas is { IsDestroyed: true } ? SceneObject.GetComponent<Canvas>() : ownCanvas;
        }
    }

    /// <summary>Whether this is still the rectangle <see cref="Of"/> would give for its object.</summary>
    private bool IsCurrent()
    {
        Refresh();
        return firstRectOfObject && !IsDestroyed;
    }

    private void Refresh()
    {
        SceneObject obj = SceneObject;
        if (obj.ComponentVersion == seenComponentVersion)
        {
            return;
        }

        ownCanvas = obj.GetComponent<Canvas>();
        ownGroup = obj.GetComponent<CanvasGroup>();
        firstRectOfObject = ReferenceEquals(obj.GetComponent<RectTransform>(), this);
        graphics.Clear();
        foreach (Component c in obj.ComponentList)
        {
            if (c is Graphic g)
            {
                graphics.Add(g);
            }
        }

        // A destroyed object hides its components from the searches; a pooled copy taken again shows them anew.
        seenComponentVersion = obj.IsDestroyed ? -1 : obj.ComponentVersion;
    }

    private Canvas? RootCanvas()
    {
        if (OwnCanvas is { } canvas && canvas.IsActiveAndEnabled && !canvas.IsNested)
        {
            return canvas;
        }

        return null;
    }
}
