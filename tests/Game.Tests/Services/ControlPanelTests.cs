/*
 * Drives the admin panel component on the rig's device and reads the result back from the real
 * server, to show that bans, popup switches and score changes take effect only with the right key.
 * Act sets the key, runs a panel handler on the device and waits for its requests; Ban or GetText
 * then reads the stored value. The tests also search the device log to make sure that the key is
 * not written there.
 */
using Brakmoor.Game.Services;
using Brakmoor.Leaderboard;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Services;

/// <summary>The admin panel against the real service: only the operator's key makes its writes count.</summary>
public class ControlPanelTests : IAsyncLifetime
{
    private const string WrongKey = "not-the-admin-key-at-all";
    private readonly BoardRig _rig = new();
    private ControlPanelBM _panel = null!;

    public async Task InitializeAsync()
    {
        await _rig.InitializeAsync();
        _rig.Run(() =>
        {
            _panel = new SceneObject("AdminPanel").AddComponent<ControlPanelBM>();
            // The panel works through the rig's all-time board, which is why the tests read their
            // results from that board.
            _panel.hs = _rig.Hg;
        });
        _rig.Settle();
        // Vex starts at 40, so a score test reads 40 after a refused write and 7 after an accepted
        // one.
        Assert.Equal(200, await _rig.Post(BoardKind.AllTime, "insert.php", "Vex", "score", 40, playerKey: "vex-install-key-0123456789"));
    }

    public Task DisposeAsync() => _rig.DisposeAsync();

    /// <summary>
    /// A null key skips SetAdminKey, so the panel keeps the key an earlier call gave it, or has
    /// none if there was no such call. Settling happens after the handler has returned, so its
    /// requests have ended before a test asserts.
    /// </summary>
    private void Act(string? key, Action<ControlPanelBM> handler)
    {
        _rig.Run(() =>
        {
            if (key is not null) _panel.SetAdminKey(key);
            handler(_panel);
        });
        _rig.Settle();
    }

    private string[] LogLines() => _rig.Device.Log.Select(e => e.Message).ToArray();

    private Task<string> Ban(string name) => _rig.GetText(BoardKind.AllTime, "getplayerban.php?player=" + name);

    /// <summary>
    /// The logged text is compared as a prefix, so "HTTP 40" matches a 401 as well as a 403.
    /// </summary>
    [Theory]
    [InlineData(BoardRig.AdminKey, "1", "Update complete!")]
    [InlineData(null, "0", "HTTP 40")]
    [InlineData("", "0", "HTTP 40")]
    [InlineData(WrongKey, "0", "HTTP 40")]
    public async Task A_ban_counts_only_with_the_admin_key(string? key, string banAfter, string logged)
    {
        Act(key, p => { p.nameBan = "Vex"; p.Banla(); });

        Assert.Equal(banAfter, (await Ban("Vex")).Trim());
        Assert.Contains(LogLines(), l => l.StartsWith(logged, StringComparison.Ordinal));
        // Null and empty keys are left out: a null cannot be searched for, and every string
        // contains the empty one.
        if (key is { Length: > 0 }) Assert.DoesNotContain(LogLines(), l => l.Contains(key, StringComparison.Ordinal));
    }

    [Fact]
    public async Task Unban_and_the_popup_switches_go_both_ways()
    {
        // One handler call starts three writes, and Act returns only when they have all ended.
        Act(BoardRig.AdminKey, p => { p.nameBan = "Vex"; p.Banla(); p.Popup1Ac(); p.Popup2Ac(); });
        Assert.Equal(("1", "1", "1"), ((await Ban("Vex")).Trim(), (await Ban("Popup1")).Trim(), (await Ban("Popup2")).Trim()));

        // No key is passed and no name is set, so this also shows that the panel keeps both from
        // the call before.
        Act(null, p => { p.BanAc(); p.Popup1Kapat(); p.Popup2Kapat(); });
        Assert.Equal(("0", "0", "0"), ((await Ban("Vex")).Trim(), (await Ban("Popup1")).Trim(), (await Ban("Popup2")).Trim()));
        Assert.DoesNotContain(LogLines(), l => l.Contains(BoardRig.AdminKey, StringComparison.Ordinal));
    }

    /// <summary>
    /// The right key alone is not enough: "seven" is not a number, so the score stays at 40.
    /// </summary>
    [Theory]
    [InlineData(BoardRig.AdminKey, "7", "7")]
    [InlineData(BoardRig.AdminKey, "seven", "40")]
    [InlineData(BoardRig.AdminKey, "", "40")]
    [InlineData(WrongKey, "7", "40")]
    public async Task A_score_is_overwritten_only_with_the_key_and_a_number(string key, string typed, string scoreAfter)
    {
        Act(key, p => { p.nameS = "Vex"; p.Score = typed; p.PlayerScoreGüncelle(); });

        Assert.Equal(scoreAfter, (await _rig.GetText(BoardKind.AllTime, "getplayerscore.php?player=Vex")).Trim());
        Assert.DoesNotContain(LogLines(), l => l.Contains(key, StringComparison.Ordinal));
    }

    [Fact]
    public void The_key_can_be_forgotten_and_a_copy_does_not_inherit_it()
    {
        _rig.Run(() =>
        {
            _panel.SetAdminKey(BoardRig.AdminKey);
            // The copy is made while the source holds a key, so the two checks after it show that
            // the key neither travels with the clone nor is lost from the source.
            var copy = EngineObject.Instantiate(_panel.gameObject).GetComponent<ControlPanelBM>()!;
            Assert.False(copy.HasAdminKey);
            Assert.True(_panel.HasAdminKey);
            _panel.ForgetAdminKey();
            Assert.False(_panel.HasAdminKey);
        });
    }
}
