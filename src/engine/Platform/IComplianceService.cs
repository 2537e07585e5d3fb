namespace Quellmarch.Engine.Platform;

/// <summary>The minors' play-time compliance service; results arrive as codes (<see cref="ComplianceCode"/>) on the registered callbacks.</summary>
public interface IComplianceService
{
    /// <summary>Adds a callback; one already registered is not added twice.</summary>
    void RegisterCallback(Action<int, string> callback);

    void UnregisterCallback(Action<int, string> callback);

    /// <summary>Checks the player named by <paramref name="userIdentifier"/> (the account's union id) and reports a result.</summary>
    void Startup(string userIdentifier);
}
