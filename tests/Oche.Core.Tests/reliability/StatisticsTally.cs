using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Oche.Core.Data;
using Oche.Core.Games;
using Oche.Core.Games.X01;
using Oche.Testing;

namespace Oche.Core.Tests.Reliability;

/// <summary>
/// The lifetime statistics a stream of play should leave, recomputed from the legs it finished. Each
/// finished leg's figures are read as its winner box first stands: on the X01 screen the registers'
/// scores and darts; on the Cricket screen the scores shown and the leg's darts and marks. The bulls
/// and treble 20s are read from the dart slots of each turn as it ends (a bounced dart reads "BOUNCE
/// OUT" and counts none; a turn an undo reopens is taken off again). A leg left before it was won, or whose finish was taken back, adds nothing;
/// a leg whose finish stands (also one played on) adds its figures once, by the profile's own rules.
/// </summary>
internal sealed class StatisticsTally
{
    private static readonly JsonSerializerOptions Fields = new() { IncludeFields = true };

    private readonly Dictionary<PlayerProfileData, PlayerProfileData> expected = new(ReferenceEqualityComparer.Instance);
    private Leg? leg;
    private int logRead;

    /// <summary>Where the tally's reading of each turn goes, when a stream is traced.</summary>
    public Action<string>? Trace { get; set; }

    private string lastTrace = "";

    /// <summary>The first thing the tally could not read as it expected, or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>Legs added, for the run's summary.</summary>
    public int LegsCounted { get; private set; }

    /// <summary>Legs that ended with nothing added (left before they were won).</summary>
    public int LegsDropped { get; private set; }

    /// <summary>True while the game screen shown is being left: its leg is closed already.</summary>
    public bool Leaving(OcheHarness app) => leg is { Closed: true } && ReferenceEquals(app.Controller, leg.Screen);

    private sealed class Leg(GameScreenController screen)
    {
        public readonly GameScreenController Screen = screen;
        public readonly PlayerProfileData[] Profiles = [.. screen.profile_of_Player];
        public readonly uint[,] Hits = new uint[GameData.MaxPlayers, 3];
        // the hit counter (0 bull, 1 double bull, 2 treble 20, -1 none) each dart of the turn counts
        public readonly int[] TurnHits = [-1, -1, -1];
        public bool TurnShown;
        public int TurnPlayer;
        // the turns counted, the latest on top, for an undo that reopens one
        public readonly Stack<(int Player, int[] Hits)> Committed = new();
        public Finish? Finish;
        public bool Closed;
    }

    /// <summary>A standing finish: who won, and each slot's darts, points and marks of the leg.</summary>
    private sealed record Finish(bool X01, bool Cricket, int Winner, int Team, uint[] Darts, uint[] Points, uint[] Marks);

    /// <summary>Every profile of the registry not seen yet, at its figures now (before it plays in this stream).</summary>
    public void TrackAll(OcheHarness app)
    {
        foreach (var profile in app.Registry.playerRegistryData)
            Track(profile);
    }

    private void Track(PlayerProfileData profile)
    {
        if (!expected.ContainsKey(profile))
            expected[profile] = JsonSerializer.Deserialize<PlayerProfileData>(JsonSerializer.Serialize(profile, Fields), Fields)!;
    }

    /// <summary>Reads the screen after a step of play; never throws (a failure is kept for the stream's check).</summary>
    public void Observe(OcheHarness app)
    {
        try
        {
            ObserveScreen(app);
        }
        catch (Exception e)
        {
            Failure ??= "the tally could not read the screen: " + e.GetType().Name + ": " + e.Message;
        }
    }

