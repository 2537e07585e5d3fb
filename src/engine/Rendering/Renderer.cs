using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Rendering;

/// <summary>
/// Something the world pass draws. Renderers are drawn by sorting layer (<see cref="SortingLayers"/>), then
/// <see cref="sortingOrder"/>, then the order in which they were enabled.
/// </summary>
public abstract class Renderer : Behaviour
{
    public string sortingLayerName = SortingLayers.Default;

    public int sortingOrder;

    /// <summary>The material drawn with, shared by every renderer that names it: changing it changes them all.</summary>
    public Material? material;

    internal long registration;

    internal bool registered;

    /// <summary>This renderer's transform, kept while it is registered so drawing skips the hop through its object.</summary>
    internal Transform? drawTransform;

    private string? resolvedLayerName;
    private int resolvedLayer;

    /// <summary>The same material as <see cref="material"/>: renderers never make private copies.</summary>
    public Material? sharedMaterial
    {
        get => material;
        set => material = value;
    }

    /// <summary>Index of <see cref="sortingLayerName"/>; an unknown name warns once and sorts as "Default".</summary>
    internal int SortingLayerIndex
    {
        get
        {
            if (!ReferenceEquals(resolvedLayerName, sortingLayerName))
            {
                resolvedLayerName = sortingLayerName;
                resolvedLayer = SortingLayers.IndexOf(sortingLayerName);
                if (resolvedLayer < 0)
                {
                    Logging.Log.Warning($"{this}: no sorting layer named \"{sortingLayerName}\"; drawing it on \"Default\"");
                    resolvedLayer = 0;
                }
            }

            return resolvedLayer;
        }
    }

    /// <summary>Layer, then order: where the renderer goes in drawing order before the tie rule.</summary>
    internal long SortKey => DrawEntry.MakeKey(SortingLayerIndex, sortingOrder);

    /// <summary>Adds this renderer's quads, seen through <paramref name="view"/>, to the list.</summary>
    internal abstract void Draw(in CameraView view, DrawList list);

    protected internal override void OnEnable() => World?.Renderers.Add(this);

    protected internal override void OnDisable() => World?.Renderers.Remove(this);

    protected internal override void OnDestroy() => World?.Renderers.Remove(this);
}
