namespace Quellmarch.Engine.Content;

/// <summary>A cached asset: held strongly until unused assets are let go, then only weakly.</summary>
internal sealed class CacheEntry(Asset asset)
{
    public Asset? Strong { get; set; } = asset;

    public WeakReference<Asset> Weak { get; } = new(asset);
}
