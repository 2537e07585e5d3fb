namespace Quellmarch.Engine.Content;

/// <summary>A designer-authored data object loaded from a document; shared and read-only at run time.</summary>
public abstract class DataAsset : Asset;
