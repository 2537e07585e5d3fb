using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Maths;
using Quellmarch.Engine.Physics;
using Quellmarch.Engine.Rendering;
using Quellmarch.Engine.Text;
using Quellmarch.Engine.Timing;
using Quellmarch.Game.Hero;

namespace Quellmarch.Game.Enemies;

/// <summary>
/// One piece of a snail's trail: draws the path its snail crawls while it is the newest piece, and slows or
/// poisons the hero standing at the spot where it was dropped.
/// </summary>
public class SnailTrail : Behaviour
{
    private const float LineWidth = 0.1f;
    private const string SpeedMessage = "ModifyMoveSpeed";

    private static readonly GradientColorKey[] SlowLine = [new(new Color(0f, 0f, 1f, 1f), 0f), new(new Color(0f, 0f, 1f, 1f), 1f)];
    private static readonly GradientColorKey[] OtherLine = [new(new Color(1f, 0f, 0f, 1f), 0f), new(new Color(1f, 0f, 0f, 1f), 1f)];
    private static readonly GradientAlphaKey[] LineFade = [new(0.8f, 0f), new(0.2f, 1f)];
    private static readonly LayerMask HeroLayer = Layers.GetMask("player");

    private SnailType trailType;
    // Kept for the record: the snail that drops the piece schedules its removal.
    private float duration;
    private float slowEffect;
    private float poisonDamage;
    private readonly float damageInterval = 1f;
    private float lastDamageTime;
    private SpriteRenderer? spriteRenderer;
    private readonly List<Vector3> points = [];
    private bool isPlayerInside;
    private readonly float detectionRadius = 0.5f;

    internal bool IsPlayerInside => isPlayerInside;

    internal IReadOnlyList<Vector3> Points => points;

    protected override void Awake()
    {
        spriteRenderer = GetComponent<SpriteRenderer>() ?? SceneObject.AddComponent<SpriteRenderer>();
    }

    public void Initialize(SnailType type, float duration, float slowEffect, float poisonDamage)
    {
        trailType = type;
        this.duration = duration;
        this.slowEffect = slowEffect;
        this.poisonDamage = poisonDamage;
        if (spriteRenderer is not null)
        {
            spriteRenderer.color = type == SnailType.Slow ? new Color(0f, 0f, 1f, 1f) : new Color(0f, 1f, 0f, 1f);
            spriteRenderer.drawMode = SpriteDrawMode.Sliced;
            spriteRenderer.size = Vector2.One;
        }

        Log.Info(NumberFormat.Compose(
            "Initialized {0} trail with duration: {1}, effect: {2}", type.ToString(), duration, type == SnailType.Slow ? slowEffect : poisonDamage));
    }

    public void AddPoint(Vector3 point)
    {
        points.Add(point);
        LineRenderer line = GetComponent<LineRenderer>() ?? AddLine();
        line.colorGradient.SetKeys(trailType == SnailType.Slow ? SlowLine : OtherLine, LineFade);
        line.SetPositions(points);
    }

    private LineRenderer AddLine()
    {
        LineRenderer line = SceneObject.AddComponent<LineRenderer>();
        line.startWidth = LineWidth;
        line.endWidth = LineWidth;
        line.material = new Material(Shader.Find(Shader.SpritesDefault));

        // Just above the piece's own smear, or the ground would cover the path.
        if (spriteRenderer is not null)
        {
            line.sortingLayerName = spriteRenderer.sortingLayerName;
            line.sortingOrder = spriteRenderer.sortingOrder + 1;
        }

        return line;
    }

    protected override void Update()
    {
        Vector3 at = Transform.Position;

        // Only the hero's layer is asked, so an enemy crossing the spot does not read as the hero leaving it.
        Collider2D? shape = Physics2D.OverlapCircle(new Vector2(at.X, at.Y), detectionRadius, HeroLayer);
        if (shape is not null && shape.CompareTag("Player") && shape.GetComponent<Player>() is { } hero)
        {
            if (!isPlayerInside)
            {
                isPlayerInside = true;
                ApplyEffect(hero);
            }

            if (trailType == SnailType.Poison && Time.GameTime - lastDamageTime >= damageInterval)
            {
                hero.TakeDamage(poisonDamage);
                lastDamageTime = Time.GameTime;
            }
        }
        else if (isPlayerInside)
        {
            isPlayerInside = false;
            RemoveEffect();
        }
    }

    private void ApplyEffect(Player hero)
    {
        switch (trailType)
        {
            case SnailType.Poison:
                hero.TakeDamage(poisonDamage);
                lastDamageTime = Time.GameTime;
                break;
            case SnailType.Slow:
                Messaging.SendMessage(hero.SceneObject, SpeedMessage, -slowEffect);
                break;
        }
    }

    private void RemoveEffect()
    {
        if (trailType == SnailType.Slow && World?.FindWithTag("Player") is { } found && found.GetComponent<Player>() is not null)
        {
            Messaging.SendMessage(found, SpeedMessage, slowEffect);
        }
    }

    /// <summary>A piece that ends under the hero gives its slow back, as stepping off it would.</summary>
    protected override void OnDestroy()
    {
        if (isPlayerInside)
        {
            isPlayerInside = false;
            RemoveEffect();
        }
    }
}
