namespace Quellmarch.Engine.Tweening;

/// <summary>Anything with an opacity a fade tween can drive (sprites, images, labels, canvas groups).</summary>
public interface IFadeable
{
    float Alpha { get; set; }
}
