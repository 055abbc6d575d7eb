namespace Brakmoor.Game;

/// <summary>The buy window; enabled by the match controller while it is open.</summary>
public sealed partial class BuyMenu : Behaviour
{
    /// <summary>The section shown: 1 is the secondary weapons.</summary>
    public int buySection;
}
