/*
 * Keeps one quality index per device into a fixed table; setting a level only moves that index,
 * and the getters look up the row afresh on each read.
 */
namespace Brakmoor.Platform;

/// <summary>One quality level and what it changes on screen.</summary>
public sealed record QualityLevel(string Name, float DrawDistance, int PointLights, float ParticleScale, bool Fog);

/// <summary>The device's quality level: draw distance, the number of point lights and particle density.</summary>
public sealed class QualityState
{
    /// <summary>
    /// Rows are addressed by position, so inserting or reordering one changes what an existing
    /// index means.
    /// </summary>
    public static readonly QualityLevel[] Levels =
    [
        new("Very Low", 60f, 0, 0.25f, false),
        new("Low", 100f, 1, 0.5f, false),
        new("Medium", 160f, 2, 0.75f, true),
        new("High", 250f, 4, 1f, true),
        new("Very High", 400f, 4, 1f, true),
    ];

    /// <summary>
    /// Integer division picks the middle row: 5 / 2 = 2, Medium.
    /// </summary>
    public int level = Levels.Length / 2;
    public QualityLevel Current => Levels[level];
}

public static class QualitySettings
{
    private static readonly DeviceLocal<QualityState> Local = new(() => new QualityState());
    internal static QualityState Of(Device d) => Local.Of(d);

    /// <summary>
    /// Builds a new array per read, in table order, so positions match level indexes.
    /// </summary>
    public static string[] names => QualityState.Levels.Select(l => l.Name).ToArray();
    public static int GetQualityLevel() => Local.Value.level;

    /// <summary>
    /// Clamps to the table: -1 becomes 0, 9 becomes 4.
    /// </summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
        => Local.Value.level = Math.Clamp(index, 0, QualityState.Levels.Length - 1);

    public static QualityLevel current => Local.Value.Current;
    public static int pixelLightCount => current.PointLights;
    public static float drawDistance => current.DrawDistance;
}
