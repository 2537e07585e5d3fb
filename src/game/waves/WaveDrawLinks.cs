using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;
using Quellmarch.Game.Hero;
using Quellmarch.Game.Rewards;

namespace Quellmarch.Game.Waves;

/// <summary>
/// Joins a between-wave draw placed from a template to the game scene: its controller listens to the
/// scene's wave director and its catalogue serves the scene's hero. Sits before both on the object, so they
/// are joined before they wake.
/// </summary>
public class WaveDrawLinks : Behaviour
{
    public GachaManager? draw;

    public GachaUtils? catalogue;

    protected override void Awake()
    {
        if (draw is not null && draw.enemySpawner is null)
        {
            draw.enemySpawner = World?.FindObjectOfType<EnemySpawner>();
            if (draw.enemySpawner is null)
            {
                Log.Warning("No wave director (EnemySpawner) in the scene; no wave will start a draw.");
            }
        }

        if (catalogue is not null && catalogue.player is null)
        {
            catalogue.player = World?.FindWithTag("Player")?.GetComponent<Player>();
            if (catalogue.player is null)
            {
                Log.Warning("No hero (tag \"Player\") in the scene; the draw's cards have no one to reward.");
            }
        }
    }
}
