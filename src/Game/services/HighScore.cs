/*
 * Points the shared board client at the all-time scripts and reads the two popup switches, which
 * are stored as player rows, handing each result to the lobby controller.
 */
using System.Collections;

namespace Brakmoor.Game.Services;

/// <summary>The all-time board. Besides the player rows it reads the two popup switch rows.</summary>
public sealed class HighScore : LeaderboardBoard
{
    private static readonly DeviceLocal<BoardListState> _state = new(() => new BoardListState());

    protected override string BoardPath => "alltime";
    public override BoardListState State => _state.Value;

    public void GetPopup1(string name) => StartCoroutine(Popup1(name));
    public void GetPopup2(string name) => StartCoroutine(Popup2(name));
    public void GetPop1Ban(string name) => StartCoroutine(getPopup1Ban(name));
    public void GetPop2Ban(string name) => StartCoroutine(getPopup2Ban(name));

    /// <summary>
    /// An empty successful reply means no such row, and only then does Popup1Who run; a failed
    /// request changes nothing, so an error never passes for a missing row.
    /// </summary>
    public IEnumerator Popup1(string player) => ExistenceCheck(player, exists =>
    {
        if (cm is null) return;
        cm.Popup1 = exists;
        if (!exists) cm.Popup1Who();
    });

    public IEnumerator Popup2(string player) => ExistenceCheck(player, exists =>
    {
        if (cm is null) return;
        cm.Popup2 = exists;
        if (!exists) cm.Popup2Who();
    });

    /// <summary>
    /// The switch is the row's ban value, trimmed, so "1\n" arrives as "1"; after a failed read
    /// Popup1how keeps its value.
    /// </summary>
    public IEnumerator getPopup1Ban(string player) => ReadValue(getplayerban, player, text =>
    {
        if (cm is null) return;
        cm.Popup1how = text;
        cm.BanPopup1();
    });

    public IEnumerator getPopup2Ban(string player) => ReadValue(getplayerban, player, text =>
    {
        if (cm is null) return;
        cm.Popup2How = text;
        cm.BanPopup2();
    });
}
