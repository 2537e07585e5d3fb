namespace Quellmarch.Engine.Tweening;

/// <summary>Easing curves. A tween that names none uses <see cref="OutQuad"/>.</summary>
public enum Ease
{
    OutQuad,
    Linear,
    InQuad,
    InOutQuad,
    OutBack,
    OutCubic,
}
