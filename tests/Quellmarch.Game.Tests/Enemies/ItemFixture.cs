namespace Quellmarch.Game.Tests.Enemies;

/// <summary>A throw-away resources folder holding only a plain item template, so drops can be counted.</summary>
internal sealed class ItemFixture : IDisposable
{
    public ItemFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "quellmarch-items-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "Prefabs"));
        File.WriteAllText(
            Path.Combine(Root, "Prefabs", "Item.json"),
            """{"template": {"name": "Item", "components": [{"type": "SpriteRenderer"}, {"type": "CircleCollider2D", "fields": {"isTrigger": true}}]}}""");
    }

    public string Root { get; }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
