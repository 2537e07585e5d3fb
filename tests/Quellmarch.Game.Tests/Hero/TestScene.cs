using System.Numerics;
using System.Reflection;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Physics;
using Quellmarch.Engine.Rendering;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Hero;
using Quellmarch.Game.Skills;

namespace Quellmarch.Game.Tests.Hero;

/// <summary>Builds the few objects the hero and enemy tests need, the way templates and scenes would.</summary>
internal static class TestScene
{
    private static readonly FieldInfo SkillIdField =
        typeof(SkillData).GetField("_skillID", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>A live hero on the layer "player", tagged "Player", with a sprite and a solid circle.</summary>
    public static Player Hero(World world, Vector3 position = default, Action<Player>? configure = null, bool withSprite = true)
    {
        var obj = new SceneObject("Hero") { Tag = "Player", LayerName = "player" };
        obj.Transform.Position = position;
        if (withSprite)
        {
            obj.AddComponent<SpriteRenderer>();
        }

        obj.AddComponent<CircleCollider2D>();
        obj.AddComponent<Body2D>().BodyType = BodyType.Kinematic;
        Player player = obj.AddComponent<Player>();
        player.enemyLayer = Layers.GetMask("enemy");
        configure?.Invoke(player);
        world.Spawn(obj);
        return player;
    }

    /// <summary>A live enemy built like the enemy templates: layer "enemy", solid circle, sprite, hit flash.</summary>
    public static Enemy Enemy(World world, Vector3 position, Action<Enemy>? configure = null, bool withSprite = true)
    {
        var obj = new SceneObject("Enemy") { Tag = "Enemy", LayerName = "enemy" };
        obj.Transform.Position = position;
        if (withSprite)
        {
            obj.AddComponent<SpriteRenderer>();
        }

        obj.AddComponent<CircleCollider2D>();
        obj.AddComponent<Body2D>();
        Enemy enemy = obj.AddComponent<Enemy>();
        obj.AddComponent<EnemyHitEffect>();
        enemy.canMove = false;
        configure?.Invoke(enemy);
        world.Spawn(obj);
        return enemy;
    }

    public static SkillData Skill(string id, float triggerProbability, Template? prefab = null)
    {
        var skill = new SkillData { skillName = id, triggerProbability = triggerProbability, skillPrefab = prefab };
        SkillIdField.SetValue(skill, id);
        return skill;
    }
}
