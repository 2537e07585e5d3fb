using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Tests.Content.Types;

public sealed class Spawner : Behaviour
{
    public Template? prefab;
    public SceneObject? rootOf;
    public Mover? moverOf;

    /// <summary>What it splits into on death; its copies would not split again, so it may be its own template.</summary>
    [OwnTemplateAllowed]
    public Template? splitInto;

    public SpawnWave wave = new();

    public sealed class SpawnWave
    {
        public List<Template?> units = [];
    }
}
