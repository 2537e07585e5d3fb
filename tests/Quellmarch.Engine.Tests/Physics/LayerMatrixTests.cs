/*
 * Checks the table of ignored layer pairs through Physics2D's static calls: order of the pair,
 * undoing, bad layer numbers and a new host.
 */
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Physics;

namespace Quellmarch.Engine.Tests.Physics;

public sealed class LayerMatrixTests
{
    [Fact]
    public void Ignoring_is_symmetric_undoable_and_belongs_to_one_world()
    {
        using (var host = new HeadlessHost())
        {
            Assert.False(Physics2D.GetIgnoreLayerCollision(Layers.Enemy, Layers.Enemy));
            Physics2D.IgnoreLayerCollision(Layers.Enemy, Layers.Wall, true);
            // Set as Enemy and Wall but read as Wall and Enemy: a pair counts the same either way
            // round, and so does the undo below.
            Assert.True(Physics2D.GetIgnoreLayerCollision(Layers.Wall, Layers.Enemy));
            Assert.False(Physics2D.GetIgnoreLayerCollision(Layers.Enemy, Layers.Player));

            Physics2D.IgnoreLayerCollision(Layers.Wall, Layers.Enemy, false);
            Assert.False(Physics2D.GetIgnoreLayerCollision(Layers.Enemy, Layers.Wall));

            Physics2D.IgnoreLayerCollision(Layers.Player, Layers.Enemy, true);
            // Layer 40 is out of range; the call must log a warning and return, not throw.
            Physics2D.IgnoreLayerCollision(40, 1, true);
            Assert.True(host.LogContains(LogLevel.Warning, "IgnoreLayerCollision: layers must be 0..31, not 40 and 1."));
        }

        // The first host is disposed with Player and Enemy still ignored, so a false here shows
        // that the setting did not outlive its world.
        using var fresh = new HeadlessHost();
        Assert.False(Physics2D.GetIgnoreLayerCollision(Layers.Player, Layers.Enemy));
    }
}
