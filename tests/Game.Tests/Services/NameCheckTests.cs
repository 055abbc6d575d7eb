/*
 * Drives the lobby's name change against a running leaderboard service, through a rig that owns
 * the service, the device and a recording view. A test fills the view's input, starts the change
 * on the device and lets the rig settle before it looks at anything. The outcome is then read in
 * three places: the view's events in order, the stored preferences and the board's own list.
 */
using Brakmoor.Platform;
using Brakmoor.Game.Services;
using Brakmoor.Leaderboard;

namespace Brakmoor.Game.Tests.Services;

public class NameCheckTests : IAsyncLifetime
{
    private readonly BoardRig _rig = new();

    public Task InitializeAsync() => _rig.InitializeAsync();
    public Task DisposeAsync() => _rig.DisposeAsync();

    /// <summary>
    /// Besides the stored name, the cases cover a comma, an outer blank, a reserved word, an empty
    /// name, one of 25 characters where 24 is the longest, and invisible or combining characters.
    /// </summary>
    [Theory]
    [InlineData("Taken")]
    [InlineData("a,b")]
    [InlineData(" Padded")]
    [InlineData("popup1")]
    [InlineData("")]
    [InlineData("ThisNameIsFarTooLongToFit")]
    [InlineData("Taken\u200B")]
    [InlineData("\u202EnekaT")]
    [InlineData("Re\u0301mi")]
    public async Task A_taken_or_invalid_name_is_refused_and_nothing_is_stored(string name)
    {
        // The row is written under a key of its own, so the name belongs to another install.
        Assert.Equal(200, await _rig.Post(BoardKind.AllTime, "insert.php", "Taken", "score", 3, new string('t', 32)));
        _rig.View.PlayerName = "Gamer12345";
        _rig.View.NameInputText = name;

        _rig.Run(() => _rig.Lobby.NameChange());
        _rig.Settle();

        Assert.True(_rig.Lobby.NameFailed);
        Assert.Equal(["hide-name-result", "name-refused"], _rig.View.Events);
        Assert.Equal("Gamer12345", _rig.View.PlayerName);
        // A refusal must leave no saved name, or the next start could take it up.
        Assert.False(_rig.Run(() => PlayerPrefs.HasKey(LeaderboardLobby.PlayerNameKey)));
        Assert.Equal("Taken,3,0,0;", await _rig.GetText(BoardKind.AllTime, "select.php"));
    }

    [Theory]
    [InlineData("New Rook")]
    [InlineData("a&b#c+d=é")]
    public async Task A_free_name_becomes_the_players_with_a_new_row(string name)
    {
        _rig.View.PlayerName = "Gamer12345";
        _rig.View.NameInputText = name;
        // A nonzero score beforehand makes the reset to 0 visible; a new name starts with an empty
        // row.
        _rig.Run(() => PlayerPrefs.SetInt(LeaderboardLobby.KillSayScoreKey, 12));

        _rig.Run(() => _rig.Lobby.NameChange());
        _rig.Settle();

        Assert.False(_rig.Lobby.NameFailed);
        Assert.Equal(["hide-name-result", "name-accepted", "name:" + name], _rig.View.Events);
        Assert.Equal(name, _rig.View.PlayerName);
        Assert.Equal(name, _rig.Run(() => PlayerPrefs.GetString(LeaderboardLobby.PlayerNameKey)));
        Assert.Equal(0, _rig.Run(() => PlayerPrefs.GetInt(LeaderboardLobby.KillSayScoreKey)));
        Assert.Equal(name + ",0,0,0;", await _rig.GetText(BoardKind.AllTime, "select.php"));

        // The row is now this install's own, so the same name is taken at the next check.
        _rig.View.Events.Clear();
        _rig.Run(() => _rig.Lobby.NameChange());
        _rig.Settle();
        Assert.Equal(["hide-name-result", "name-refused"], _rig.View.Events);
    }

    [Fact]
    public async Task A_name_another_install_claims_after_the_check_stays_theirs()
    {
        _rig.View.PlayerName = "Gamer12345";
        _rig.View.NameInputText = "Sneak";
        // The check found the name free; another install's insert lands before ours.
        Assert.Equal(200, await _rig.Post(BoardKind.AllTime, "insert.php", "Sneak", "score", 0, new string('t', 32)));
        // Sets the state a successful check leaves behind and enters at the second step, so no
        // hide-name-result event is expected.
        _rig.Lobby.nameUnderCheck = "Sneak";
        _rig.Lobby.NameFailed = false;

        _rig.Run(() => _rig.Lobby.NameChangeOn());
        _rig.Settle();

        Assert.True(_rig.Lobby.NameFailed);
        Assert.Equal(["name-refused"], _rig.View.Events);
        Assert.Equal("Gamer12345", _rig.View.PlayerName);
        Assert.False(_rig.Run(() => PlayerPrefs.HasKey(LeaderboardLobby.PlayerNameKey)));
    }

    /// <summary>A check that gets no answer takes no name and shows no result, whatever kept the answer away.</summary>
    [Theory]
    [InlineData("http://127.0.0.1:1/alltime/")]
    [InlineData("ftp://127.0.0.1/alltime/")]
    public void A_name_check_that_reaches_no_service_takes_no_name(string boardUrl)
    {
        _rig.View.PlayerName = "Gamer12345";
        _rig.View.NameInputText = "Free Name";
        // The two addresses fail differently: one names a port to connect to, the other a scheme
        // that is not HTTP.
        _rig.Run(() => _rig.Hg.myUrl = boardUrl);

        _rig.Run(() => _rig.Lobby.NameChange());
        _rig.Settle();

        // Neither accepted nor refused: the old result is hidden and nothing replaces it.
        Assert.Equal(["hide-name-result"], _rig.View.Events);
        Assert.Equal("Gamer12345", _rig.View.PlayerName);
        Assert.False(_rig.Run(() => PlayerPrefs.HasKey(LeaderboardLobby.PlayerNameKey)));
    }
}
