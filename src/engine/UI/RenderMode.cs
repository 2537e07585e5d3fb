namespace Quellmarch.Engine.UI;

/// <summary>Where a canvas is drawn relative to the others.</summary>
public enum RenderMode
{
    /// <summary>Above everything, including every camera canvas; hit first by the pointer.</summary>
    ScreenSpaceOverlay,

    /// <summary>Over the world but under every overlay canvas, whatever the sorting orders.</summary>
    ScreenSpaceCamera,
}
