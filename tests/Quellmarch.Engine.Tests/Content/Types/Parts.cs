using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Tests.Content.Types;

public static class Parts
{
    public sealed class Wheel : Component
    {
        public float radius = 1f;
    }
}
