namespace Quellmarch.Engine.Core;

/// <summary>
/// A reference held across frames that reads as null once its object is destroyed, and stays null after a
/// pooled copy is taken again: the copy's next life is another object to whoever held the last one.
/// </summary>
public readonly struct LifeRef<T>(T? target) where T : EngineObject
{
    private readonly int life = target?.life ?? 0;

    /// <summary>The object while this life of it lasts; null once it is destroyed.</summary>
    public T? Target => target is not null && !target.IsDestroyed && target.life == life ? target : null;
}
