using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.UI;

/// <summary>
/// Lets the pointer hit the graphics of the canvas on its object. A canvas without one is hit as well;
/// disabling the raycaster makes its canvas ignore the pointer (the keyboard still reaches it).
/// </summary>
public sealed class GraphicRaycaster : Behaviour
{
    /// <summary>Whether the pointer may hit the canvas on <paramref name="canvasObject"/>.</summary>
    internal static bool Allows(SceneObject canvasObject) =>
        canvasObject.GetComponent<GraphicRaycaster>() is not { } raycaster || raycaster.Enabled;
}
