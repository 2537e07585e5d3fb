/*
 * Component whose constructor throws, so an attempt to build one fails.
 */
using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Tests.Content.Types;

public sealed class Exploding : Component
{
    public Exploding()
    {
        throw new InvalidOperationException("kaboom");
    }
}
