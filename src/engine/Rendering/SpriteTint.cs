using Quellmarch.Engine.Maths;

namespace Quellmarch.Engine.Rendering;

/// <summary>
/// The tint parameters a sprite reacts to, turned into one overlay: "_HitEffect" and "_Blend" pull toward
/// "_HitColor" (white when unset), "White Strength" toward white. The strongest pull wins; the renderer's own
/// block is read before its material.
/// </summary>
public static class SpriteTint
{
    public const string HitEffect = "_HitEffect";
    public const string HitColor = "_HitColor";
    public const string Blend = "_Blend";
    public const string WhiteStrength = "White Strength";

    public static void Resolve(PropertyBlock? block, Material? material, out Color overlay, out float amount)
    {
        overlay = Color.White;
        amount = 0f;
        if ((block is null || block.IsEmpty) && (material is null || material.Properties.IsEmpty))
        {
            return;
        }

        Color hitColor = Color.White;
        if (material is not null && material.Properties.TryGetColor(HitColor, out Color fromMaterial))
        {
            hitColor = fromMaterial;
        }

        if (block is not null && block.TryGetColor(HitColor, out Color fromBlock))
        {
            hitColor = fromBlock;
        }

        Consider(block, material, HitEffect, hitColor, ref overlay, ref amount);
        Consider(block, material, Blend, hitColor, ref overlay, ref amount);
        Consider(block, material, WhiteStrength, Color.White, ref overlay, ref amount);
    }

    private static void Consider(PropertyBlock? block, Material? material, string name, Color color, ref Color overlay, ref float amount)
    {
        float value = 0f;
        if (block is not null && block.TryGetFloat(name, out float own))
        {
            value = own;
        }
        else if (material is not null)
        {
            value = material.Properties.GetFloat(name);
        }

        value = Math.Clamp(value, 0f, 1f);
        if (value > amount)
        {
            amount = value;
            overlay = color;
        }
    }
}
