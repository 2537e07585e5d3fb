/*
 * Checks that an open offer box over the reward draw is modal for mouse and keyboard and is not
 * opened twice. A DrawField supplies the game, the draw window and the list of open boxes. The
 * tests announce wave 2, refresh until an offer is open, and then try to reach what lies beneath
 * it. The state of the boxes, the cards and the pause shows whether any input got through.
 */
using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Input;

namespace Quellmarch.Game.Tests.Rewards;

/// <summary>A message box over the draw takes every click and key; the draw never stacks an offer on itself.</summary>
public sealed class ModalBoxTests
{
    [Fact]
    public void Clicks_on_the_refresh_button_beneath_an_open_offer_are_swallowed()
    {
        using var field = new DrawField();
        field.Manager.OnWaveUpdated(2);
        field.PressRefresh();
        field.PressRefresh();
        SceneObject offer = Assert.Single(field.Boxes);
        // Copied into a list of its own, so that a later change to the window's cards shows up in
        // the comparison.
        List<SceneObject> cards = [.. field.Window.Cards];

        for (int i = 0; i < 4; i++)
        {
            field.PressRefresh();
            field.Press(cards[0]);
        }

        // A click that got through would show here: a refresh as another box or new cards, a
        // picked card as a closed window or a resumed game.
        Assert.Equal([offer], field.Boxes);
        Assert.Equal(cards, field.Window.Cards);
        Assert.True(field.WindowObject.ActiveSelf);
        Assert.True(DrawField.Paused);
    }

    [Fact]
    public void The_keyboard_lands_on_the_open_box_and_enter_closes_it_not_the_refresh_beneath()
    {
        using var field = new DrawField();
        field.Manager.OnWaveUpdated(2);
        field.PressRefresh();
        field.PressRefresh();
        Assert.Single(field.Boxes);

        // Enter must reach the box and not the button. Had the refresh received it, the box would
        // still be open.
        Tap(field, Key.Enter);
        Assert.Empty(field.Boxes);

        // The focus went back to the refresh button, so a second Enter asks again, once.
        Tap(field, Key.Enter);
        Assert.Single(field.Boxes);
    }

    [Fact]
    public void Asking_for_the_same_offer_while_it_is_open_does_not_stack_a_second_box()
    {
        using var field = new DrawField();
        field.Manager.OnWaveUpdated(2);
        field.Manager.refreshGacha();

        field.Manager.refreshGacha();
        field.Manager.refreshGacha();
        Assert.Single(field.Boxes);

        // Cancelling must make the offer available again, so the guard against stacking has to end
        // with the box.
        field.PressButton(field.Boxes[0], "CancelButton");
        field.Manager.refreshGacha();
        Assert.Single(field.Boxes);
    }

    [Fact]
    public void The_box_shades_the_whole_screen_behind_it()
    {
        using var field = new DrawField();
        field.Manager.OnWaveUpdated(2);
        field.PressRefresh();
        field.PressRefresh();
        field.Host.StepFrames(1);

        // The points lie two pixels inside opposite corners of a 1280 by 720 area, so a shade that
        // covers just the middle fails.
        foreach (Vector2 corner in new[] { new Vector2(2f, 2f), new Vector2(1278f, 718f) })
        {
            SceneObject? top = field.Host.World.Ui.EventSystem.Raycast(corner);
            Assert.NotNull(top);
            Assert.True(top!.Transform.IsChildOf(field.Boxes[0].Transform), "the corner at " + corner + " reaches " + top.Name);
        }
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another, so two taps in a row are two
    /// presses and not one long hold.
    /// </summary>
    private static void Tap(DrawField field, Key key)
    {
        field.Host.HoldKey(key);
        field.Host.StepFrames(1);
        field.Host.ReleaseKey(key);
        field.Host.StepFrames(1);
    }
}
