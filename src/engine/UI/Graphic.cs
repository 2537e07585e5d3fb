using Quellmarch.Engine.Core;
using Quellmarch.Engine.Maths;
using Quellmarch.Engine.Rendering;
using Quellmarch.Engine.Tweening;

namespace Quellmarch.Engine.UI;

/// <summary>A UI element that draws inside its rectangle and can catch the pointer.</summary>
public abstract class Graphic : Behaviour, IFadeable
{
    public Color color = Color.White;

    /// <summary>Whether the pointer can hit this element (and so stop at it).</summary>
    public bool raycastTarget = true;

    /// <summary>The look a selectable puts on its target (hover, pressed, disabled), multiplied into <see cref="color"/>.</summary>
    internal Color stateTint = Color.White;

    public float Alpha
    {
        get => color.A;
        set => color = color.WithAlpha(value);
    }

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    internal Color DrawColor(float groupAlpha) =>
        new(color.R * stateTint.R, color.G * stateTint.G, color.B * stateTint.B, color.A * stateTint.A * groupAlpha);

    internal abstract void Emit(DrawList list, in UiDrawContext context);
}
