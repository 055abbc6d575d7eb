namespace Brakmoor.Platform;

/// <summary>The running device's random numbers, seedable per device.</summary>
public static class Random
{
    private static System.Random R => Device.Current.Rng;

    public static void InitState(int seed) => Device.Current.Reseed(seed);
    public static int seed { get => Device.Current.Seed; set => Device.Current.Reseed(value); }

    /// <summary>An int in [min, max); min when they are equal; for max &lt; min, one in (max, min].</summary>
    public static int Range(int min, int max)
    {
        if (min == max) return min;
        if (max > min) return R.Next(min, max);
        return max + 1 + R.Next(min - max);
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max)
    {
        var t = (float)(R.Next(0, 1 << 24) / (double)((1 << 24) - 1));
        return min + (max - min) * t;
    }

    public static float value => Range(0f, 1f);

    public static Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.sqrMagnitude <= 1f) return v;
            }
        }
    }

    public static Vector3 onUnitSphere
    {
        get
        {
            while (true)
            {
                var v = insideUnitSphere;
                if (v.sqrMagnitude > 1e-6f) return v.normalized;
            }
        }
    }

    public static Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.sqrMagnitude <= 1f) return v;
            }
        }
    }

    public static Quaternion rotation => Quaternion.Euler(Range(0f, 360f), Range(0f, 360f), Range(0f, 360f));
}
