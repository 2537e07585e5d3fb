using System.Globalization;
using System.Reflection;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;

namespace Quellmarch.TestSupport.Diagnostics;

/// <summary>
/// Test-only: logs a public field of another component on its object whenever its value changes, so the
/// end-to-end tests can follow a number the game does not show (a speed, a timer).
/// </summary>
public sealed class DiagnosticFieldWatch : Behaviour
{
    /// <summary>The watched component's type name, without its namespace.</summary>
    public string component = "";

    public string field = "";

    private Component? watched;
    private FieldInfo? info;
    private string? shown;

    protected override void Start()
    {
        foreach (Component candidate in SceneObject.Components)
        {
            if (candidate.GetType().Name == component)
            {
                watched = candidate;
                info = candidate.GetType().GetField(field, BindingFlags.Instance | BindingFlags.Public);
                break;
            }
        }

        if (info is null)
        {
            Log.Warning($"diagnostic watch: no public field {component}.{field} on {SceneObject.Name}");
        }
    }

    protected override void Update()
    {
        if (info is null || watched is null || watched.IsDestroyed)
        {
            return;
        }

        string now = Convert.ToString(info.GetValue(watched), CultureInfo.InvariantCulture) ?? "";
        if (now != shown)
        {
            shown = now;
            Log.Info($"diagnostic watch {component}.{field} = {now}");
        }
    }
}
