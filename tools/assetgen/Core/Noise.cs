namespace Quellmarch.AssetGen.Core;

/// <summary>Hash-based value noise: a pure function of its inputs, so any pixel can be computed on any thread.</summary>
internal static class Noise
{
    public static float Hash(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393) + (uint)(y * 668265263) + (uint)(seed * 144665);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>Smooth value noise in [0, 1], tiling with the given period (in cells).</summary>
    public static float Value(float x, float y, int seed, int period)
    {
        int x0 = (int)MathF.Floor(x);
        int y0 = (int)MathF.Floor(y);
        float fx = x - x0;
        float fy = y - y0;
        float u = fx * fx * (3 - (2 * fx));
        float v = fy * fy * (3 - (2 * fy));
        float a = Hash(Wrap(x0, period), Wrap(y0, period), seed);
        float b = Hash(Wrap(x0 + 1, period), Wrap(y0, period), seed);
        float c = Hash(Wrap(x0, period), Wrap(y0 + 1, period), seed);
        float d = Hash(Wrap(x0 + 1, period), Wrap(y0 + 1, period), seed);
        return a + ((b - a) * u) + ((c - a) * v) + ((a - b - c + d) * u * v);
    }

    /// <summary>Fractal sum of value noise octaves, normalised to [0, 1].</summary>
    public static float Fbm(float x, float y, int seed, int octaves, int period = 1 << 20)
    {
        float sum = 0;
        float amp = 1;
        float total = 0;
        for (int i = 0; i < octaves; i++)
        {
            sum += Value(x, y, seed + (i * 31), period) * amp;
            total += amp;
            amp *= 0.5f;
            x *= 2;
            y *= 2;
            period *= 2;
        }

        return sum / total;
    }

    private static int Wrap(int v, int period) => ((v % period) + period) % period;
}
