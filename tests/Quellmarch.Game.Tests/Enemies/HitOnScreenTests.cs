/*
 * Checks hits at the level of the draw commands the host produces for a frame. The constructor
 * supplies a main camera and a HUD canvas, and each test puts one shared square sprite on the
 * object it watches, then finds its command by that texture. LastFrameDraws reflects the last
 * stepped frame, so a frame must run after each hit before it is read. An enemy's flash appears as
 * an overlay on the command, while a hurt hero changes the command's own colour.
 */
using System.Numerics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Maths;
using Quellmarch.Engine.Rendering;
using Quellmarch.Engine.UI;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Hero;
using Quellmarch.Game.Tests.Hero;

namespace Quellmarch.Game.Tests.Enemies;

/// <summary>What a hit looks like in the frame's draw list: the flashing unit, the number, the red hero.</summary>
public sealed class HitOnScreenTests : IDisposable
{
    /// <summary>
    /// Commands are matched against this one instance, so only one object in a test may wear it;
    /// Assert.Single fails on a second.
    /// </summary>
    private static readonly Texture Square = new() { FilePath = "square.png", Width = 64, Height = 64 };
    private static readonly Sprite SquareSprite = new() { Texture = Square, Region = new Rect(0f, 0f, 64f, 64f) };

    private readonly HeadlessHost host = new() { FrameDelta = 1f / 64f };

    public HitOnScreenTests()
    {
        SceneObject camera = SceneObject.Create("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        // Placed back along z, so the units at depth 0 lie in front of it.
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>();
        SceneObject canvas = SceneObject.Create("HUD");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_critical_hit_flashes_the_unit_white_and_shows_its_doubled_number_above_the_world()
    {
        // A rate of 1 makes the hit critical, so 12.5 is doubled and the number reads 25.
        TestScene.Hero(host.World, new Vector3(-4f, 0f, 0f), p => p.criticalHitRate = 1f);
        Enemy unit = TestScene.Enemy(host.World, new Vector3(2f, 0f, 0f));
        unit.GetComponent<SpriteRenderer>()!.sprite = SquareSprite;

        unit.TakeDamage(12.5f);
        host.StepFrames(1);

        IReadOnlyList<DrawCommand> draws = host.LastFrameDraws;
        DrawCommand body = Assert.Single(draws, d => d.Texture == Square);
        Assert.Equal(1f, body.OverlayAmount);
        Assert.Equal(Color.White, body.Overlay);
        int bodyIndex = draws.ToList().FindIndex(d => d.Texture == Square);
        int numberIndex = draws.ToList().FindIndex(d => d.Kind == DrawKind.Text && d.Text == "25");
        // A later place in the list means drawn later, so the number covers the unit.
        Assert.True(numberIndex > bodyIndex);

        // Past the tenth of a second that the flash stays lit, so the overlay is back to 0 while
        // the unit is still drawn.
        host.Step(0.15f);
        Assert.Equal(0f, Assert.Single(host.LastFrameDraws, d => d.Texture == Square).OverlayAmount);
    }

    [Fact]
    public void A_hurt_hero_is_drawn_red_and_then_in_its_own_colour()
    {
        Player hero = TestScene.Hero(host.World);
        hero.GetComponent<SpriteRenderer>()!.sprite = SquareSprite;

        hero.TakeDamage(10f);
        host.StepFrames(1);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), Assert.Single(host.LastFrameDraws, d => d.Texture == Square).Color);

        // Long enough for the red to wear off; the sprite's own colour is white.
        host.Step(1.1f);
        Assert.Equal(Color.White, Assert.Single(host.LastFrameDraws, d => d.Texture == Square).Color);
    }
}
