namespace Quellmarch.Engine.Content;

/// <summary>
/// Configuration loaded from a document <c>{"asset": "TypeName", "fields": {...}}</c>. One instance per
/// path is shared by everything that loads it, so treat it as read-only while the game runs.
/// </summary>
public abstract class DataAsset : Asset;
