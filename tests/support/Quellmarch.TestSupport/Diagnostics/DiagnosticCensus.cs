using System.Globalization;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;

namespace Quellmarch.TestSupport.Diagnostics;

/// <summary>
/// Test-only: logs how many live objects carry a name whenever that number changes, so the end-to-end
/// tests can count what appeared without telling it apart on screen.
/// </summary>
public sealed class DiagnosticCensus : Behaviour
{
    public string objectName = "";

    private int shown = -1;

    protected override void Update()
    {
        int count = 0;
        IReadOnlyList<SceneObject> live = World!.LiveObjects;
        for (int i = 0; i < live.Count; i++)
        {
            if (!live[i].IsDestroyed && live[i].Name == objectName)
            {
                count++;
            }
        }

        if (count != shown)
        {
            shown = count;
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"diagnostic census {objectName}: {count}"));
        }
    }
}
