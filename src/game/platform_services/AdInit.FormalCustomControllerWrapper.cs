using Quellmarch.Engine.Platform;

namespace Quellmarch.Game.PlatformServices;

public partial class AdInit
{
    /// <summary>The privacy controller given to the ad service: it may use no device data at all.</summary>
    public sealed class FormalCustomControllerWrapper(AdInit example) : IAdPrivacyController
    {
        public AdInit example { get; } = example;

        public bool CanUseLocation => false;

        public (double Latitude, double Longitude)? Location => null;

        public bool CanUsePhoneState => false;

        public string DevImei => string.Empty;

        public bool CanUseWifiState => false;

        public bool CanUseWriteExternal => false;

        public string? DevOaid => null;

        public bool CanReadInstalledApps => false;

        public bool CanUseAndroidId => false;

        public string? CustomUserProfile => null;
    }
}
