using Oche.Core.Data;

namespace Oche.Core.Games;

/// <summary>The slot that throws first in a leg, by the game's rule, and the bull-off that orders the players.</summary>
public static class LegStarters
{
    /// <summary>
    /// The slot from 1 that starts leg <paramref name="leg"/> (from 1). Alternate: slot 1, 2, 3… and round
    /// again; in team play by team (team 1's first player, then team 2's). Bull-off: the order it gave, in
    /// turn (in team play the best of each team, the winner's team first); before a bull-off, slot 1.
    /// </summary>
    public static int StarterSlot(LegStarterRule rule, int leg, int players, bool teamPlay, IReadOnlyList<int> bullOffOrder)
    {
        players = Math.Clamp(players, 1, GameData.MaxPlayers);
        var index = Math.Max(0, leg - 1);
        switch (rule)
        {
            case LegStarterRule.Alternate:
                return teamPlay ? index % 2 + 1 : index % players + 1;
            case LegStarterRule.BullOff:
                var order = teamPlay ? TeamOrder(bullOffOrder) : [.. bullOffOrder.Where(s => s >= 1 && s <= players)];
                return order.Length == 0 ? 1 : order[index % order.Length];
            default:
                return 1;
        }
    }

    // team 1 is slots 1 and 3, team 2 slots 2 and 4: the best player of each team, the better first
    private static int[] TeamOrder(IReadOnlyList<int> order)
    {
        var ofTeams = order.Where(s => s is >= 1 and <= 4).ToList();
        if (ofTeams.Count == 0)
            return [];
        var first = ofTeams[0];
        return ofTeams.FirstOrDefault(s => s % 2 != first % 2) is var other and > 0 ? [first, other] : [first];
    }

    /// <summary>The leg being played, from 1: the legs won so far plus one (a team's leg counts once).</summary>
    public static int LegNumber(GameData game, int players, bool teamPlay)
    {
        if (teamPlay)
            return (int)(game.legWon[0] + game.legWon[1]) + 1;
        long won = 0;
        for (var i = 0; i < Math.Clamp(players, 1, GameData.MaxPlayers); i++)
            won += game.legWon[i];
        return (int)won + 1;
    }

    /// <summary>What a bull-off dart counts: double bull 2, bull 1, anything else (a miss too) 0.</summary>
    public static int BullOffValue(int segment, int multiplier) => segment == 25 ? (multiplier == 2 ? 2 : 1) : 0;
}

/// <summary>
/// A bull-off: each player throws one dart, double bull beats bull beats anything else; players level
/// with each other throw again among themselves, until every place is decided.
/// </summary>
public sealed class BullOff
{
    // the places still to decide, best first: each a group of slots (from 1) level so far
    private readonly List<List<int>> groups;
    private readonly Dictionary<int, int> thrown = [];

    public BullOff(int players)
    {
        groups = [[.. Enumerable.Range(1, Math.Clamp(players, 1, GameData.MaxPlayers))]];
        Round = 1;
        if (groups[0].Count == 1)
            Done = true;
    }

    /// <summary>The round of throws, from 1: a tie starts another.</summary>
    public int Round { get; private set; }

    /// <summary>Every place is decided.</summary>
    public bool Done { get; private set; }

    /// <summary>The slots that throw in this round, in slot order.</summary>
    public IReadOnlyList<int> Throwers => Done ? [] : groups.First(g => g.Count > 1);

    /// <summary>The slot to throw next, or 0 when the bull-off is done.</summary>
    public int Next => Done ? 0 : Throwers.First(s => !thrown.ContainsKey(s));

    /// <summary>What each thrower of this round has thrown so far (2 double bull, 1 bull, 0 anything else).</summary>
    public IReadOnlyDictionary<int, int> Thrown => thrown;

    /// <summary>The slots that were level in the round just ended and throw again, or empty.</summary>
    public IReadOnlyList<int> Tied { get; private set; } = [];

    /// <summary>The order decided, best first (complete once <see cref="Done"/>).</summary>
    public IReadOnlyList<int> Order => [.. groups.SelectMany(g => g)];

    /// <summary>The next thrower's dart. A round that every thrower has thrown splits their places by what they threw.</summary>
    public void Throw(int value)
    {
        if (Done)
            return;
        var group = groups.First(g => g.Count > 1);
        thrown[Next] = value;
        if (thrown.Count < group.Count)
            return;
        var at = groups.IndexOf(group);
        var places = group.GroupBy(s => thrown[s]).OrderByDescending(p => p.Key).Select(p => p.ToList()).ToList();
        groups.RemoveAt(at);
        groups.InsertRange(at, places);
        Tied = places.FirstOrDefault(p => p.Count > 1) ?? [];
        thrown.Clear();
        Round++;
        Done = groups.All(g => g.Count == 1);
    }
}
