using System.Globalization;
using System.Text;
using System.Text.Json;
using CsCheck;
using Oche.Core.Data;
using Oche.Core.Platform;
using Oche.Core.Platform.Ui;
using Oche.Testing;

namespace Oche.Core.Tests.Reliability;

/// <summary>
/// Long random streams of board codes (all 256 values, several in one frame), button presses, keys and
/// time steps over every game family, one to eight players, team play and computer opponents, all
/// through the app as a player meets it: codes from a board on the simulated radio, buttons by name.
/// After every event: nothing thrown, scores, marks and dart counters within their bounds, legs won
/// never above the legs the game needs, no profile counter lower than before, every stored file parses.
/// OCHE_FUZZ_EVENTS sets the events per family (100,000 by default), OCHE_FUZZ_SEED=random new games on
/// every run instead of the same ones; CsCheck shrinks a failing stream and prints its seed.
/// </summary>
public class GameStreamTests
{
    public static int EventsPerFamily =>
        int.TryParse(Environment.GetEnvironmentVariable("OCHE_FUZZ_EVENTS"), out var events) && events > 0 ? events : 100_000;

    private const int EventsPerRun = 1_000;

    /// <summary>OCHE_FUZZ_SEED=random draws new games on every run; otherwise each run plays the same games.</summary>
    public static bool RandomSeeds => Environment.GetEnvironmentVariable("OCHE_FUZZ_SEED") == "random";

    /// <summary>What one event of a stream does.</summary>
    public enum Kind
    {
        Codes,
        Click,
        Key,
        Step,
    }

    public sealed record Event(Kind Kind, byte[] Codes, int Pick, AppKey Key, double Seconds)
    {
        public override string ToString() => Kind switch
        {
            Kind.Codes => "codes " + Convert.ToHexString(Codes),
            Kind.Click => "click #" + Pick,
            Kind.Key => "key " + Key,
            _ => "step " + Seconds.ToString("R", CultureInfo.InvariantCulture) + " s",
        };
    }

    /// <summary>The game of a stream: its catalogue number, players, team play, computer slots and legs.</summary>
    public sealed record Setup(uint Game, int Players, bool Team, int Bots, uint Legs)
    {
        public override string ToString() => $"game {Game} ({GameCatalogue.DisplayName(Game)}), {Players} players{(Team ? ", teams" : "")}, computer slots {Convert.ToString(Bots, 2)}, {Legs} legs";
    }

    public static readonly (string Family, uint First, uint Last)[] Families =
    [
        ("X01", 1, 4), ("Cricket", 5, 8), ("Medley", 9, 16), ("Halve It", 17, 18), ("Shanghai", 19, 22),
    ];

    public static TheoryData<string> FamilyNames => [.. Families.Select(f => f.Family)];

    /// <summary>Any byte at all, or (twice as often) a dart at a bed of the board, so legs and games are won too.</summary>
    private static readonly Gen<byte> ACode = Gen.Frequency(
        (1, Gen.Byte),
        (2, Gen.Select(Gen.Int[1, 21], Gen.Int[1, 3]).Select((segment, multiplier) =>
            segment == 21 ? Oche.Core.Board.BoardCodes.Encode(25, Math.Min(multiplier, 2)) : Oche.Core.Board.BoardCodes.Encode(segment, multiplier))));

    private static readonly Gen<Event> AnEvent = Gen.Frequency(
        (6, ACode.Array[1, 3].Select(codes => new Event(Kind.Codes, codes, 0, AppKey.Back, 0))),
        (2, Gen.Int[0, 1000].Select(pick => new Event(Kind.Click, [], pick, AppKey.Back, 0))),
        // Back (the quit question, or leaving the game) is rarer than the keys of play, so games get to their end
        (2, Gen.Frequency((1, Gen.Const(AppKey.Back)), (4, Gen.Const(AppKey.Miss)), (4, Gen.Const(AppKey.BounceOut)), (6, Gen.Const(AppKey.NextPlayer)))
            .Select(key => new Event(Kind.Key, [], 0, key, 0))),
        (4, Gen.Double[0.01, 3.0].Select(seconds => new Event(Kind.Step, [], 0, AppKey.Back, seconds))));

    private static Gen<Setup> SetupOf(uint first, uint last) =>
        Gen.Select(Gen.UInt[first, last], Gen.Int[1, 8], Gen.Bool, Gen.Int[0, 255], Gen.OneOf(1u, 2u, 3u))
            .Select((game, players, team, bots, legs) =>
            {
                var teams = team && game <= 4;
                return new Setup(game, teams ? 4 : players, teams, bots, legs);
            });

