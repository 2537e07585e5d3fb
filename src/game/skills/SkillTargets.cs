using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Physics;

namespace Quellmarch.Game.Skills;

/// <summary>
/// The circle searches of the skills on the layer "enemy", into one reused buffer so a cast allocates
/// nothing. A search's results are valid until the next search on the same thread.
/// </summary>
internal static class SkillTargets
{
    [ThreadStatic]
    private static Collider2D[]? found;

    [ThreadStatic]
    private static float[]? distances;

    public const string EnemyLayer = "enemy";

    public static readonly int EnemyMask = Layers.GetMask(EnemyLayer);

    /// <summary>The colliders of the last search; the first <c>count</c> entries are set.</summary>
    public static Collider2D[] Found => found ??= new Collider2D[64];

    /// <summary>Every collider on the layer "enemy" within <paramref name="radius"/> of <paramref name="centre"/>, planar.</summary>
    public static int Search(Vector3 centre, float radius)
    {
        Vector2 point = new(centre.X, centre.Y);
        int count = Physics2D.OverlapCircleNonAlloc(point, radius, Found, EnemyMask);
        while (count == found!.Length)
        {
            found = new Collider2D[found.Length * 2];
            count = Physics2D.OverlapCircleNonAlloc(point, radius, found, EnemyMask);
        }

        return count;
    }

    /// <summary>Orders the first <paramref name="count"/> results by planar distance from <paramref name="from"/>, nearest first.</summary>
    public static void SortByDistance(int count, Vector3 from)
    {
        if (distances is null || distances.Length < Found.Length)
        {
            distances = new float[Found.Length];
        }

        for (int i = 0; i < count; i++)
        {
            distances[i] = PlanarDistanceSquared(found![i].Transform.Position, from);
        }

        Array.Sort(distances, found!, 0, count);
    }

    public static float PlanarDistanceSquared(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X;
        float dy = a.Y - b.Y;
        return (dx * dx) + (dy * dy);
    }

    /// <summary>Lets go of the references the last search left behind.</summary>
    public static void Release(int count) => Array.Clear(Found, 0, count);
}
