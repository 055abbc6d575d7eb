namespace Brakmoor.Game.Services;

/// <summary>Where the game's web services live; set once by the program at start.</summary>
public static class ServiceAddresses
{
    /// <summary>Base address of the leaderboard service, ending in "/" (the boards are alltime/, daily/, monthly/ under it).</summary>
    public static string LeaderboardBase { get; set; } = "http://127.0.0.1:5080/";
}
