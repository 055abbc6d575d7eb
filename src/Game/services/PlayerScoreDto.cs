namespace Brakmoor.Game.Services;

/// <summary>One row of a board's list, in the order the service ranks it. The name is kept as received.</summary>
public sealed record PlayerScoreDto(string PlayerName, int score, int Death, int Ban);
