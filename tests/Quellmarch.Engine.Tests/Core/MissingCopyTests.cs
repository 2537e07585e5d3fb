/*
 * Checks that copying a null component, a destroyed one or a null object returns null and logs one
 * error each time, naming the component type even where there is no instance to ask.
 */
using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Logging;

namespace Quellmarch.Engine.Tests.Core;

public sealed class MissingCopyTests
{
    [Fact]
    public void Copying_a_missing_object_or_component_says_so_instead_of_returning_quietly()
    {
        using var host = new HeadlessHost();
        Probe? none = null;
        Probe gone = SceneObject.Create("Gone", null).AddComponent<Probe>();
        // Destroys the probe's object at once, so gone is a reference that is set but counts as
        // missing.
        EngineObject.DestroyImmediate(gone.SceneObject);

        Assert.Null(EngineObject.Instantiate(none, Vector3.Zero, Quaternion.Identity));
        Assert.Null(EngineObject.Instantiate(gone, parent: null));
        Assert.Null(EngineObject.Instantiate((SceneObject?)null));

        string[] errors = [.. host.LogEntries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message)];
        Assert.Equal(["Instantiate: the Probe to copy is missing", "Instantiate: the Probe to copy is missing", "Instantiate: the object to copy is missing"], errors);
    }
}
