namespace Quellmarch.Engine.Platform;

/// <summary>The platform's core: initialising it makes the account and compliance services usable.</summary>
public interface IPlatformCore
{
    /// <summary>Initialises (again, replacing earlier options); <paramref name="compliance"/> null keeps the compliance module's defaults.</summary>
    void Initialize(PlatformOptions options, ComplianceOptions? compliance = null);
}
