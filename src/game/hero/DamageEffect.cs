using System.Collections;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Rendering;
using Quellmarch.Engine.Timing;

namespace Quellmarch.Game.Hero;

/// <summary>
/// Flashes a shared material white and lets it fade over 0.2 s of game time; every sprite drawn with the
/// material flashes together.
/// </summary>
public class DamageEffect : Behaviour
{
    private const string WhiteStrengthProperty = "White Strength";
    private const float RecoverySpeed = 5f;

    public Material? targetMaterial;

    public float whiteStrength;

    public void ApplyDamageEffect()
    {
        whiteStrength = 1f;
        StartRoutine(Fade());
    }

    private IEnumerator Fade()
    {
        while (whiteStrength > 0f)
        {
            whiteStrength = MathF.Max(whiteStrength - (RecoverySpeed * Time.DeltaTime), 0f);

            // Without a material the strength still fades, so the component never fails each frame.
            targetMaterial?.SetFloat(WhiteStrengthProperty, whiteStrength);
            yield return null;
        }
    }
}
