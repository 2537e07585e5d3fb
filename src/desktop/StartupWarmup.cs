using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Platform.Local;

namespace Quellmarch.Desktop;

/// <summary>
/// While the window and its GPU device open on the main thread, a worker loads and prepares the runtime code
/// the boot needs next: the JSON reader and writer, the document types of the game's assemblies, and on a
/// first start the system's cryptography for the platform's new identity. It changes nothing the boot
/// does or says; the boot only finds that code ready.
/// </summary>
internal static class StartupWarmup
{
    public static void Begin(string? configDirectory)
    {
        string platformFile = Path.Combine(UserConfigFolder.Resolve(configDirectory), PlatformSettingsFile.FileName);
        var worker = new Thread(() => Warm(!File.Exists(platformFile))) { IsBackground = true, Name = "start-up warm-up", Priority = ThreadPriority.BelowNormal };
        worker.Start();
    }

    private static void Warm(bool firstStart)
    {
        try
        {
            if (firstStart)
            {
                _ = RandomNumberGenerator.GetInt32(2);
            }

            JsonNode? node = JsonNode.Parse("""{"a":[1,2.5,"b"],"c":{"d":true}}""");
            _ = node?.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
            using (JsonDocument document = JsonDocument.Parse("""{"a":[1,2.5,"b"],"c":{"d":null}}"""))
            {
                _ = document.RootElement.GetProperty("a").GetArrayLength();
            }

            foreach (Type type in typeof(Game.GameModule).Assembly.GetTypes())
            {
                _ = DocumentTypes.DocumentName(type);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or CryptographicException or System.Reflection.ReflectionTypeLoadException)
        {
            // Only a head start: the boot does the same work again and reports what fails.
        }
    }
}
