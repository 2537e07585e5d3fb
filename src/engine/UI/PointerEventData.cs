using System.Numerics;
using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.UI;

/// <summary>What a pointer handler learns: where the pointer is (pixels, origin bottom-left, y up) and what it pressed.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last event, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object under the pointer that caught the ray, or null.</summary>
    public SceneObject? Hovered { get; internal set; }

    /// <summary>The object that received the press, while the pointer is down.</summary>
    public SceneObject? Pressed { get; internal set; }

    public bool Dragging { get; internal set; }
}
