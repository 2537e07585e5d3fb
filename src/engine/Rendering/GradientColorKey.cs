using Quellmarch.Engine.Maths;

namespace Quellmarch.Engine.Rendering;

/// <summary>A colour at a point (0..1) of a <see cref="Gradient"/>.</summary>
public record struct GradientColorKey(Color color, float time);
