/*
 * Loads the "arena" scene document once and compares the built objects with the values expected
 * from it. The checks go from the hero's own properties to its component's fields, then to its
 * child, to the shared skill asset and finally to a placed enemy. References are compared by
 * identity, because an equal copy would mean that a link was resolved to the wrong object.
 */
using System.Numerics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Maths;
using Quellmarch.Engine.Tests.Content.Types;

namespace Quellmarch.Engine.Tests.Content;

public sealed class SceneDocumentTests
{
    [Fact]
    public void A_scene_document_builds_objects_fields_references_and_placed_templates()
    {
        using var host = ContentWorld.Boot();
        Assert.True(host.LoadScene("arena"));
        Assert.Equal("Arena", host.World.Scenes.ActiveScene);
        Assert.DoesNotContain(host.LogEntries, e => e.Level == LogLevel.Error);

        SceneObject hero = host.World.Find("Hero")!;
        Assert.Equal("Player", hero.Tag);
        Assert.Equal(Layers.Player, hero.Layer);
        Assert.Equal(new Vector3(1, 2, 0), hero.Transform.LocalPosition);
        // Compared to three decimal places, so a small rounding error in the angle does not fail
        // the test.
        Assert.Equal(90f, hero.Transform.LocalAngle, 3);
        Assert.Equal(new Vector3(2, 2, 2), hero.Transform.LocalScale);

        Mover mover = hero.GetComponent<Mover>()!;
        Assert.Equal(7.5f, mover.moveSpeed);
        Assert.Equal(MoveMode.Fast, mover.mode);
        // Alpha is one byte of 255, so 128 becomes about 0.502 rather than exactly one half.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), mover.tint);
        Assert.Equal(new Vector3(1, 2, 3), mover.offset);
        Assert.Equal([Vector2.Zero, Vector2.One], mover.waypoints);
        Assert.Equal(3, mover.config.count);
        Assert.Equal("boss", mover.config.label);
        Assert.Same(hero, mover.self);
        Assert.Equal(9, mover.Hidden);
        Assert.Equal([1, 2, 3], mover.levels);
        Assert.Equal(Layers.GetMask("enemy", "wall"), mover.hits);

        // A component field given an object id takes that object's component; the child stays inactive and disabled.
        SceneObject pet = hero.FindChild("Pet")!;
        Assert.Same(pet.GetComponent<Mover>(), mover.partner);
        Assert.False(pet.ActiveSelf);
        Assert.False(mover.partner!.Enabled);
        Assert.Equal(1.5f, mover.partner.moveSpeed);

        SkillInfo skill = host.World.Resources.Load<SkillInfo>("Data/Skills/Fireball")!;
        // A skill named by a component is the cached asset itself, so all users of that path share
        // one object.
        Assert.Same(skill, mover.skill);
        Assert.Equal("Fireball", skill.displayName);
        Assert.Equal(0.25f, skill.cooldown);
        Assert.Same(host.World.Resources.Load<Sprite>("Sprites/Strip"), skill.icon);

        SceneObject enemy = host.World.Find("Enemy A")!;
        Assert.Equal(new Vector3(5, 0, 0), enemy.Transform.LocalPosition);
        Assert.Equal(Layers.Enemy, enemy.Layer);
        Mover enemyMover = enemy.GetComponent<Mover>()!;
        Assert.Equal(3f, enemyMover.moveSpeed);
        // The reference must lead to the child of this placed enemy, not to an object belonging to
        // the template or to another copy.
        Assert.Same(enemy.FindChild("Eye"), enemyMover.self);
        // Exactly one awake call: placing the object must neither skip it nor repeat it.
        Assert.Equal(1, enemy.GetComponent<ProbeBehaviour>()!.awakes);
    }
}
