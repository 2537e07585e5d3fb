using System.Numerics;
using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Physics;

/// <summary>
/// Queries and the layer matrix of the current world's physics. Queries return colliders in the order
/// they were registered (enabled); with no world running they find nothing.
/// </summary>
public static class Physics2D
{
    public const int AllLayers = -1;

    private static PhysicsWorld? Current => World.Current?.Physics;

    /// <summary>Stops (or, with <paramref name="ignore"/> false, restarts) contacts between two layers.</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) =>
        Current?.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        Current?.GetIgnoreLayerCollision(layerA, layerB) ?? false;

    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = AllLayers) =>
        Current?.OverlapCircle(point, radius, layerMask);

    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = AllLayers) =>
        Current?.OverlapCircleAll(point, radius, layerMask) ?? [];

    /// <summary>Every overlapping collider into <paramref name="results"/> (cleared first); the count found.</summary>
    public static int OverlapCircle(Vector2 point, float radius, List<Collider2D>? results, int layerMask = AllLayers)
    {
        results?.Clear();
        return Current?.OverlapCircle(point, radius, results, layerMask) ?? 0;
    }

    public static int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[]? results, int layerMask = AllLayers) =>
        Current?.OverlapCircleNonAlloc(point, radius, results, layerMask) ?? 0;
}
