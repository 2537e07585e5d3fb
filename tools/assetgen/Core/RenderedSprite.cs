namespace Quellmarch.AssetGen.Core;

/// <summary>A drawn sheet, kept in memory for the contact sheet.</summary>
internal sealed record RenderedSprite(SpriteJob Job, int Width, int Height, byte[] Rgba);
