using Quellmarch.Engine.Core;

namespace Quellmarch.Game.Enemies;

/// <summary>
/// Starts a state-machine enemy's strike whenever it stands within reach of the hero; the strike keeps its
/// own cooldown, so this only says when it may land. A template pairs the controller with an
/// <see cref="Enemy"/> that cannot walk, so the unit can be hurt, killed and counted by the waves.
/// </summary>
public class StrikeInReach : Behaviour
{
    private EnemyController? controller;
    private Enemy? health;

    protected override void Start()
    {
        controller = GetComponent<EnemyController>();
        health = GetComponent<Enemy>();
    }

    protected override void Update()
    {
        // A unit whose health beside it has run out strikes no more during its fade.
        if (health is { isDead: true })
        {
            return;
        }

        if (controller is { CurrentState: EnemyController.EnemyState.Attacking })
        {
            controller.Attack();
        }
    }
}
