/*
 * Builds the form from bare scene objects, points it at the rig's all-time board and presses its
 * button as a player would. The rig must be started first, since the form needs the service's
 * address, and it must settle after the press before the stored score and the fields are read.
 */
using Brakmoor.Game.Services;
using Brakmoor.Leaderboard;
using Brakmoor.Platform;
using Brakmoor.Platform.UI;

namespace Brakmoor.Game.Tests.Services;

/// <summary>The sample form against the real service: it inserts as this install and clears its fields.</summary>
public class SampleSaveScoreTests : IAsyncLifetime
{
    private readonly BoardRig _rig = new();
    private SampleSaveScore _form = null!;

    public async Task InitializeAsync()
    {
        await _rig.InitializeAsync();
        _rig.Run(() =>
        {
            var go = new SceneObject("ScoreForm");
            _form = go.AddComponent<SampleSaveScore>();
            _form.myUrl = _rig.Service.BoardAddress(BoardKind.AllTime).ToString();
            _form.playerName = new SceneObject("Name", go.transform).AddComponent<InputField>();
            _form.playerScore = new SceneObject("Score", go.transform).AddComponent<InputField>();
            _form.saveButton = new SceneObject("Save", go.transform).AddComponent<Button>();
        });
        // Lets the new component run its first frames before a test presses the button.
        _rig.Settle();
    }

    public Task DisposeAsync() => _rig.DisposeAsync();

    /// <summary>
    /// Text that is no number still sends an insert, with score 0, but both fields keep what was
    /// typed.
    /// </summary>
    [Theory]
    [InlineData("12", "12", "", "Form insert complete!")]
    [InlineData("twelve", "0", "twelve", null)]
    public async Task The_button_inserts_a_parsed_score_and_clears_the_fields(string typed, string stored, string scoreTextAfter, string? logged)
    {
        _rig.Run(() =>
        {
            _form.playerName!.text = "Quill";
            _form.playerScore!.text = typed;
            _form.saveButton!.onClick.Invoke();
        });
        _rig.Settle();

        Assert.Equal(stored, (await _rig.GetText(BoardKind.AllTime, "getplayerscore.php?player=Quill")).Trim());
        Assert.Equal(scoreTextAfter, _form.playerScore!.text);
        Assert.Equal(scoreTextAfter.Length == 0 ? "" : "Quill", _form.playerName!.text);
        // A null expectation leaves the log unchecked.
        if (logged is not null) Assert.Contains(_rig.Device.Log, e => e.Message == logged);
    }
}
