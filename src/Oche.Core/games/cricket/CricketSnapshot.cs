using Oche.Core.Data;

namespace Oche.Core.Games.Cricket;

/// <summary>
/// The state a bounce-out puts back: the thrower's score and marks, the closings of the leg, and every
/// player's score, legs won and marks. The turn's dart records and the leg's darts and marks counted are
/// not in it: a bounced dart stays thrown.
/// </summary>
public sealed class CricketSnapshot
{
    public int currentPlayerScore;
    public readonly int[] currentPlayerMark = new int[GameData.CricketTargets];
    public readonly int[] openSegmentCount = new int[GameData.CricketTargets];
    public readonly uint[] playerCurrentScore = new uint[GameData.MaxPlayers];
    public readonly uint[] legWon = new uint[GameData.MaxPlayers];
    public readonly int[,] playerCricketMark = new int[GameData.MaxPlayers, GameData.CricketTargets];
    public readonly int[] cricketOpenSegmentCount = new int[GameData.CricketTargets];

    public void Take(GameData game, int score, int[] currentMark, int[] openSegments)
    {
        currentPlayerScore = score;
        Array.Copy(currentMark, currentPlayerMark, GameData.CricketTargets);
        Array.Copy(openSegments, openSegmentCount, GameData.CricketTargets);
        Array.Copy(game.playerCurrentScore, playerCurrentScore, GameData.MaxPlayers);
        Array.Copy(game.legWon, legWon, GameData.MaxPlayers);
        Array.Copy(game.playerCricketMark, playerCricketMark, playerCricketMark.Length);
        Array.Copy(game.cricketOpenSegmentCount, cricketOpenSegmentCount, GameData.CricketTargets);
    }

    /// <summary>Puts the state back and returns the thrower's score as it was.</summary>
    public int RollBack(GameData game, int[] currentMark, int[] openSegments)
    {
        Array.Copy(currentPlayerMark, currentMark, GameData.CricketTargets);
        Array.Copy(openSegmentCount, openSegments, GameData.CricketTargets);
        Array.Copy(playerCurrentScore, game.playerCurrentScore, GameData.MaxPlayers);
        Array.Copy(legWon, game.legWon, GameData.MaxPlayers);
        Array.Copy(playerCricketMark, game.playerCricketMark, playerCricketMark.Length);
        Array.Copy(cricketOpenSegmentCount, game.cricketOpenSegmentCount, GameData.CricketTargets);
        return currentPlayerScore;
    }
}
