namespace Quellmarch.Engine.Platform;

/// <summary>The platform's account service.</summary>
public interface IAccountService
{
    /// <summary>The account cached from an earlier login, or null; a failure means no usable account.</summary>
    Task<PlatformAccount?> GetCurrentAccountAsync();

    /// <summary>
    /// Logs the player in with <paramref name="scopes"/>. A cancel by the player ends the task with an
    /// <see cref="OperationCanceledException"/>, any other failure with a <see cref="PlatformException"/>.
    /// </summary>
    Task<PlatformAccount> LoginAsync(IReadOnlyList<string> scopes);

    /// <summary>Forgets the cached account.</summary>
    void Logout();
}
