namespace Brakmoor.Game.Content.Maps;

/// <summary>Value noise that repeats every <c>period</c> lattice cells, so textures made from it tile without seams.</summary>
internal static class Noise
{
    private static float Lattice(int x, int y, int period, int seed)
    {
        x = ((x % period) + period) % period;
        y = ((y % period) + period) % period;
        var h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }

    /// <summary>Smooth noise in 0..1 at (u, v) in 0..1 of the tile, on a lattice of <paramref name="period"/> cells.</summary>
    public static float Value(float u, float v, int period, int seed)
    {
        var x = u * period;
        var y = v * period;
        var ix = (int)MathF.Floor(x);
        var iy = (int)MathF.Floor(y);
        var fx = x - ix;
        var fy = y - iy;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        var a = Lattice(ix, iy, period, seed);
        var b = Lattice(ix + 1, iy, period, seed);
        var c = Lattice(ix, iy + 1, period, seed);
        var d = Lattice(ix + 1, iy + 1, period, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Octaves of <see cref="Value"/>, each twice as fine and half as strong; 0..1.</summary>
    public static float Fbm(float u, float v, int period, int octaves, int seed)
    {
        float sum = 0f, amp = 1f, norm = 0f;
        for (var o = 0; o < octaves; o++)
        {
            sum += Value(u, v, period << o, seed + o * 31) * amp;
            norm += amp;
            amp *= 0.5f;
        }
        return sum / norm;
    }

    /// <summary>A per-cell random number in 0..1 (for bricks, planks and tiles).</summary>
    public static float Cell(int x, int y, int seed) => Lattice(x, y, int.MaxValue, seed);
}
