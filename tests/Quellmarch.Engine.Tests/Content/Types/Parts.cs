/*
 * Groups nested components, which a document names as outer dot inner, such as Parts.Wheel.
 */
using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Tests.Content.Types;

public static class Parts
{
    public sealed class Wheel : Component
    {
        /// <summary>
        /// Starts at 1, so a loaded 0.25 stands out.
        /// </summary>
        public float radius = 1f;
    }

    /// <summary>Holds collections a document cannot write.</summary>
    public sealed class Rack : Component
    {
        public System.Collections.ObjectModel.Collection<int> slots = new();
        public Dictionary<string, int> byName = new();
    }
}
