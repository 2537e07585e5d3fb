namespace Quellmarch.Engine.Services;

/// <summary>
/// How a manager's single instance lives and how <see cref="SingleInstance{T}.Instance"/> finds it when
/// none is registered. Combine the flags; <see cref="LivesWithScene"/> alone means "registered by its
/// scene, never searched for or made".
/// </summary>
[Flags]
public enum InstancePolicy
{
    /// <summary>Goes with the scene that holds it; a lookup only ever returns the registered one.</summary>
    LivesWithScene = 0,

    /// <summary>The registered instance's scene object is kept across scene loads.</summary>
    SurvivesLoads = 1,

    /// <summary>Without a registered one, a lookup registers the first live instance in the loaded scenes.</summary>
    FoundInScenes = 2,

    /// <summary>Without a registered (or found) one, a lookup makes one: a scene object named after the type, or the plain object's factory.</summary>
    CreatedOnFirstUse = 4,
}
