/*
 * Loads the shipped scenes in a headless host and checks that their content is wired together,
 * from hero, HUD, walls and music to the menu's start button. Play starts once a card is picked,
 * so tests that need enemies or movement pick one first. The touch tests load the scene with touch
 * enabled, find the joystick's centre on screen and feed pointer positions frame by frame. They
 * then read either the hero's position or the knob's offset.
 */
using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Input;
using Quellmarch.Engine.Physics;
using Quellmarch.Engine.UI;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Hero;
using Quellmarch.Game.UI;

namespace Quellmarch.Game.Tests.UI;

public class SampleSceneTests
{
    [Fact]
    public void Loads_with_hero_hud_walls_and_music_and_without_a_warning_or_error()
    {
        using HeadlessHost host = GameHost.Scene("SampleScene");
        host.StepFrames(30);

        Assert.Empty(GameHost.Errors(host));
        SceneObject hero = host.World.FindWithTag("Player")!;
        Assert.NotNull(hero.GetComponent<Player>());
        Assert.Equal("player", hero.LayerName);
        Assert.NotNull(UIManager.Instance);
        Assert.False(UIManager.Instance!.pauseUI!.ActiveSelf);
        Assert.NotNull(UIManager.healthText);

        // No unit is placed: they all come from the wave director once a card is picked.
        Assert.Empty(host.World.FindObjectsOfType<Enemy>());
        // The scene is checked for enemies before this pick and again three seconds after it,
        // which ties their arrival to the draw.
        GameHost.PickFirstCard(host);
        host.Step(3f);
        Enemy[] spawned = host.World.FindObjectsOfType<Enemy>();
        Assert.NotEmpty(spawned);
        IReadOnlyList<SceneObject> directed = host.World.FindObjectOfType<Game.Waves.EnemySpawner>()!.ActiveEnemies;
        // A unit that stood in the scene without the spawner's knowledge would be missing from its
        // list and fail here.
        Assert.All(spawned, e => Assert.Contains(e.SceneObject, directed));
        SceneObject background = host.World.Find("Background")!;
        foreach (string wall in new[] { "RightBoundary", "LeftBoundary", "TopBoundary", "BottomBoundary" })
        {
            SceneObject w = background.FindChild(wall)!;
            Assert.Equal("wall", w.LayerName);
            Assert.False(w.GetComponent<BoxCollider2D>()!.IsTrigger);
        }

        Assert.Equal("Falling Leaves", Game.Audio.AudioManager.Instance!.currentBGM);
        // The pattern requires the boss bar to exist but be hidden, and binds it to boss so that
        // its two children can be checked in the same expression.
        Assert.True(host.World.FindWithTag("UI")!.FindChild("BossHealth") is { ActiveSelf: false } boss
            && boss.FindChild("healthText") is not null && boss.FindChild("Slider") is not null);
        Assert.Null(host.World.FindObjectOfType<Joystick>());
    }

    [Fact]
    public void The_hero_stays_inside_the_walls_after_walking_into_one()
    {
        using HeadlessHost host = GameHost.Scene("SampleScene");
        GameHost.PickFirstCard(host);
        SceneObject hero = host.World.FindWithTag("Player")!;
        float rightWall = host.World.Find("Background")!.FindChild("RightBoundary")!.Transform.Position.X;
        // The hero starts 2 units short of the wall. Three seconds at about 5 units a second would
        // carry it some 15 units, far beyond, so ending within 1.5 units of the wall shows both
        // that it walked and that it was stopped.
        hero.Transform.Position = new Vector3(rightWall - 2f, 0f, 0f);

        host.HoldKey(Key.Right);
        host.Step(3f);

        float x = hero.Transform.Position.X;
        Assert.InRange(x, rightWall - 1.5f, rightWall);
    }

    [Fact]
    public void Touch_play_shows_the_joystick_and_dragging_it_walks_the_hero()
    {
        using HeadlessHost host = GameHost.Scene("SampleScene", touch: true);
        Assert.NotNull(host.World.FindObjectOfType<Joystick>());
        GameHost.PickFirstCard(host);
        SceneObject hero = host.World.FindWithTag("Player")!;
        Vector2 centre = host.ScreenCenterOf("HUD/Joystick")!.Value;

        // The finger goes down on the centre before it moves, so the drag begins on the joystick.
        host.PointerAt(centre, down: true);
        // Each call takes one frame, so 30 calls make half a second and 0.5 × 5 = 2.5 units of
        // walking. The offset is negative because window pixels count downwards, and it moves the
        // hero up.
        for (int i = 0; i < 30; i++)
        {
            host.PointerAt(centre + new Vector2(0f, -100f), down: true);
        }

        host.PointerAt(centre + new Vector2(0f, -100f));

        // Half a second upwards at 5 units a second.
        Assert.InRange(hero.Transform.Position.Y, 2f, 2.6f);
        Assert.InRange(hero.Transform.Position.X, -0.2f, 0.2f);
    }

    /// <summary>
    /// The knob may travel 240 / 2 = 120 units from the centre. A finger 300 pixels to the right is
    /// held at 120. The offset (-200, 200) is about 282.84 long, so it is shortened to 120 along
    /// the same direction, 84.85 on each axis, and its y changes sign.
    /// </summary>
    [Theory]
    [InlineData(67f, 0f, 67f, 0f)]
    [InlineData(0f, -40f, 0f, 40f)]
    [InlineData(300f, 0f, 120f, 0f)]
    [InlineData(-200f, 200f, -84.85281f, -84.85281f)]
    public void The_knob_follows_the_finger_up_to_the_edge_of_the_base(float dx, float dy, float knobX, float knobY)
    {
        using HeadlessHost host = GameHost.Scene("SampleScene", touch: true);
        GameHost.PickFirstCard(host);
        Vector2 centre = host.ScreenCenterOf("HUD/Joystick")!.Value;
        RectTransform knob = RectTransform.Of(host.World.Find("HUD/Joystick/Knob")!);

        host.PointerAt(centre, down: true);
        // Moves the finger in ten equal steps, so the knob has to stop at the edge during a drag
        // and not just after one jump. For 300 pixels the edge is reached at the fourth step.
        for (int step = 1; step <= 10; step++)
        {
            host.PointerAt(centre + (new Vector2(dx, dy) * (step / 10f)), down: true);
        }

        // Window pixels have y down, the knob's units y up; the base is 240 units across.
        Assert.Equal(knobX, knob.AnchoredPosition.X, 2);
        Assert.Equal(knobY, knob.AnchoredPosition.Y, 2);
        // Leaving out the down flag lifts the finger, which must send the knob back to the centre.
        host.PointerAt(centre + new Vector2(dx, dy));
        Assert.Equal(Vector2.Zero, knob.AnchoredPosition);
    }

    [Fact]
    public void The_menu_start_button_opens_the_game()
    {
        using HeadlessHost host = GameHost.Scene("Menu");
        // The login comes before the click on the start button, which has to report success.
        GameHost.LogIn(host);
        Assert.True(host.Click("Canvas/StartButton"));
        host.StepFrames(2);

        Assert.Equal("SampleScene", host.World.Scenes.ActiveScene);
        Assert.Empty(GameHost.Errors(host));
    }
}
