/*
 * Sets up a headless world once, with a camera and a pool each for units and shots, then holds
 * both at a fixed count. FrameStats.Run drives it by calling TopUp and stepping one frame, over
 * and over. BareUnit and BareShot move and end inside that frame, and the next TopUp finds the
 * ended ones as list entries equal to null. The constructor's order matters, since the templates
 * take their sprites from fields loaded just before.
 */
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Physics;
using Quellmarch.Engine.Rendering;

namespace Quellmarch.Bench.Combat;

/// <summary>
/// The same field on the engine alone: the templates' sprites, shapes and bodies with the game's
/// behaviours swapped for a bare walk and a bare shot, so what is left is the engine's own cost.
/// </summary>
internal sealed class BareArena : ICombatArena
{
    private readonly int units;
    private readonly int arrows;
    private readonly Sprite? unitSprite;
    private readonly Sprite? arrowSprite;
    private readonly int enemyLayer = Layers.NameToLayer("enemy");
    private readonly List<BareUnit> living = [];
    private readonly List<BareShot> flying = [];
    private readonly ObjectPool shots;
    private readonly ObjectPool unitPool;
    /// <summary>
    /// The seed is the one GameArena uses, so the first units land on the same points in both.
    /// </summary>
    private readonly ArenaRandom random = new(11);
    /// <summary>
    /// A destroyed engine object equals null while its reference is still set, so this needs ==;
    /// "is null" would keep dead units in the list.
    /// </summary>
    private readonly Predicate<BareUnit> gone = static u => u == null;
    private readonly Predicate<BareShot> ended = static s => s == null;
    private int hits;

    public BareArena(string resources, int units, int arrows)
    {
        this.units = units;
        this.arrows = arrows;
        Host = new HeadlessHost(new WorldOptions { Seed = 3, ResourcesRoot = resources });
        Host.World.MakeCurrent();
        SceneObject camera = SceneObject.Create("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        unitSprite = Host.World.Resources.Load<Sprite>("Sprites/Enemies/melee_walk");
        arrowSprite = Host.World.Resources.Load<Sprite>("Sprites/Hero/arrow");
        shots = new ObjectPool(new Template(ShotTemplate()));
        // With 500 units and 125 arrows this makes 250 shots ahead, and the unit pool below gets
        // 750.
        shots.Reserve(arrows * 2);

        // Kept and spawned again as the game's units are, resting a frame in between.
        unitPool = new ObjectPool(new Template(UnitTemplate())) { RestFrames = 1 };
        unitPool.Reserve(units + (arrows * 2));
        Host.StepFrames(2);
    }

    private SceneObject UnitTemplate()
    {
        SceneObject obj = new("Melee") { Layer = enemyLayer };
        obj.AddComponent<SpriteRenderer>().sprite = unitSprite;
        obj.AddComponent<CircleCollider2D>().Radius = 0.4f;
        obj.AddComponent<Body2D>().BodyType = BodyType.Dynamic;
        obj.AddComponent<BareUnit>();
        return obj;
    }

    private SceneObject ShotTemplate()
    {
        SceneObject obj = new("Arrow");
        obj.AddComponent<SpriteRenderer>().sprite = arrowSprite;
        CircleCollider2D shape = obj.AddComponent<CircleCollider2D>();
        // A trigger reports its touch through OnTriggerEnter2D, which is where BareShot deals its
        // hit.
        shape.IsTrigger = true;
        shape.Radius = 0.15f;
        obj.AddComponent<Body2D>().BodyType = BodyType.Kinematic;
        obj.AddComponent<BareShot>();
        return obj;
    }

    public HeadlessHost Host { get; }

    public int Hits => hits;

    public void TopUp()
    {
        living.RemoveAll(gone);
        while (living.Count < units)
        {
            living.Add(unitPool.Take(random.UnitPlace(units), System.Numerics.Quaternion.Identity)!.GetComponent<BareUnit>()!);
        }

        int before = flying.Count;
        flying.RemoveAll(ended);
        // Taken before the refill, so new shots stay out of the difference: 125 listed and 122
        // left adds 3.
        hits += before - flying.Count;
        while (flying.Count < arrows)
        {
            // Units are refilled first because a target is drawn from them; with no units at all
            // this index would throw.
            BareUnit target = living[random.Below(living.Count)];
            BareShot shot = shots.Take(random.ShotPlace(target.Transform.Position), System.Numerics.Quaternion.Identity)!.GetComponent<BareShot>()!;
            // Must be set before the next frame steps, as BareShot.Update destroys a shot whose
            // target is null.
            shot.target = target.Transform;
            flying.Add(shot);
        }
    }

    public void Dispose() => Host.Dispose();
}
