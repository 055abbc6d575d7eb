namespace Brakmoor.Game.Services;

/// <summary>
/// The list state one board class shares between all its components and keeps across lobby visits
/// (held per device, so every headless device has its own).
/// </summary>
public sealed class BoardListState
{
    /// <summary>Text of the last list reply.</summary>
    public string allScores = "";
    public List<PlayerScoreDto> myList = new();
    public readonly ScorePager pager = new();

    /// <summary>The newest download failed (no service, or an error reply); the screen says so.</summary>
    public bool notLoaded;
    /// <summary>Bumped by every download started, so that only the newest reply is drawn.</summary>
    internal int downloads;
}
