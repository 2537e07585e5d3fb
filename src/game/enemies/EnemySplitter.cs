using System.Numerics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Randomness;

namespace Quellmarch.Game.Enemies;

/// <summary>
/// Beside an <see cref="Enemy"/>: at its death two smaller copies of <see cref="miniEnemyPrefab"/> appear
/// where it died, with half its grown health and attack and two thirds of its speed. Copies never split again,
/// and no wave growth or wave bookkeeping reaches them.
/// </summary>
public class EnemySplitter : Behaviour
{
    private const int Copies = 2;
    private const float CopyScale = 0.6f;

    // Copies lose their splitter, so a splitter may split into copies of its own template.
    [OwnTemplateAllowed]
    public Template? miniEnemyPrefab;
    public float spawnRadius = 0.5f;
    // Either setting gives the copies half the host's maximum health and leaves their current health as created.
    public bool inheritCurrentHealth = true;

    private Enemy? hostEnemy;

    protected override void Awake()
    {
        hostEnemy = GetComponent<Enemy>();
        if (hostEnemy is not null)
        {
            hostEnemy.onDeath += SplitEnemy;
        }
    }

    protected override void OnDestroy()
    {
        if (hostEnemy is not null)
        {
            hostEnemy.onDeath -= SplitEnemy;
        }
    }

    public void SplitEnemy()
    {
        // A splitter removed from a copy may still hear the copy die within the frame of its removal.
        if (hostEnemy is null || IsDestroyed)
        {
            return;
        }

        for (int i = 0; i < Copies; i++)
        {
            SpawnCopy(hostEnemy);
        }
    }

    private void SpawnCopy(Enemy host)
    {
        Vector2 scatter = GameRandom.InsideUnitCircle;
        Vector3 at = host.Transform.Position;
        Vector3 position = new(at.X + scatter.X * spawnRadius, at.Y, at.Z + scatter.Y * spawnRadius);
        // Copies of a template without a splitter keep their shape, so they can come from the world's pools.
        SceneObject? copy = miniEnemyPrefab?.GetComponent<EnemySplitter>() is null && World.Current is { } world
            ? world.Pools.Take(miniEnemyPrefab, position, Quaternion.Identity)
            : Instantiate(miniEnemyPrefab, position, Quaternion.Identity);
        if (copy is null)
        {
            return;
        }

        Vector3 hostScale = host.Transform.LocalScale;
        float size = CopyScale * MathF.Max(hostScale.X, MathF.Max(hostScale.Y, hostScale.Z));
        copy.Transform.LocalScale = new Vector3(size, size, size);
        if (copy.GetComponent<EnemySplitter>() is { } splitter)
        {
            splitter.Enabled = false;
            Destroy(splitter);
        }

        if (copy.GetComponent<Enemy>() is { } enemy)
        {
            enemy.health = host.health * 0.5f;
            enemy.moveSpeed = host.moveSpeed / 1.5f;
            enemy.attackDamage = host.attackDamage * 0.5f;
        }
    }
}
