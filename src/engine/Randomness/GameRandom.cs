using System.Numerics;
using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Randomness;

/// <summary>The current world's global random generator, for game code.</summary>
public static class GameRandom
{
    private static readonly RandomSource Fallback = new(0);

    private static RandomSource Source => World.Current?.Random ?? Fallback;

    /// <summary>Uniform in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => Source.Range(min, max);

    /// <summary>Uniform in [min, max).</summary>
    public static int Range(int min, int max) => Source.Range(min, max);

    /// <summary>Uniform in [0, 1].</summary>
    public static float Value => Source.Value;

    /// <summary>Uniform over the disc of radius 1 around the origin.</summary>
    public static Vector2 InsideUnitCircle => Source.InsideUnitCircle();

    public static void InitState(int seed) => Source.InitState(seed);

    /// <summary>A freshly seeded general-purpose generator.</summary>
    public static System.Random CreateGeneral() => Source.CreateGeneral();
}
