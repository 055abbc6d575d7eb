namespace Brakmoor.Game.Services;

/// <summary>The board of the month's kills; the service empties it when the month ends.</summary>
public sealed class HighScoreMont : LeaderboardBoard
{
    private static readonly DeviceLocal<BoardListState> _state = new(() => new BoardListState());

    protected override string BoardPath => "monthly";
    public override BoardListState State => _state.Value;

    protected override void AfterBanRead(string text, string player) => Debug.Log(text + "Ban" + player);
}
