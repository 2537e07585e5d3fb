/*
 * Runs the bench scene in a world of this engine, taking the same steps in the same order as the
 * Aether side so that the counters compare. Walls, enemies and arrows become scene objects told
 * apart by layer, and the layers decide which pairs are ignored and what the queries find. Hits
 * arrive through a HitCounter on each arrow and gather in its static total, while query finds add
 * up in this instance.
 */
using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Physics;

namespace Quellmarch.Bench.Physics;

internal sealed class QuellmarchSubject : IPhysicsSubject
{
    private readonly PhysicsScene scene;
    private readonly World world;
    private readonly Body2D[] enemies;
    private readonly Transform[] enemyTransforms;
    private readonly Transform[] projectiles;
    /// <summary>
    /// Reused by each query so that none needs a new array. At about one enemy per square unit, a
    /// reach of 3 + 0.4 covers some 36 of them, well under the 256 slots.
    /// </summary>
    private readonly Collider2D[] results = new Collider2D[256];
    private readonly Vector2[] positions;
    private readonly int enemyMask = Layers.GetMask("enemy");
    private long found;

    public QuellmarchSubject(PhysicsScene scene)
    {
        this.scene = scene;
        // The total is static and outlives a subject, so without this a measured run would start
        // with the hits of its warm-up. It also means that creating a second subject clears the
        // count of the first.
        HitCounter.Hits = 0;
        world = new World(new WorldOptions { Seed = 1 });
        // Aether never pairs two bodies of which none is dynamic; arrows meeting arrows or walls are not
        // asked of it, so they are not asked of us either.
        world.Physics.IgnoreLayerCollision(Layers.Player, Layers.Player);
        world.Physics.IgnoreLayerCollision(Layers.Player, Layers.Wall);
        foreach ((Vector2 center, Vector2 size) in scene.Walls)
        {
            SceneObject wall = SceneObject.Create("Wall");
            wall.Layer = Layers.Wall;
            wall.Transform.Position = new Vector3(center, 0f);
            wall.AddComponent<BoxCollider2D>().Size = size;
        }

        enemies = new Body2D[scene.Enemies.Length];
        enemyTransforms = new Transform[enemies.Length];
        positions = new Vector2[enemies.Length];
        for (int i = 0; i < enemies.Length; i++)
        {
            SceneObject enemy = SceneObject.Create("Enemy");
            enemy.Layer = Layers.Enemy;
            enemy.Transform.Position = new Vector3(scene.Enemies[i], 0f);
            enemy.AddComponent<CircleCollider2D>().Radius = PhysicsScene.EnemyRadius;
            enemies[i] = enemy.AddComponent<Body2D>();
            enemyTransforms[i] = enemy.Transform;
        }

        projectiles = new Transform[scene.Projectiles.Length];
        for (int i = 0; i < projectiles.Length; i++)
        {
            SceneObject arrow = SceneObject.Create("Arrow");
            // The two ignore rules above name this layer; on another one they would no longer keep
            // arrows from meeting each other and the walls.
            arrow.Layer = Layers.Player;
            arrow.Transform.Position = new Vector3(scene.Projectiles[i], 0f);
            arrow.AddComponent<HitCounter>();
            CircleCollider2D circle = arrow.AddComponent<CircleCollider2D>();
            circle.Radius = PhysicsScene.ProjectileRadius;
            circle.IsTrigger = true;
            Body2D body = arrow.AddComponent<Body2D>();
            body.BodyType = BodyType.Kinematic;
            body.Velocity = scene.ProjectileVelocities[i];
            projectiles[i] = arrow.Transform;
        }
    }

    public string Name => "Quellmarch";

    public (long Hits, long Found) Counters => (HitCounter.Hits, found);

    public void Step(int stepIndex)
    {
        for (int i = 0; i < enemies.Length; i++)
        {
            // These objects are given no parent, so the local position is also the world position
            // that EnemyVelocity expects.
            Vector3 p = enemyTransforms[i].LocalPosition;
            enemies[i].Velocity = scene.EnemyVelocity(i, new Vector2(p.X, p.Y), stepIndex);
        }

        for (int i = 0; i < projectiles.Length; i++)
        {
            Vector3 p = projectiles[i].LocalPosition;
            var flat = new Vector2(p.X, p.Y);
            if (scene.Wrap(ref flat))
            {
                // Moves the arrow only; the velocity set in the constructor carries it on from the
                // far side.
                projectiles[i].Position = new Vector3(flat, 0f);
            }
        }

        world.Physics.Step(0.02f);
        int offset = (stepIndex % 16) * PhysicsScene.QueriesPerStep;
        for (int q = 0; q < PhysicsScene.QueriesPerStep; q++)
        {
            // The mask does what the dynamic-body test does for Aether: walls and arrows stay out
            // of the count.
            found += world.Physics.OverlapCircleNonAlloc(scene.QueryPoints[offset + q], PhysicsScene.QueryRadius, results, enemyMask);
        }
    }

    public IReadOnlyList<Vector2> EnemyPositions()
    {
        for (int i = 0; i < enemyTransforms.Length; i++)
        {
            Vector3 p = enemyTransforms[i].Position;
            positions[i] = new Vector2(p.X, p.Y);
        }

        return positions;
    }

    public void Dispose() => world.Dispose();
}
