/*
 * Checks how InputDevice turns held keys and the stick into axis values, and how presses and
 * releases become per-frame events. The device is used directly, without a host. Axes can be read
 * straight after a key or stick is set, whereas down and up events are read after BeginFrame.
 */
using System.Numerics;
using Quellmarch.Engine.Input;

namespace Quellmarch.Engine.Tests.Input;

public sealed class AxisTests
{
    /// <summary>
    /// Each row holds the keys, then the horizontal and vertical result. Opposite keys cancel to 0,
    /// and two keys for one direction still give 1 in size, so A with Left is -1, not -2.
    /// </summary>
    public static TheoryData<Key[], float, float> KeyCases => new()
    {
        { [], 0f, 0f },
        { [Key.Left], -1f, 0f },
        { [Key.D], 1f, 0f },
        { [Key.Up, Key.A], -1f, 1f },
        { [Key.S, Key.Right], 1f, -1f },
        { [Key.Left, Key.Right], 0f, 0f },
        { [Key.A, Key.Left], -1f, 0f },
        { [Key.W, Key.Down], 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void Arrow_keys_and_wasd_give_minus_one_zero_or_one(Key[] keys, float horizontal, float vertical)
    {
        var input = new InputDevice();
        foreach (Key key in keys)
        {
            input.SetKey(key, true);
        }

        Assert.Equal((horizontal, vertical), (input.GetAxisRaw("Horizontal"), input.GetAxisRaw("Vertical")));
    }

    [Theory]
    [InlineData(0.5f, -0.25f, 0f, 0.5f, -0.25f)]
    [InlineData(0.5f, 0f, -1f, -1f, 0f)]
    [InlineData(2f, -3f, 0f, 1f, -1f)]
    public void The_left_stick_counts_when_pushed_further_than_the_keys(float x, float y, float keyX, float horizontal, float vertical)
    {
        // The larger push wins on each axis: a stick at 0.5 loses to Left at -1. Values beyond the
        // range are clamped, so (2, -3) reads (1, -1).
        var input = new InputDevice { Stick = new Vector2(x, y) };
        if (keyX < 0f)
        {
            input.SetKey(Key.Left, true);
        }

        Assert.Equal((horizontal, vertical), (input.GetAxisRaw("Horizontal"), input.GetAxisRaw("Vertical")));
    }

    [Fact]
    public void An_unknown_axis_reads_zero_and_release_all_clears_keys_and_stick()
    {
        // Stick and key both push right, so clearing just one of them would still leave the
        // horizontal axis at 1.
        var input = new InputDevice { Stick = new Vector2(1f, 1f) };
        input.SetKey(Key.Right, true);
        Assert.Equal(0f, input.GetAxisRaw("Mouse X"));
        input.ReleaseAll();
        Assert.Equal((0f, 0f), (input.GetAxisRaw("Horizontal"), input.GetAxisRaw("Vertical")));
    }

    [Fact]
    public void A_tap_between_two_frames_still_counts_as_down_then_up()
    {
        var input = new InputDevice();
        input.SetKey(Key.Space, true);
        input.SetKey(Key.Space, false);
        input.BeginFrame();
        Assert.True(input.GetKeyDown(Key.Space));
        Assert.True(input.GetKeyUp(Key.Space));
        // Both events last for one frame, so the next BeginFrame drops them.
        input.BeginFrame();
        Assert.False(input.GetKeyDown(Key.Space) || input.GetKeyUp(Key.Space));
    }
}
