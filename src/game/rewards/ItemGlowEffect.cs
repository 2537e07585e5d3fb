/*
 * Blends a sprite's colour back and forth between its starting colour and a glow colour. Start
 * records the starting colour and picks the glow from the ItemEffect on the same object, so the
 * item's kind must be set before then; Update does the blending.
 */
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Maths;
using Quellmarch.Engine.Randomness;
using Quellmarch.Engine.Rendering;
using Quellmarch.Engine.Timing;

namespace Quellmarch.Game.Rewards;

/// <summary>Pulses an item's sprite toward the colour of its kind, on game time.</summary>
public class ItemGlowEffect : Behaviour
{
    private const float FullTurn = 6.2831855f;

    [Serialized]
    private Color glowColor = new(1f, 1f, 1f, 1f);

    [Serialized]
    private float glowIntensity = 0.5f;

    [Serialized]
    private float pulseSpeed = 2f;

    [Serialized]
    private SpriteRenderer? spriteRenderer;

    [Serialized]
    private Color baseColor;

    [Serialized]
    private float timeOffset;

    internal Color GlowColor => glowColor;

    /// <summary>The colour an item of <paramref name="kind"/> pulses toward; null outside the known kinds.</summary>
    public static Color? KindColor(ItemEffectType kind) => kind switch
    {
        ItemEffectType.Health => new Color(0.2f, 1f, 0.2f, 1f),
        ItemEffectType.Attack => new Color(1f, 0.2f, 0.2f, 1f),
        ItemEffectType.AttackSpeed => new Color(1f, 1f, 0.2f, 1f),
        ItemEffectType.SkillTrigger => new Color(0.2f, 0.2f, 1f, 1f),
        ItemEffectType.CriticalRate => new Color(1f, 0.2f, 1f, 1f),
        ItemEffectType.Skill => new Color(1f, 0.8f, 0.2f, 1f),
        _ => null,
    };

    protected override void Start()
    {
        spriteRenderer = GetComponent<SpriteRenderer>();
        baseColor = spriteRenderer?.color ?? Color.White;
        timeOffset = GameRandom.Range(0f, FullTurn);
        // Without an ItemEffect, or with a kind KindColor does not know, the serialized glow
        // colour stays.
        if (GetComponent<ItemEffect>() is { } item && KindColor(item.effectType) is { } kind)
        {
            glowColor = kind;
        }
    }

    protected override void Update()
    {
        if (spriteRenderer is null)
        {
            return;
        }

        // Maps the sine from -1..1 to 0..1, then scales it by the intensity. At 0.5 the blend
        // peaks halfway: a channel going from 1 toward 0.2 reaches 0.6. The clamp keeps larger or
        // negative intensities from overshooting either colour.
        float a = Math.Clamp((MathF.Sin((Time.GameTime + timeOffset) * pulseSpeed) + 1f) * 0.5f * glowIntensity, 0f, 1f);
        // Blends from the stored base colour; starting from the sprite's current colour would
        // compound the tint frame after frame.
        spriteRenderer.color = new Color(
            baseColor.R + ((glowColor.R - baseColor.R) * a),
            baseColor.G + ((glowColor.G - baseColor.G) * a),
            baseColor.B + ((glowColor.B - baseColor.B) * a),
            baseColor.A + ((glowColor.A - baseColor.A) * a));
    }
}
