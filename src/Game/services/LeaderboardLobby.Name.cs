using Brakmoor.Leaderboard;

namespace Brakmoor.Game.Services;

public sealed partial class LeaderboardLobby
{
    /// <summary>
    /// Checks the typed name. A name the service would refuse (see <see cref="PlayerNameRule"/>) is refused here
    /// without asking, since the service reports such names as free.
    /// </summary>
    public void NameChange()
    {
        var name = _view.NameInputText;
        _view.HideNameResult();
        _nameUnderCheck = name;
        if (!PlayerNameRule.IsValid(name) || hg is null)
        {
            NameFailed = true;
            NameChangeOn();
            return;
        }
        hg.GetPlayerWho(name);
    }

    /// <summary>After the check: a free name becomes the player's, with a new all-time row of 0 kills.</summary>
    public void NameChangeOn()
    {
        var name = _nameUnderCheck;
        _nameUnderCheck = null;
        if (name is null) return;
        if (NameFailed)
        {
            _view.ShowNameResult(refused: true);
            Debug.Log(true);
            return;
        }
        _view.ShowNameResult(refused: false);
        _view.PlayerName = name;
        PlayerPrefs.SetString(PlayerNameKey, name);
        PlayerPrefs.SetInt(KillSayScoreKey, 0);
        killSayScore = 0;
        hg?.InScore(name, 0);
        _view.NameAccepted(name);
        Debug.Log(false);
    }
}
