/*
 * Runs the bench scene in a plain Aether world. The constructor turns walls, enemies and
 * projectiles into static, dynamic and kinematic bodies, the last two kept at the same indexes as
 * in the scene's arrays. Each Step steers, wraps, advances the world and then queries, so the
 * queries see the new positions. Aether answers through two callbacks, Report and OnHit, which add
 * to the totals that Counters returns.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Quellmarch.Bench.Physics;

/// <summary>The yardstick: a bare Aether.Physics2D world with the same bodies, sensors and queries.</summary>
internal sealed class AetherSubject : IPhysicsSubject
{
    private readonly PhysicsScene scene;
    private readonly World world;
    private readonly Body[] enemies;
    private readonly Body[] projectiles;
    private readonly Vector2[] positions;
    /// <summary>
    /// Kept in a field because turning the method into a delegate at each query would allocate one,
    /// 100 per step, and show up in the bytes measured.
    /// </summary>
    private readonly QueryReportFixtureDelegate report;
    private readonly OnCollisionEventHandler onHit;
    /// <summary>
    /// Report is handed only a fixture, so Step leaves the centre of the running query here before
    /// each call.
    /// </summary>
    private Vector2 queryPoint;
    private long hits;
    private long found;

    public AetherSubject(PhysicsScene scene)
    {
        this.scene = scene;
        world = new World(AVector2.Zero);
        report = Report;
        onHit = OnHit;
        foreach ((Vector2 center, Vector2 size) in scene.Walls)
        {
            Body wall = world.CreateBody(new AVector2(center.X, center.Y), 0f, BodyType.Static);
            wall.CreateRectangle(size.X, size.Y, 1f, AVector2.Zero);
        }

        enemies = new Body[scene.Enemies.Length];
        positions = new Vector2[enemies.Length];
        for (int i = 0; i < enemies.Length; i++)
        {
            Vector2 p = scene.Enemies[i];
            Body enemy = world.CreateBody(new AVector2(p.X, p.Y), 0f, BodyType.Dynamic);
            enemy.FixedRotation = true;
            enemy.CreateCircle(PhysicsScene.EnemyRadius, 1f);
            enemies[i] = enemy;
        }

        projectiles = new Body[scene.Projectiles.Length];
        for (int i = 0; i < projectiles.Length; i++)
        {
            Vector2 p = scene.Projectiles[i];
            Body arrow = world.CreateBody(new AVector2(p.X, p.Y), 0f, BodyType.Kinematic);
            Fixture sensor = arrow.CreateCircle(PhysicsScene.ProjectileRadius, 1f);
            sensor.IsSensor = true;
            sensor.OnCollision += onHit;
            Vector2 v = scene.ProjectileVelocities[i];
            arrow.LinearVelocity = new AVector2(v.X, v.Y);
            projectiles[i] = arrow;
        }
    }

    public string Name => "Aether.Physics2D";

    public (long Hits, long Found) Counters => (hits, found);

    public void Step(int stepIndex)
    {
        for (int i = 0; i < enemies.Length; i++)
        {
            AVector2 p = enemies[i].Position;
            Vector2 v = scene.EnemyVelocity(i, new Vector2(p.X, p.Y), stepIndex);
            // Set afresh each step, replacing whatever velocity contacts left on the body in the
            // step before.
            enemies[i].LinearVelocity = new AVector2(v.X, v.Y);
        }

        for (int i = 0; i < projectiles.Length; i++)
        {
            AVector2 p = projectiles[i].Position;
            var flat = new Vector2(p.X, p.Y);
            if (scene.Wrap(ref flat))
            {
                projectiles[i].SetTransform(new AVector2(flat.X, flat.Y), 0f);
            }
        }

        world.Step(0.02f);
        // The scene holds 16 sets of 100 points, used in turn: step 17 takes set 1, points 100 to
        // 199.
        int offset = (stepIndex % 16) * PhysicsScene.QueriesPerStep;
        float r = PhysicsScene.QueryRadius;
        for (int q = 0; q < PhysicsScene.QueriesPerStep; q++)
        {
            queryPoint = scene.QueryPoints[offset + q];
            var box = new AABB(new AVector2(queryPoint.X - r, queryPoint.Y - r), new AVector2(queryPoint.X + r, queryPoint.Y + r));
            world.QueryAABB(report, ref box);
        }
    }

    public IReadOnlyList<Vector2> EnemyPositions()
    {
        for (int i = 0; i < enemies.Length; i++)
        {
            AVector2 p = enemies[i].Position;
            positions[i] = new Vector2(p.X, p.Y);
        }

        // The next call overwrites this same array, so read it before asking again.
        return positions;
    }

    public void Dispose()
    {
    }

    private bool Report(Fixture fixture)
    {
        Body body = fixture.Body;
        // Only enemies are dynamic here, so this leaves out walls and arrows that the box also
        // touches.
        if (body.BodyType == BodyType.Dynamic)
        {
            AVector2 p = body.Position;
            float reach = PhysicsScene.QueryRadius + PhysicsScene.EnemyRadius;
            // The box reaches past the wanted circle at its corners. An enemy 3.3 off on both axes
            // touches the box but lies 4.67 away, beyond the reach of 3 + 0.4, so it is not
            // counted.
            if (Vector2.DistanceSquared(new Vector2(p.X, p.Y), queryPoint) <= reach * reach)
            {
                found++;
            }
        }

        // True keeps the query going; false would end it at this fixture.
        return true;
    }

    private bool OnHit(Fixture sender, Fixture other, Contact contact)
    {
        hits++;
        return true;
    }
}
