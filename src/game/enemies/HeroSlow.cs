using System.Collections;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Routines;
using Quellmarch.Game.Hero;

namespace Quellmarch.Game.Enemies;

/// <summary>
/// The slows in force on the hero. It sits on the hero's own object, so a slow's restoring routine outlives
/// the arrow that started it. Overlapping slows multiply; once none is left the hero walks at the speed it
/// had before the first, plus whatever else changed its speed meanwhile (a trail, a reward).
/// </summary>
public class HeroSlow : Behaviour
{
    private readonly List<float> factors = [];
    private Player? hero;
    private float unslowedSpeed;
    private float writtenSpeed;

    /// <summary>Multiplies the hero's speed by <paramref name="amount"/> for <paramref name="duration"/> game seconds.</summary>
    public static void Apply(Player hero, float amount, float duration)
    {
        ArgumentNullException.ThrowIfNull(hero);
        HeroSlow slow = hero.GetComponent<HeroSlow>() ?? hero.SceneObject.AddComponent<HeroSlow>();
        slow.hero = hero;
        slow.StartRoutine(slow.SlowFor(amount, duration));
    }

    private IEnumerator SlowFor(float amount, float duration)
    {
        Begin(amount);
        yield return new WaitForSeconds(duration);
        End(amount);
    }

    private void Begin(float amount)
    {
        if (!EngineObject.IsAlive(hero))
        {
            return;
        }

        if (factors.Count == 0)
        {
            unslowedSpeed = hero!.moveSpeed;
        }
        else
        {
            TakeOutsideChanges();
        }

        factors.Add(amount);
        Write();
    }

    private void End(float amount)
    {
        if (!EngineObject.IsAlive(hero) || !factors.Remove(amount))
        {
            return;
        }

        TakeOutsideChanges();
        Write();
    }

    private void TakeOutsideChanges() => unslowedSpeed += hero!.moveSpeed - writtenSpeed;

    private void Write()
    {
        float speed = unslowedSpeed;
        foreach (float factor in factors)
        {
            speed *= factor;
        }

        hero!.moveSpeed = speed;
        writtenSpeed = speed;
    }

    /// <summary>A slow cut short (the hero's object disabled) gives its speed back rather than keeping it.</summary>
    protected override void OnDisable()
    {
        if (factors.Count == 0 || !EngineObject.IsAlive(hero))
        {
            factors.Clear();
            return;
        }

        TakeOutsideChanges();
        factors.Clear();
        Write();
    }
}