    private void ObserveScreen(OcheHarness app)
    {
        if (app.Controller is not GameScreenController screen)
            return;
        if (leg is null || !ReferenceEquals(leg.Screen, screen))
        {
            if (leg is { Closed: false })
                Close();
            Begin(screen);
        }
        var current = leg!;
        if (current.Closed)
            return;
        var texts = new[] { app.TextOf("textDartScore_1"), app.TextOf("textDartScore_2"), app.TextOf("textDartScore_3") };
        var entries = app.Log.Entries;
        var corrected = false;
        var undone = false;
        for (; logRead < entries.Count; logRead++)
        {
            var message = entries[logRead].Message;
            corrected |= message.Contains(" corrected to ", StringComparison.Ordinal);
            if (!message.StartsWith("Undo: ", StringComparison.Ordinal))
                continue;
            undone = corrected = true;
            // a turn reopened by an undo was counted as it passed: its hits come off the leg again
            if (message.Contains("the turn reopens", StringComparison.Ordinal) && current.Committed.TryPop(out var reopened))
            {
                for (var k = 0; k < 3; k++)
                    if (reopened.Hits[k] >= 0)
                        current.Hits[reopened.Player, reopened.Hits[k]]--;
                current.TurnPlayer = reopened.Player;
            }
        }
        if (undone)
        {
            // the turn's slots, scored again without the dart taken back, say what it counts now
            var round = (screen as X01GameController)?.currentRound ?? 0;
            for (var k = 0; k < 3; k++)
                current.TurnHits[k] = HitOf(screen, texts[k], round);
            current.TurnShown = !texts.All(t => t == "---");
            current.TurnPlayer = screen.currentPlayer;
        }
        if (Trace is { } trace)
        {
            var line = $"tally: player {screen.currentPlayer}, darts {string.Join(" | ", texts)}, hits {string.Join(",", current.TurnHits)}";
            if (line != lastTrace)
                trace(lastTrace = line);
        }
        if (texts.All(t => t == "---") || (current.TurnShown && current.TurnPlayer != screen.currentPlayer))
            CommitTurn(current);
        if (!texts.All(t => t == "---"))
        {
            current.TurnShown = true;
            current.TurnPlayer = screen.currentPlayer;
            var round = (screen as X01GameController)?.currentRound ?? 0;
            for (var k = 0; k < 3; k++)
            {
                var hit = HitOf(screen, texts[k], round);
                // a dart shown counts its hit until it bounces out or its turn is scored again after a correction;
                // a miss written over a busting dart's slot leaves that dart's hit counted
                if (hit >= 0 || texts[k] != Missed || corrected)
                    current.TurnHits[k] = hit;
            }
        }
        var box = app.IsShown("WinnerBoxPanel") || app.IsShown("WinnerLegPanel");
        // in play on the leg stays finished as its first finisher left it; later boxes only rank
        if (!screen.isPlayOn)
        {
            if (box && current.Finish is null)
                current.Finish = ReadFinish(app, screen);
            else if (!box)
                current.Finish = null;
        }
    }

    private void Begin(GameScreenController screen)
    {
        leg = new Leg(screen);
        foreach (var profile in leg.Profiles)
            Track(profile);
    }

    /// <summary>
    /// The leg ends by a button (the next leg, the game again, the main menu): what it finished is added,
    /// read before the button is touched. <paramref name="staysHere"/>: the next leg is played on this screen.
    /// </summary>
    public void EndLeg(OcheHarness app, bool staysHere)
    {
        Observe(app);
        if (leg is { Closed: false })
            Close();
        if (staysHere && app.Controller is GameScreenController screen)
            Begin(screen);
    }

    private void Close()
    {
        var closing = leg!;
        CommitTurn(closing);
        closing.Closed = true;
        if (closing.Finish is not { } finish)
        {
            LegsDropped++;
            return;
        }
        LegsCounted++;
        for (var slot = 0; slot < closing.Profiles.Length; slot++)
        {
            var e = expected[closing.Profiles[slot]];
            e.x01_Bull_Shooting += closing.Hits[slot, 0];
            e.x01_DBull_Shooting += closing.Hits[slot, 1];
            e.x01_T20_Shooting += closing.Hits[slot, 2];
            if (!finish.X01 && !finish.Cricket)
                continue;
            var won = finish.Team != 0 ? slot % 2 + 1 == finish.Team : slot == finish.Winner;
            e.gamePlayedTotal++;
            if (won)
                e.gameWonTotal++;
            else
                e.gameLostTota++;
            if (finish.X01)
            {
                e.x01PlayedTotal++;
                // a player who threw no dart counts one
                e.x01TotalDartThrown += Math.Max(1u, finish.Darts[slot]);
                e.x01TotalScore += finish.Points[slot];
                var ppd = e.x01TotalDartThrown == 0 ? 0 : e.x01TotalScore / e.x01TotalDartThrown;
                e.x01_PPD = ppd <= 9 ? 10 : ppd;
                e.x01_Average = 3 * e.x01_PPD;
            }
            else
            {
                e.cricketPlayedTotal++;
                e.cricketTotalDartThrown += finish.Darts[slot];
                e.cricketTotalScore += finish.Points[slot];
                e.cricketTotalMarkEarned += finish.Marks[slot];
                if (e.cricketTotalDartThrown > 0)
                {
                    e.cricketMarkPerDart = (float)e.cricketTotalMarkEarned / e.cricketTotalDartThrown;
                    e.cricketAverageMarkPerRound = e.cricketMarkPerDart * 3;
                }
            }
        }
    }

    private const string Missed = "MISSED";

    /// <summary>The turn's bulls and treble 20s, as its slots showed them, added to the leg.</summary>
    private static void CommitTurn(Leg current)
    {
        if (current.TurnShown)
        {
            for (var k = 0; k < 3; k++)
                if (current.TurnHits[k] >= 0)
                    current.Hits[current.TurnPlayer, current.TurnHits[k]]++;
            current.Committed.Push((current.TurnPlayer, [.. current.TurnHits]));
        }
        current.TurnShown = false;
        Array.Fill(current.TurnHits, -1);
    }

