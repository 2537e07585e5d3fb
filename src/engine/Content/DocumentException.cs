namespace Quellmarch.Engine.Content;

/// <summary>A document error at one JSON path; caught by the loader, which logs it and loads nothing.</summary>
internal sealed class DocumentException(string jsonPath, string message) : Exception(message)
{
    public string JsonPath { get; } = jsonPath;
}
