using Quellmarch.Engine.Logging;

namespace Quellmarch.Engine.Core;

/// <summary>
/// Reports what threw inside the frame loop (physics, contact calls, per-frame calls, the UI pass,
/// drawing) once per object, component and phase: a fault that repeats every frame, or in every copy
/// of a template, says itself once instead of flooding the log.
/// </summary>
internal sealed class FaultLog(EngineLog log)
{
    private readonly HashSet<(string Source, string Phase)> seen = [];

    public void Report(Component component, string phase, Exception e)
    {
        string source = $"{component.SceneObject.Name}/{component.GetType().Name}";
        if (seen.Add((source, phase)))
        {
            log.Write(LogLevel.Error, $"{source} threw in {phase}: {e}");
        }
    }

    /// <summary>A fault no single component owns, such as the render backend's.</summary>
    public void Report(string source, string phase, Exception e)
    {
        if (seen.Add((source, phase)))
        {
            log.Write(LogLevel.Error, $"{source} threw in {phase}: {e}");
        }
    }
}
