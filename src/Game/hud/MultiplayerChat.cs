namespace Brakmoor.Game;

public enum ChatState { None = 0, All = 1, Team = 2 }

/// <summary>The window of chat, kill feed, spectator button and round banners.</summary>
public sealed partial class MultiplayerChat : Behaviour
{
    public ChatState chatState;
}