    [Theory]
    [MemberData(nameof(FamilyNames))]
    public void A_long_random_stream_never_breaks_a_game(string family)
    {
        long events = 0, connected = 0, games = 0;
        var family0 = Array.FindIndex(Families, f => f.Family == family);
        void Run(string? seed, int iter) =>
            Generator(family).Sample((setup, stream) =>
            {
                var linked = PlayOrShrink(setup, stream);
                Interlocked.Add(ref events, stream.Length);
                Interlocked.Add(ref connected, linked);
                Interlocked.Increment(ref games);
            }, seed: seed, iter: iter, threads: seed is null ? Math.Max(1, Environment.ProcessorCount / 4) : 1,
            print: s => s.Item1 + "; " + s.Item2.Length + " events: " + string.Join(", ", s.Item2));
        if (RandomSeeds)
        {
            while (events < EventsPerFamily)
                Run(null, (int)Math.Max(1, (EventsPerFamily - events) / EventsPerRun));
        }
        else
        {
            // the same games every run: game n of a family from its own fixed seed
            var next = -1;
            Parallel.For(0, Math.Max(1, Environment.ProcessorCount / 4), _ =>
            {
                while (Interlocked.Read(ref events) < EventsPerFamily)
                    Run(new PCG((uint)(family0 * 1_000_000 + Interlocked.Increment(ref next)), 2026).ToString(), 1);
            });
        }
        Console.WriteLine($"{family}: {events} random events in {games} games ({connected} with the board connected), every check held");
        // the streams reach the game: most events find the board connected
        Assert.True(connected > events / 2, $"{connected} of {events} events had the board connected");
    }

    /// <summary>The games and streams of a family.</summary>
    internal static Gen<(Setup, Event[])> Generator(string family)
    {
        var (_, first, last) = Families.Single(f => f.Family == family);
        return Gen.Select(SetupOf(first, last), AnEvent.Array[1, EventsPerRun * 2]);
    }

    private static int shrunk;

    /// <summary>
    /// Plays the stream; the first stream that fails is cut down to a short one that still fails (the
    /// shortest failing start, then every event that can go), printed as a regression case.
    /// </summary>
    private static long PlayOrShrink(Setup setup, Event[] stream)
    {
        try
        {
            return Play(setup, stream);
        }
        catch (StreamCheckException) when (Interlocked.Exchange(ref shrunk, 1) == 0)
        {
            var cut = Shrink(setup, stream);
            string failure;
            try
            {
                Play(setup, cut);
                failure = "(passes when cut)";
            }
            catch (StreamCheckException e)
            {
                failure = e.Message;
            }
            throw new StreamCheckException($"{setup}: {failure}; cut to {cut.Count} events: {Case(setup, cut)}");
        }
    }

    internal static List<Event> Shrink(Setup setup, Event[] stream)
    {
        bool Fails(List<Event> events)
        {
            try
            {
                Play(setup, events);
                return false;
            }
            catch (StreamCheckException)
            {
                return true;
            }
        }
        var list = stream.ToList();
        int low = 1, high = list.Count;
        while (low < high)
        {
            var middle = (low + high) / 2;
            if (Fails(list.Take(middle).ToList()))
                high = middle;
            else
                low = middle + 1;
        }
        list = [.. list.Take(low)];
        for (var before = 0; before != list.Count;)
        {
            before = list.Count;
            for (var chunk = list.Count / 2; chunk >= 1; chunk /= 2)
                for (var i = 0; i + chunk <= list.Count;)
                {
                    var without = list.Take(i).Concat(list.Skip(i + chunk)).ToList();
                    if (without.Count > 0 && Fails(without))
                        list = without;
                    else
                        i += chunk;
                }
        }
        return list;
    }

    /// <summary>A stream as C# for a regression test.</summary>
    private static string Case(Setup setup, List<Event> events) =>
        $"new Setup({setup.Game}, {setup.Players}, {(setup.Team ? "true" : "false")}, 0b{Convert.ToString(setup.Bots, 2)}, {setup.Legs}), [" +
        string.Join(", ", events.Select(e => e.Kind switch
        {
            Kind.Codes => "Codes(0x" + string.Join(", 0x", e.Codes.Select(c => c.ToString("X2", CultureInfo.InvariantCulture))) + ")",
            Kind.Click => "Click(" + e.Pick + ")",
            Kind.Key => "Key(AppKey." + e.Key + ")",
            _ => "Step(" + e.Seconds.ToString("R", CultureInfo.InvariantCulture) + ")",
        })) + "]";

    internal static Event Codes(params byte[] codes) => new(Kind.Codes, codes, 0, AppKey.Back, 0);

    internal static Event Click(int pick) => new(Kind.Click, [], pick, AppKey.Back, 0);

    internal static Event Key(AppKey key) => new(Kind.Key, [], 0, key, 0);

    internal static Event Step(double seconds) => new(Kind.Step, [], 0, AppKey.Back, seconds);

