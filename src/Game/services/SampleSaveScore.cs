using System.Collections;
using System.Globalization;
using Brakmoor.Platform.UI;

namespace Brakmoor.Game.Services;

/// <summary>
/// A sample score form: a name, a score and a button that inserts a row. It posts as this install, like the
/// boards do, so the service applies the same ownership and score rules as to any player write.
/// </summary>
public sealed class SampleSaveScore : Behaviour
{
    /// <summary>Base address of the scripts, ending in "/"; the default is the local service's all-time board.</summary>
    public string myUrl = "http://127.0.0.1:5080/alltime/";
    public InputField? playerName;
    public InputField? playerScore;
    public Button? saveButton;
    public string insertUrl = "insert.php";
    public string playerExistUrl = "isplayerexist.php";
    public bool isExist;
    public string playerInfo = "";

    public override void Start() => saveButton?.onClick.AddListener(saveScore);

    /// <summary>Inserts the typed name and score; a score that is not an int sends nothing and keeps both texts.</summary>
    public void saveScore()
    {
        var name = playerName?.text ?? "";
        if (!int.TryParse(playerScore?.text ?? "", NumberStyles.Integer, CultureInfo.InvariantCulture, out var score)) return;
        StartCoroutine(Insert(name, score));
        clearMessages();
    }

    public IEnumerator Insert(string player, int score)
    {
        using var req = WebRequest.PostForm(myUrl + insertUrl,
            [
                new KeyValuePair<string, string>("player", player),
                new KeyValuePair<string, string>("score", score.ToString(CultureInfo.InvariantCulture)),
            ])
            .SetHeader(LeaderboardBoard.PlayerKeyHeader, InstallKey.Get(Application.persistentDataPath));
        yield return req.Send();
        Debug.Log(req.isSuccess ? "Form insert complete!" : req.error);
    }

    private void clearMessages()
    {
        if (playerName is not null) playerName.text = "";
        if (playerScore is not null) playerScore.text = "";
    }

    /// <summary>Whether a name has a row; a later empty reply leaves <see cref="isExist"/> as it was.</summary>
    internal IEnumerator getPlayerisExist(string player)
    {
        using var req = WebRequest.Get(myUrl + playerExistUrl + "?player=" + Uri.EscapeDataString(player));
        yield return req.Send();
        if (!req.isSuccess) yield break;
        playerInfo = req.text.Trim();
        if (playerInfo.Length != 0) isExist = true;
    }
}
