using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Tests.Content.Types;

public sealed class Spawner : Behaviour
{
    public Template? prefab;
    public SceneObject? rootOf;
    public Mover? moverOf;
}