    /// <summary>Plays the stream on a fresh app; throws at the first event after which a check fails.</summary>
    internal static long Play(Setup setup, IReadOnlyList<Event> stream, Action<string>? trace = null)
    {
        long linked = 0;
        using var app = OcheHarness.Start(new HarnessOptions { UseRadio = true, FrameSeconds = 1.0 / 32 });
        var board = app.Radio.Add(new SimulatedBoard("Vantrel1", "AA:00:00:00:00:99", -40) { AdvertiseEvery = 0.5 });
        app.AdvanceUntil(() => app.Screen == ScreenNumbers.MainMenu, 12, "the main menu");
        Prepare(app, setup);
        var counters = Counters(app);
        var codesSent = 0L;
        var correctionsSeen = 0;
        for (var i = 0; i < stream.Count; i++)
        {
            if (app.Screen is not (ScreenNumbers.X01Game or ScreenNumbers.CricketGame))
                Enter(app);
            var e = stream[i];
            if (board.IsConnected)
                linked++;
            try
            {
                switch (e.Kind)
                {
                    case Kind.Codes:
                        foreach (var code in e.Codes)
                            board.Notify(code);
                        codesSent += e.Codes.Length;
                        app.Advance(app.Radio.CallbackDelay);
                        break;
                    case Kind.Click:
                        // the quit question is asked by the Back key, rarely, so games get to their end
                        var buttons = app.Root.Descendants().OfType<Button>().Where(b => b.ActiveInHierarchy && b.Interactable && b.Name != "btnBack").ToList();
                        if (buttons.Count > 0)
                        {
                            trace?.Invoke("click " + buttons[e.Pick % buttons.Count].Name);
                            buttons[e.Pick % buttons.Count].Click();
                        }
                        app.Frame();
                        break;
                    case Kind.Key:
                        app.Controller?.OnKey(e.Key);
                        app.Frame();
                        break;
                    default:
                        app.Advance(e.Seconds);
                        break;
                }
                trace?.Invoke($"after {e}: screen {app.Screen}, legs won {string.Join(",", app.GameData.legWon)}, score {app.GameData.playerCurrentScore[0]}");
                var corrections = app.Log.Entries.Count(l => l.Message.Contains(" corrected to ", StringComparison.Ordinal));
                Check(app, setup, counters, codesSent, i + 1, corrected: corrections > correctionsSeen);
                correctionsSeen = corrections;
            }
            catch (Exception failure) when (failure is not StreamCheckException)
            {
                throw new StreamCheckException($"event {i} ({e}) on screen {app.Screen}: {failure.GetType().Name}: {failure.Message}", failure);
            }
        }
        return linked;
    }

    private sealed class StreamCheckException(string message, Exception? inner = null) : Exception(message, inner);

    /// <summary>The game set up in the record as GAME SETUP leaves it, started with PREVIOUS GAME.</summary>
    private static void Prepare(OcheHarness app, Setup setup)
    {
        var data = app.SetupData;
        var (type, option) = GameCatalogue.TypeAndOption(setup.Game)!.Value;
        data.submitGameSelection(type, option);
        data.submitNumOfPlayer((uint)setup.Players);
        if (setup.Team)
            data.submitTeamPlay(true);
        data.submitNumOfLeg(setup.Legs);
        for (var slot = 0; slot < setup.Players; slot++)
        {
            var profile = (setup.Bots & (1 << slot)) != 0 ? slot % 3 : 3 + slot;
            data.submitIndexOfPlayerRegistry((uint)slot, profile);
            data.submitPlayerName((uint)slot, app.Registry.playerRegistryData[profile].playerName);
        }
        Enter(app);
    }

    private static void Enter(OcheHarness app)
    {
        if (app.Screen != ScreenNumbers.MainMenu)
        {
            app.App.Screens.Open(ScreenNumbers.MainMenu);
            app.Advance(0.1);
        }
        if (!app.IsShown("panelQuickPlay"))
            app.Click("btnQuickPlay");
        app.Click("btnPrevious");
        app.Advance(0.1);
        if (app.Screen is not (ScreenNumbers.X01Game or ScreenNumbers.CricketGame))
            throw new StreamCheckException("PREVIOUS GAME did not open a game screen: " + app.Log.Errors.LastOrDefault()?.Message);
    }

    private static readonly string[] CounterNames =
    [
        nameof(PlayerProfileData.gamePlayedTotal), nameof(PlayerProfileData.gameWonTotal), nameof(PlayerProfileData.gameLostTota),
        nameof(PlayerProfileData.x01PlayedTotal), nameof(PlayerProfileData.cricketPlayedTotal), nameof(PlayerProfileData.medleyPlayedTotal),
        nameof(PlayerProfileData.x01TotalDartThrown), nameof(PlayerProfileData.x01TotalScore), nameof(PlayerProfileData.x01_Bull_Shooting),
        nameof(PlayerProfileData.x01_DBull_Shooting), nameof(PlayerProfileData.x01_T20_Shooting), nameof(PlayerProfileData.cricketTotalDartThrown),
        nameof(PlayerProfileData.cricketTotalScore),
    ];

