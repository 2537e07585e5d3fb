/*
 * Forwards each call to the settings store of the current world, which Store looks up anew every
 * time, so nothing is held here between calls. Without a current world, reads return the caller's
 * default, HasKey returns false, and writes, deletes and saves do nothing.
 */
using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Content;

/// <summary>The current world's settings store, for game code. Values are kept until <see cref="Save"/> writes them.</summary>
public static class Settings
{
    public static int GetInt(string key, int defaultValue = 0) => Store?.GetInt(key, defaultValue) ?? defaultValue;

    public static void SetInt(string key, int value) => Store?.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => Store?.GetFloat(key, defaultValue) ?? defaultValue;

    public static void SetFloat(string key, float value) => Store?.SetFloat(key, value);

    public static string GetString(string key, string defaultValue = "") => Store?.GetString(key, defaultValue) ?? defaultValue;

    public static void SetString(string key, string value) => Store?.SetString(key, value);

    public static bool HasKey(string key) => Store?.HasKey(key) ?? false;

    public static void DeleteKey(string key) => Store?.DeleteKey(key);

    public static void DeleteAll() => Store?.DeleteAll();

    /// <summary>
    /// The store's true or false result is discarded, so callers cannot learn here whether a file
    /// was written.
    /// </summary>
    public static void Save() => Store?.Save();

    private static SettingsStore? Store => World.Current?.Settings;
}