    /// <summary>The hit counter a dart's slot text counts on the X01 screen in this round, or -1.</summary>
    private static int HitOf(GameScreenController screen, string text, int round)
    {
        if (screen is not X01GameController)
            return -1;
        var game = screen.gameData.enumGameName;
        var x01 = GameCatalogue.UsesX01Rules(game);
        var bullRound = x01 || (GameCatalogue.IsHalveIt(game) && round == HalveItRules.LastRound);
        var t20Round = x01 || (GameCatalogue.IsHalveIt(game) && round == 11) || (GameCatalogue.IsShanghai(game) && round == ShanghaiRules.LastRound);
        return text switch
        {
            "SINGLE 25" when bullRound => 0,
            "DOUBLE 25" when bullRound => 1,
            "TRIPLE 20" when t20Round => 2,
            _ => -1,
        };
    }

    private Finish ReadFinish(OcheHarness app, GameScreenController screen)
    {
        var game = app.GameData;
        var players = screen.profile_of_Player.Count;
        var x01Screen = screen is X01GameController;
        var x01 = x01Screen && GameCatalogue.UsesX01Rules(game.enumGameName);
        var cricket = !x01Screen;
        var name = app.IsShown("WinnerBoxPanel") ? app.TextOf("WinningPlayerName") : app.TextOf("LegWinningPlayerName");
        var team = 0;
        if (x01 && game.teamPlay)
            team = name == "TEAM 1" ? 1 : name == "TEAM 2" ? 2 : Fail("a team box names " + name);
        else if (x01 || cricket)
        {
            if (name != game.playerName[screen.currentPlayer])
                Fail($"the winner box names {name}, the finisher is {game.playerName[screen.currentPlayer]}");
        }
        var darts = new uint[players];
        var points = new uint[players];
        var marks = new uint[players];
        for (var slot = 0; slot < players; slot++)
        {
            var shownScore = uint.Parse(app.TextOf("registerPlayerScore_" + (slot + 1)), CultureInfo.InvariantCulture);
            if (x01)
            {
                var figures = app.TextOf("registerFigures_" + (slot + 1));
                darts[slot] = uint.Parse(figures[..figures.IndexOf(' ')], CultureInfo.InvariantCulture);
                points[slot] = (uint)Math.Max(0, GameCatalogue.StartScore(game.enumGameName) - (int)shownScore);
            }
            else if (cricket)
            {
                // the Cricket screen shows the scores; the leg's darts and marks are the leg's own counters
                darts[slot] = (uint)Math.Max(0, game.cricketTotalDartThrown[slot]);
                points[slot] = shownScore;
                marks[slot] = game.totalMarkEarned[slot];
            }
        }
        return new Finish(x01, cricket, screen.currentPlayer, team, darts, points, marks);
    }

    private int Fail(string what)
    {
        Failure ??= what;
        return 0;
    }

    /// <summary>
    /// Compares every profile of the registry, in memory and in its stored file, with the recomputation;
    /// returns the first difference, or null.
    /// </summary>
    public string? Compare(OcheHarness app)
    {
        if (Failure is not null)
            return Failure;
        var registry = app.Registry.playerRegistryData;
        var stored = JsonSerializer.Deserialize<PlayerRegistry>(app.StoredText("/playerregistry.json") ?? "{}", Fields)?.registryData ?? [];
        if (stored.Count != registry.Count)
            return $"the stored registry holds {stored.Count} profiles, the registry {registry.Count}";
        for (var i = 0; i < registry.Count; i++)
        {
            var profile = registry[i];
            if (!expected.TryGetValue(profile, out var want))
                return $"profile {i} ({profile.playerName}) was never seen";
            var (have, wanted, kept) = (StatisticsOf(profile), StatisticsOf(want), StatisticsOf(stored[i]));
            if (have != wanted)
                return $"profile {i} ({profile.playerName}) reads {Difference(have, wanted)}";
            if (kept != have)
                return $"profile {i} ({profile.playerName}) is stored as {Difference(kept, have)}";
        }
        return null;
    }

    private static string StatisticsOf(PlayerProfileData profile)
    {
        var node = JsonSerializer.SerializeToNode(profile, Fields)!.AsObject();
        foreach (var notAStatistic in new[] { "playerName", "nationality", "dominantHand" })
            node.Remove(notAStatistic);
        return node.ToJsonString();
    }

    private static string Difference(string have, string want)
    {
        var (a, b) = (JsonNode.Parse(have)!.AsObject(), JsonNode.Parse(want)!.AsObject());
        return string.Join(", ", a.Where(p => p.Value?.ToJsonString() != b[p.Key]?.ToJsonString()).Select(p => $"{p.Key} {p.Value} (recomputed {b[p.Key]})"));
    }
}
