/*
 * Checks how keyboard and joystick input become the hero's movement, facing and walking flag. Each
 * test holds keys or moves a pointer in a headless world, steps time, then reads position, flipX
 * and the animator's IsMoving. The touch tests first replace the default world with one that has
 * Touch set, where the joystick steers and the keys do not. In both kinds of world the direction
 * is brought to length one, so speed does not depend on how far or along how many axes the player
 * pushes.
 */
using System.Numerics;
using Quellmarch.Engine.Animation;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Input;
using Quellmarch.Engine.Rendering;
using Quellmarch.Engine.Timing;
using Quellmarch.Engine.UI;
using Quellmarch.Game.Hero;

namespace Quellmarch.Game.Tests.Hero;

public sealed class PlayerMovementTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the touch tests dispose this host and put another in its place.
    /// Dispose then closes whichever one is current.
    /// </summary>
    private HeadlessHost host = new() { FrameDelta = 1f / 64f };

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The animator needs a declared IsMoving parameter for the tests to read back. It is added in
    /// configure, so it is in place before the hero is spawned.
    /// </summary>
    private Player NewHero()
    {
        Player hero = TestScene.Hero(host.World, configure: p =>
        {
            var controller = new AnimatorController();
            controller.parameters.Add(new AnimatorParameter { name = "IsMoving", type = AnimatorParameterType.Bool });
            p.SceneObject.AddComponent<Animator>().controller = controller;
        });
        return hero;
    }

    /// <summary>
    /// Two axes at once are scaled to 0.7071 each, so a diagonal second covers 5 units in all,
    /// 3.5355 on each axis. Opposite keys cancel out, which counts as standing still for the
    /// animator too.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Right }, 1f, 0f)]
    [InlineData(new[] { Key.Right, Key.Up }, 0.70710677f, 0.70710677f)]
    [InlineData(new[] { Key.A, Key.S }, -0.70710677f, -0.70710677f)]
    [InlineData(new[] { Key.Left, Key.Right }, 0f, 0f)]
    public void Keyboard_axes_move_the_hero_at_its_speed_whatever_the_direction(Key[] keys, float x, float y)
    {
        Player hero = NewHero();
        foreach (Key key in keys)
        {
            host.HoldKey(key);
        }

        host.Step(1f);

        Vector3 moved = hero.Transform.Position;
        Assert.Equal(x * 5f, moved.X, 3);
        Assert.Equal(y * 5f, moved.Y, 3);
        Assert.Equal(x != 0f || y != 0f, hero.GetComponent<Animator>()!.GetBool("IsMoving"));
    }

    [Fact]
    public void Letting_go_keeps_the_last_facing_and_stops_the_walk()
    {
        Player hero = NewHero();
        SpriteRenderer sprite = hero.GetComponent<SpriteRenderer>()!;
        host.HoldKey(Key.Left);
        host.StepFrames(2);
        Assert.True(sprite.flipX);

        host.ReleaseKey(Key.Left);
        // Moving straight up has no sideways part, so it must leave the earlier left facing alone.
        host.HoldKey(Key.Up);
        host.StepFrames(2);
        Assert.True(sprite.flipX);
        host.ReleaseKey(Key.Up);
        host.StepFrames(2);
        Assert.True(sprite.flipX);
        Assert.False(hero.GetComponent<Animator>()!.GetBool("IsMoving"));
        Assert.Equal(Vector2.Zero, hero.MovementInput);

        // Facing changes back with the first frame of input to the right.
        host.HoldKey(Key.D);
        host.StepFrames(1);
        Assert.False(sprite.flipX);
    }

    [Fact]
    public void A_paused_game_moves_nothing_while_the_facing_still_follows_the_input()
    {
        Player hero = NewHero();
        Time.Scale = 0f;
        host.HoldKey(Key.Left);
        // Position depends on game time and stays at zero, while facing and the walking flag come
        // from the input itself and still change.
        host.Step(1f);

        Assert.Equal(Vector3.Zero, hero.Transform.Position);
        Assert.True(hero.GetComponent<SpriteRenderer>()!.flipX);
        Assert.True(hero.GetComponent<Animator>()!.GetBool("IsMoving"));
    }

    [Fact]
    public void On_a_phone_a_slight_joystick_push_moves_the_hero_at_full_speed_and_the_keys_are_ignored()
    {
        // The old world goes before the new one is made, and the hero is created afterwards so
        // that it belongs to the touch world.
        host.Dispose();
        host = new HeadlessHost(new WorldOptions { Seed = 0, Touch = true }) { FrameDelta = 1f / 64f };
        Player hero = NewHero();
        host.HoldKey(Key.Up);
        host.Step(0.5f);
        Assert.Equal(Vector3.Zero, hero.Transform.Position);

        SceneObject canvas = SceneObject.Create("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        SceneObject stick = SceneObject.Create("Stick", canvas.Transform);
        stick.AddComponent<RectTransform>().sizeDelta = new Vector2(200f, 200f);
        stick.AddComponent<Image>();
        Joystick joystick = stick.AddComponent<Joystick>();
        // The stick has to go through a frame before its place on the screen is asked for.
        host.StepFrames(1);
        Vector2 centre = host.ScreenCenterOf("Canvas/Stick")!.Value;
        host.PointerAt(centre, down: true);
        // The stick is 200 wide, so 10 from the centre is a tenth of its 100 half-width, giving
        // 0.1. The hero still covers the full 5 units in the next second.
        host.PointerAt(centre + new Vector2(10f, 0f), down: true);
        Assert.Equal(0.1f, joystick.Horizontal, 4);
        // Measured from here, so that movement during the pointer calls does not count.
        float before = hero.Transform.Position.X;

        host.Step(1f);

        Assert.Equal(5f, hero.Transform.Position.X - before, 2);
        Assert.Equal(0f, hero.Transform.Position.Y, 4);
    }

    [Fact]
    public void On_a_phone_without_a_joystick_the_last_input_stays_in_force()
    {
        (Player hero, SceneObject canvas) = OnAPhone();
        SceneObject stick = Stick(canvas, "Stick");
        host.StepFrames(1);
        Push("Canvas/Stick", new Vector2(0f, -50f));

        // With the stick switched off there is nothing to read, and the hero keeps the last
        // direction instead of stopping: one more second adds 5 units upwards.
        stick.SetActive(false);
        float before = hero.Transform.Position.Y;
        host.Step(1f);

        Assert.Equal(new Vector2(0f, 1f), hero.MovementInput);
        Assert.Equal(5f, hero.Transform.Position.Y - before, 2);
    }

    [Fact]
    public void On_a_phone_a_joystick_put_in_place_of_the_last_one_steers()
    {
        (Player hero, SceneObject canvas) = OnAPhone();
        SceneObject first = Stick(canvas, "First");
        host.StepFrames(1);
        Push("Canvas/First", new Vector2(50f, 0f));
        host.Step(0.25f);
        Assert.Equal(new Vector2(1f, 0f), hero.MovementInput);

        // The pointer is lifted before the first stick is destroyed, so that the press on the
        // second one is a new press. The hero must then find the new stick by itself and not hold
        // on to the destroyed one.
        host.PointerAt(host.ScreenCenterOf("Canvas/First")!.Value, down: false);
        host.World.Destroy(first);
        Stick(canvas, "Second");
        host.StepFrames(1);
        Push("Canvas/Second", new Vector2(0f, -50f));
        host.Step(0.25f);

        Assert.Equal(new Vector2(0f, 1f), hero.MovementInput);
    }

    /// <summary>A fresh touch-screen world with a hero and an empty canvas for joysticks.</summary>
    private (Player Hero, SceneObject Canvas) OnAPhone()
    {
        host.Dispose();
        host = new HeadlessHost(new WorldOptions { Seed = 0, Touch = true }) { FrameDelta = 1f / 64f };
        Player hero = NewHero();
        SceneObject canvas = SceneObject.Create("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        return (hero, canvas);
    }

    private static SceneObject Stick(SceneObject canvas, string name)
    {
        SceneObject stick = SceneObject.Create(name, canvas.Transform);
        stick.AddComponent<RectTransform>().sizeDelta = new Vector2(200f, 200f);
        stick.AddComponent<Image>();
        stick.AddComponent<Joystick>();
        return stick;
    }

    /// <summary>
    /// Presses at the centre first and then moves, as a drag has to begin on the stick. Screen y
    /// runs downwards, so an offset of -50 steers up, and half a push still gives an input of
    /// length one.
    /// </summary>
    private void Push(string path, Vector2 offset)
    {
        Vector2 centre = host.ScreenCenterOf(path)!.Value;
        host.PointerAt(centre, down: true);
        host.PointerAt(centre + offset, down: true);
    }
}
