namespace Quellmarch.Engine.Core;

/// <summary>How a host sets up a world.</summary>
public sealed class WorldOptions
{
    /// <summary>Seed of the engine's global random generator; null picks one from the real clock.</summary>
    public int? Seed { get; init; }

    /// <summary>Count the platform as mobile, so the on-screen joystick drives the hero.</summary>
    public bool Touch { get; init; }

    /// <summary>Root folder of the resource store; null uses the resources folder next to the binaries.</summary>
    public string? ResourcesRoot { get; init; }

    /// <summary>Folder for settings and logs; null uses the user's config and data folders.</summary>
    public string? ConfigDirectory { get; init; }

    /// <summary>Screen size in pixels at start (the desktop window updates it).</summary>
    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;
}
