using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;

namespace Quellmarch.Game.Enemies;

/// <summary>The numbers of a state-machine enemy, shared by every unit that names the asset.</summary>
public class EnemyConfig : DataAsset
{
    public float moveSpeed = 3f;
    public float maxHealth = 50f;
    public float attackDamage = 10f;
    public float attackRange = 1.5f;
    public float attackRate = 1f;

    // Kept for the designers; the game reads neither.
    public float dropChance = 0.3f;
    public Template? dropPrefab;

    public LayerMask playerLayer;
}
