/*
 * Holds the shared base colours, all fully opaque, and derives tints from them. Lighten and Darken
 * are both Mix towards a fixed target colour, and Mix blends the four channels separately through
 * Lerp. Changing a base colour therefore also shifts the gradients, rims and highlights computed
 * from it.
 */
using SkiaSharp;

namespace Quellmarch.AssetGen.Core;

/// <summary>The one palette every sprite draws from; see the README for the roles.</summary>
internal static class Palette
{
    public static readonly SKColor Outline = new(0x22, 0x1C, 0x26);

    public static readonly SKColor MossDeep = new(0x2C, 0x45, 0x2A);
    public static readonly SKColor Moss = new(0x4C, 0x78, 0x3A);
    public static readonly SKColor MossLight = new(0x7D, 0xA8, 0x4C);
    public static readonly SKColor Sprout = new(0xB8, 0xD4, 0x6C);

    public static readonly SKColor DirtDark = new(0x4E, 0x38, 0x2B);
    public static readonly SKColor Dirt = new(0x86, 0x62, 0x45);
    public static readonly SKColor Sand = new(0xC2, 0x9E, 0x6E);

    public static readonly SKColor StoneDark = new(0x46, 0x4A, 0x57);
    public static readonly SKColor Stone = new(0x70, 0x75, 0x82);
    public static readonly SKColor StoneLight = new(0xA4, 0xA9, 0xB3);

    public static readonly SKColor Bark = new(0x6A, 0x45, 0x2E);
    public static readonly SKColor Wood = new(0x9A, 0x6A, 0x3E);
    public static readonly SKColor Leather = new(0x5E, 0x40, 0x30);
    public static readonly SKColor Skin = new(0xEB, 0xBE, 0x98);
    public static readonly SKColor Cream = new(0xEE, 0xE2, 0xC4);
    public static readonly SKColor Bone = new(0xDD, 0xD6, 0xBE);

    public static readonly SKColor Cloak = new(0xB0, 0x48, 0x3A);
    public static readonly SKColor Gold = new(0xF2, 0xC1, 0x4E);
    public static readonly SKColor Ember = new(0xFF, 0x8A, 0x3D);
    public static readonly SKColor Blood = new(0xD2, 0x3F, 0x3F);
    public static readonly SKColor Arcane = new(0x8E, 0x5C, 0xD6);
    public static readonly SKColor Violet = new(0x6B, 0x4C, 0x8A);
    public static readonly SKColor Sky = new(0x5C, 0xB8, 0xE8);
    public static readonly SKColor Frost = new(0x8C, 0xC4, 0xFF);
    public static readonly SKColor Toxic = new(0x9C, 0xD6, 0x3F);
    public static readonly SKColor Teal = new(0x3F, 0xA8, 0x9C);
    public static readonly SKColor Slate = new(0x2E, 0x35, 0x40);
    public static readonly SKColor Night = new(0x1A, 0x1E, 0x28);

    /// <summary>
    /// The target is a warm off-white rather than pure white. It borrows the alpha of c, so
    /// transparency is unchanged.
    /// </summary>
    public static SKColor Lighten(SKColor c, float amount) => Mix(c, new SKColor(0xFF, 0xF6, 0xE0, c.Alpha), amount);

    /// <summary>
    /// Blends towards a dark violet instead of black, so shadows keep a tint. Darkening Moss by 0.5
    /// turns (76, 120, 58) into (51, 70, 50).
    /// </summary>
    public static SKColor Darken(SKColor c, float amount) => Mix(c, new SKColor(0x1A, 0x14, 0x2A, c.Alpha), amount);

    /// <summary>
    /// At t = 0 the result is a, at t = 1 it is b. Values outside that range extrapolate.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        Lerp(a.Red, b.Red, t),
        Lerp(a.Green, b.Green, t),
        Lerp(a.Blue, b.Blue, t),
        Lerp(a.Alpha, b.Alpha, t));

    /// <summary>
    /// The difference is computed as an int, so b may be smaller than a. From 100 to 200 at 0.25
    /// gives 125; the clamp stops extrapolated values from wrapping in the byte cast.
    /// </summary>
    private static byte Lerp(byte a, byte b, float t) => (byte)Math.Clamp(MathF.Round(a + ((b - a) * t)), 0, 255);
}
