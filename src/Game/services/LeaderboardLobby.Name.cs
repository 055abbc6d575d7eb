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
        nameUnderCheck = name;
        if (!PlayerNameRule.IsValid(name) || hg is null)
        {
            NameFailed = true;
            NameChangeOn();
            return;
        }
        hg.GetPlayerWho(name);
    }

    /// <summary>
    /// After the check: a free name gets its all-time row of 0 kills, and becomes the player's once the
    /// service has given this install the row; a player who took it first in the meantime keeps it.
    /// </summary>
    public void NameChangeOn()
    {
        var name = nameUnderCheck;
        nameUnderCheck = null;
        if (name is null) return;
        if (NameFailed || hg is null)
        {
            Refuse();
            return;
        }
        hg.ClaimName(name, claimed =>
        {
            if (claimed == true) Accept(name);
            else if (claimed == false)
            {
                NameFailed = true;
                Refuse();
            }
        });
    }

    private void Refuse()
    {
        _view.ShowNameResult(refused: true);
        Debug.Log(true);
    }

    private void Accept(string name)
    {
        _view.ShowNameResult(refused: false);
        _view.PlayerName = name;
        PlayerPrefs.SetString(PlayerNameKey, name);
        PlayerPrefs.SetInt(KillSayScoreKey, 0);
        killSayScore = 0;
        _view.NameAccepted(name);
        Debug.Log(false);
    }
}
