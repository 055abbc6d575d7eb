/*
 * Holds the game's version text, compiled into the code that uses it.
 */
namespace Brakmoor.Game;

public static class GameInfo
{
    public const string GameVersion = "v2.7.7";
}