    private static uint[][] Counters(OcheHarness app) =>
    [
        .. app.Registry.playerRegistryData.Select(p => new[]
        {
            p.gamePlayedTotal, p.gameWonTotal, p.gameLostTota, p.x01PlayedTotal, p.cricketPlayedTotal, p.medleyPlayedTotal,
            p.x01TotalDartThrown, p.x01TotalScore, p.x01_Bull_Shooting, p.x01_DBull_Shooting, p.x01_T20_Shooting,
            p.cricketTotalDartThrown, p.cricketTotalScore,
        }),
    ];

    /// <summary>The hit counters a dart correction may take back: the corrected dart counted, the right one did not.</summary>
    private static readonly HashSet<string> HitCounters =
        [nameof(PlayerProfileData.x01_Bull_Shooting), nameof(PlayerProfileData.x01_DBull_Shooting), nameof(PlayerProfileData.x01_T20_Shooting)];

    private static void Check(OcheHarness app, Setup setup, uint[][] counters, long codesSent, int events, bool corrected)
    {
        var game = app.GameData;
        var players = (int)Math.Min(game.numberOfPlayer, GameData.MaxPlayers);
        // darts of the board, of the keys and of computer opponents (three a turn at most, one turn a frame at most)
        var dartBound = (uint)(codesSent + 3L * events + 3L * (long)(app.Clock.Now * 32) + 3);
        for (var p = 0; p < players; p++)
        {
            Require(game.legWon[p] <= game.numberOfLeg, $"player {p} has won {game.legWon[p]} legs of a game of {game.numberOfLeg}");
            Require(game.totalDartThrown_X01[p] <= dartBound && game.totalDartThrown_Cricket[p] <= dartBound,
                $"player {p} has thrown {game.totalDartThrown_X01[p]} / {game.totalDartThrown_Cricket[p]} darts");
            Require(game.totalMarkEarned[p] <= 9 * dartBound, $"player {p} has {game.totalMarkEarned[p]} marks");
            if (app.Screen == ScreenNumbers.X01Game && GameCatalogue.UsesX01Rules(game.enumGameName) && !game.handicapEnabled)
                Require(game.playerCurrentScore[p] <= GameCatalogue.StartScore(game.enumGameName),
                    $"player {p} has {game.playerCurrentScore[p]} points in a game from {GameCatalogue.StartScore(game.enumGameName)}");
            else
                Require(game.playerCurrentScore[p] <= 60 * dartBound, $"player {p} has {game.playerCurrentScore[p]} points");
            if (app.Screen == ScreenNumbers.CricketGame)
                for (var t = 0; t < GameData.CricketTargets; t++)
                    // 3 closes a target for its player, 4 marks a target every player has closed
                    Require(game.playerCricketMark[p, t] is >= 0 and <= 4, $"player {p} has {game.playerCricketMark[p, t]} marks on target {t}");
        }
        for (var t = 0; t < GameData.CricketTargets; t++)
            Require(game.cricketOpenSegmentCount[t] >= 0 && game.cricketOpenSegmentCount[t] <= GameData.MaxPlayers,
                $"target {t} counted as closed by {game.cricketOpenSegmentCount[t]} players");

        var now = Counters(app);
        Require(now.Length >= counters.Length, "profiles went missing from the registry");
        for (var profile = 0; profile < counters.Length; profile++)
            for (var c = 0; c < CounterNames.Length; c++)
            {
                // a corrected turn is scored again: its hits (three darts at most) stand as if the board had reported the right darts
                var takenBack = corrected && HitCounters.Contains(CounterNames[c]) && counters[profile][c] - now[profile][c] <= 3;
                Require(now[profile][c] >= counters[profile][c] || takenBack,
                    $"profile {profile}'s {CounterNames[c]} went down from {counters[profile][c]} to {now[profile][c]}");
                counters[profile][c] = now[profile][c];
            }

        foreach (var file in new[] { "/gamedata.json", "/favorite_game.json", "/playerregistry.json" })
        {
            var text = app.StoredText(file) ?? throw new StreamCheckException(file + " is missing");
            try
            {
                JsonDocument.Parse(Encoding.UTF8.GetBytes(text)).Dispose();
            }
            catch (JsonException e)
            {
                throw new StreamCheckException(file + " does not parse: " + e.Message);
            }
        }
        _ = setup;
    }

    private static void Require(bool holds, string what)
    {
        if (!holds)
            throw new StreamCheckException(what);
    }
}
