using Brakmoor.NetworkService.Client;
using System.Text;

namespace Brakmoor.Game;

// Arrival of a chat line: who sent it and its team come from the server-stamped sender, never from the line.
public sealed partial class MultiplayerChat : INetworkCallbacks
{
    /// <summary>Lines one sender may post at once, and the seconds in which one more is allowed.</summary>
    public const int BurstLines = 3;
    public const float SecondsPerLine = 1.5f;

    private readonly Dictionary<int, (float Tokens, float At)> _allowance = new();

    /// <summary>Senders whose allowance is kept.</summary>
    internal int SendersHeld => _allowance.Count;

    // One who left sends nothing more under that number; kept, every coming and going of a room left an entry.
    public void OnPlayerLeftRoom(NetPlayer player) => _allowance.Remove(player.ActorNumber);

    [RemoteCall]
    public void SendChatRemote(string senderName, string text, int senderTeam, bool isTeamChat, NetMessageInfo info)
    {
        // In a room the server names the sender; offline the line can only be this device's own.
        var sender = info.Sender ?? (Network.InRoom ? null : Network.LocalPlayer);
        if (sender is null && Network.InRoom) return;
        if (!Allowed(sender?.ActorNumber ?? 0)) return;
        var team = sender is not null ? (sender.Get("Team") is int t ? t : 0) : senderTeam;
        var ourTeam = rc ? rc!.ourTeam : GameSettings.ourTeam;
        if (isTeamChat && team != ourTeam) return;
        AddLine(RichText.Strip(sender?.NickName ?? senderName ?? ""), text, team, isTeamChat);
    }

    /// <summary>Adds a line at the top: the text cut to its longest before any tag is removed.</summary>
    public void AddLine(string name, string? text, int team, bool isTeamChat)
    {
        text ??= "";
        if (text.Length > MaxChatLength) text = text[..MaxChatLength];
        var plain = WithoutTags(text);
        messages.Insert(0, new Message
        {
            senderName = name,
            senderTeamColor = team switch { 1 => GameSettings.teamAColor, 2 => GameSettings.teamBColor, _ => GameSettings.HUDColor },
            text = plain,
            isTeamChat = isTeamChat ? "[T]" : "",
            timer = ChatLineSeconds,
        });
        while (messages.Count > Math.Max(0, GameSettings.chatMessagesLimit)) messages.RemoveAt(messages.Count - 1);
        GameSettings.updateChatMessages = true;
    }

    /// <summary>
    /// The line without anything between a "&lt;" and the next "&gt;" on its line, in one pass: a timed pattern fell
    /// back on a busy machine to a strip that keeps tags it does not draw, and the line then showed them.
    /// </summary>
    public static string WithoutTags(string text)
    {
        if (text.IndexOf('<') < 0) return text;
        var sb = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == '<')
            {
                var end = text.IndexOfAny(['>', '\n'], i + 1);
                if (end >= 0 && text[end] == '>')
                {
                    i = end;
                    continue;
                }
            }
            sb.Append(text[i]);
        }
        return sb.ToString();
    }

    /// <summary>A token bucket per sender, refilled with the local clock.</summary>
    private bool Allowed(int actor)
    {
        var now = Time.unscaledTime;
        var (tokens, at) = _allowance.TryGetValue(actor, out var a) ? a : (BurstLines, now);
        tokens = Math.Min(BurstLines, tokens + (now - at) / SecondsPerLine);
        if (tokens < 1f)
        {
            _allowance[actor] = (tokens, now);
            return false;
        }
        _allowance[actor] = (tokens - 1f, now);
        return true;
    }
}
