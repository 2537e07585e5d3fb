using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Tests.Content.Types;

/// <summary>A component whose type cannot even be set up: building one throws something no reader expects.</summary>
public sealed class Cursed : Component
{
    static Cursed()
    {
        throw new InvalidOperationException("cursed");
    }
}
