namespace Quellmarch.Engine.Platform;

/// <summary>The game's answers to the ad service's questions about device data.</summary>
public interface IAdPrivacyController
{
    bool CanUseLocation { get; }

    /// <summary>A location to use, as (latitude, longitude), or null.</summary>
    (double Latitude, double Longitude)? Location { get; }

    bool CanUsePhoneState { get; }

    string DevImei { get; }

    bool CanUseWifiState { get; }

    bool CanUseWriteExternal { get; }

    string? DevOaid { get; }

    bool CanReadInstalledApps { get; }

    bool CanUseAndroidId { get; }

    string? CustomUserProfile { get; }
}
