namespace Quellmarch.Engine.Platform.Local;

/// <summary>What the real-name step found out about a profile's player.</summary>
public enum ProfileAge
{
    Unverified,
    Adult,
    Minor,
}
