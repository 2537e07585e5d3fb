namespace Quellmarch.Engine.Rendering;

/// <summary>An opacity at a point (0..1) of a <see cref="Gradient"/>.</summary>
public record struct GradientAlphaKey(float alpha, float time);
