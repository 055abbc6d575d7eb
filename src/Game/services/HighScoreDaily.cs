namespace Brakmoor.Game.Services;

/// <summary>The board of the day's kills; the service empties it when the day ends.</summary>
public sealed class HighScoreDaily : LeaderboardBoard
{
    private static readonly DeviceLocal<BoardListState> _state = new(() => new BoardListState());

    protected override string BoardPath => "daily";
    public override BoardListState State => _state.Value;

    protected override void AfterBanRead(string text, string player) => Debug.Log(text + "Ban" + player);
}
