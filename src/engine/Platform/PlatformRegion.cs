/*
 * Regions a PlatformOptions can name; MainlandChina is its default.
 */
namespace Quellmarch.Engine.Platform;

public enum PlatformRegion
{
    MainlandChina,
    Overseas,
}
