using Quellmarch.Engine.Core;
using Quellmarch.Engine.Timing;
using Quellmarch.Game.Enemies;

namespace Quellmarch.TestSupport;

/// <summary>
/// Keeps a quick run's boss on the field for its first <see cref="seconds"/>, however strong the hero's skills
/// have grown: a hit that would end it earlier leaves it at one health. Every hit asks each component for
/// "UpdateHealthUI" before the unit may die, which is where this steps in.
/// </summary>
public class BossStand : Behaviour
{
    public float seconds = 30f;
    private float until;
    private Enemy? enemy;

    protected override void Start()
    {
        enemy = GetComponent<Enemy>();
        until = Time.GameTime + seconds;
    }

    public void UpdateHealthUI()
    {
        if (enemy is not null && Time.GameTime < until && enemy.curhealth < 1f)
        {
            enemy.curhealth = 1f;
        }
    }
}
