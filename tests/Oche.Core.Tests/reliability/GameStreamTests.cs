using System.Globalization;
using System.Text;
using System.Text.Json;
using CsCheck;
using Oche.Core.Data;
using Oche.Core.Platform;
using Oche.Core.Games;
using Oche.Core.Platform.Ui;
using Oche.Core.Players;
using Oche.Testing;

namespace Oche.Core.Tests.Reliability;

/// <summary>
/// Long random streams of board codes (all 256 values, several in one frame), button presses, keys,
/// corrections of a dart, bounce-outs, players deleted on the players screen between games, and time
/// steps over every game family, one to eight players, team play and computer opponents, all through
/// the app as a player meets it: codes from a board on the simulated radio, buttons by name. After
/// every event: nothing thrown, scores, marks and dart counters within their bounds, legs won never
/// above the legs the game needs, every stored file parses. At the end of each stream the game is left
/// by the quit question, and every profile's lifetime statistics, in memory and stored, equal a
/// recomputation from the legs the stream finished (<see cref="StatisticsTally"/>).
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
        Correct,
        Delete,
        Aim,
    }

    public sealed record Event(Kind Kind, byte[] Codes, int Pick, AppKey Key, double Seconds)
    {
        public override string ToString() => Kind switch
        {
            Kind.Codes => "codes " + Convert.ToHexString(Codes),
            Kind.Click => "click #" + Pick,
            Kind.Key => "key " + Key,
            Kind.Correct => "correct dart " + (Pick + 1) + " with " + Convert.ToHexString(Codes),
            Kind.Delete => "delete #" + Pick,
            Kind.Aim => "aimed dart #" + Pick,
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

    /// <summary>A dart at a bed of the board.</summary>
    private static readonly Gen<byte> ADart = Gen.Select(Gen.Int[1, 21], Gen.Int[1, 3]).Select((segment, multiplier) =>
        segment == 21 ? Oche.Core.Board.BoardCodes.Encode(25, Math.Min(multiplier, 2)) : Oche.Core.Board.BoardCodes.Encode(segment, multiplier));

    /// <summary>
    /// Any byte at all, or (twice as often) a dart at a bed of the board, so legs and games are won too,
    /// or one of the board's keys (next player, missed, bounce-out).
    /// </summary>
    private static readonly Gen<byte> ACode = Gen.Frequency(
        (2, Gen.Byte),
        (4, ADart),
        (1, Gen.OneOf(Gen.Const((byte)101), Gen.Const((byte)102), Gen.Const((byte)103))));

    private static readonly Gen<Event> AnEvent = Gen.Frequency(
        (600, ACode.Array[1, 3].Select(codes => new Event(Kind.Codes, codes, 0, AppKey.Back, 0))),
        (200, Gen.Int[0, 1000].Select(pick => new Event(Kind.Click, [], pick, AppKey.Back, 0))),
        // Back (the quit question, or leaving the game) is rarer than the keys of play, so games get to their end
        (200, Gen.Frequency((1, Gen.Const(AppKey.Back)), (12, Gen.Const(AppKey.Miss)), (12, Gen.Const(AppKey.BounceOut)), (18, Gen.Const(AppKey.NextPlayer)))
            .Select(key => new Event(Kind.Key, [], 0, key, 0))),
        (400, Gen.Double[0.01, 3.0].Select(seconds => new Event(Kind.Step, [], 0, AppKey.Back, seconds))),
        // a dart slot touched, then the board's dart (or its missed key) that replaces it
        (100, Gen.Select(Gen.Int[0, 2], Gen.Frequency((6, ADart), (1, Gen.Const((byte)102))))
            .Select((slot, code) => new Event(Kind.Correct, [code], slot, AppKey.Back, 0))),
        // what a good player does: the next player once the turn is over, else a dart at the finish the X01 score
        // shown allows, or at a Cricket target, so legs are won often
        (900, Gen.Int[0, 1000].Select(pick => new Event(Kind.Aim, [], pick, AppKey.Back, 0))),
        // a player deleted on the players screen: a few times a stream, between games
        (3, Gen.Int[0, 1000].Select(pick => new Event(Kind.Delete, [], pick, AppKey.Back, 0))));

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
        long events = 0, connected = 0, games = 0, legsCounted = 0, legsLeft = 0, deletes = 0, corrections = 0;
        var family0 = Array.FindIndex(Families, f => f.Family == family);
        void Run(string? seed, int iter) =>
            Generator(family).Sample((setup, stream) =>
            {
                var played = PlayOrShrink(setup, stream);
                Interlocked.Add(ref events, stream.Length);
                Interlocked.Add(ref connected, played.Linked);
                Interlocked.Add(ref legsCounted, played.LegsCounted);
                Interlocked.Add(ref legsLeft, played.LegsLeft);
                Interlocked.Add(ref deletes, played.Deletes);
                Interlocked.Add(ref corrections, played.Corrections);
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
        Console.WriteLine($"{family}: {events} random events in {games} streams ({connected} with the board connected), {legsCounted} legs finished and "
            + $"{legsLeft} left unfinished, {deletes} players deleted, {corrections} darts corrected; every check held, and every profile equals its recomputation");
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
    private static Played PlayOrShrink(Setup setup, Event[] stream)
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
            Kind.Correct => "Correct(" + e.Pick + ", 0x" + e.Codes[0].ToString("X2", CultureInfo.InvariantCulture) + ")",
            Kind.Delete => "Delete(" + e.Pick + ")",
            Kind.Aim => "Aim(" + e.Pick + ")",
            _ => "Step(" + e.Seconds.ToString("R", CultureInfo.InvariantCulture) + ")",
        })) + "]";

    internal static Event Codes(params byte[] codes) => new(Kind.Codes, codes, 0, AppKey.Back, 0);

    internal static Event Click(int pick) => new(Kind.Click, [], pick, AppKey.Back, 0);

    internal static Event Key(AppKey key) => new(Kind.Key, [], 0, key, 0);

    internal static Event Step(double seconds) => new(Kind.Step, [], 0, AppKey.Back, seconds);

    internal static Event Correct(int slot, byte code) => new(Kind.Correct, [code], slot, AppKey.Back, 0);

    internal static Event Delete(int pick) => new(Kind.Delete, [], pick, AppKey.Back, 0);

    internal static Event Aim(int pick) => new(Kind.Aim, [], pick, AppKey.Back, 0);

    /// <summary>What a stream did: events with the board connected, legs finished and left, players deleted, darts corrected.</summary>
    internal sealed record Played(long Linked, int LegsCounted, int LegsLeft, int Deletes, int Corrections);

    /// <summary>
    /// Plays the stream on a fresh app; throws at the first event after which a check fails, and at the end
    /// when the profiles' lifetime statistics differ from a recomputation from the legs finished.
    /// </summary>
    internal static Played Play(Setup setup, IReadOnlyList<Event> stream, Action<string>? trace = null)
    {
        long linked = 0;
        using var app = OcheHarness.Start(new HarnessOptions { UseRadio = true, FrameSeconds = 1.0 / 32 });
        var board = app.Radio.Add(new SimulatedBoard("Vantrel1", "AA:00:00:00:00:99", -40) { AdvertiseEvery = 0.5 });
        app.AdvanceUntil(() => app.Screen == ScreenNumbers.MainMenu, 12, "the main menu");
        var play = new Player(app, board, setup);
        play.Tally.Trace = trace;
        play.Enter();
        var codesSent = 0L;
        var logShown = 0;
        for (var i = 0; i < stream.Count; i++)
        {
            if (app.Screen is not (ScreenNumbers.X01Game or ScreenNumbers.CricketGame))
                play.Enter();
            var e = stream[i];
            if (board.IsConnected)
                linked++;
            try
            {
                switch (e.Kind)
                {
                    case Kind.Codes:
                        foreach (var code in e.Codes)
                            play.Notify(code);
                        codesSent += e.Codes.Length;
                        play.Advance(app.Radio.CallbackDelay);
                        break;
                    case Kind.Click:
                        // the quit question is asked by the Back key, rarely, so games get to their end
                        var buttons = app.Root.Descendants().OfType<Button>().Where(b => b.ActiveInHierarchy && b.Interactable && b.Name != "btnBack").ToList();
                        if (buttons.Count > 0)
                        {
                            trace?.Invoke("click " + buttons[e.Pick % buttons.Count].Name);
                            play.Click(buttons[e.Pick % buttons.Count]);
                        }
                        play.Frame();
                        break;
                    case Kind.Key:
                        app.Controller?.OnKey(e.Key);
                        play.Observe();
                        play.Frame();
                        break;
                    case Kind.Correct:
                        if (app.Root.Find("dartScore_" + (e.Pick + 1)) is Button slot && slot.ActiveInHierarchy && slot.Interactable)
                            play.Click(slot);
                        play.Notify(e.Codes[0]);
                        codesSent++;
                        play.Advance(app.Radio.CallbackDelay);
                        break;
                    case Kind.Delete:
                        play.DeleteAPlayer(e.Pick);
                        break;
                    case Kind.Aim:
                        // a good player passes the turn once it is over, and otherwise throws at the finish or a target
                        if (app.Root.Find("btnNextPlayer") is Button next && next.ActiveInHierarchy && next.Interactable)
                        {
                            play.Click(next);
                            play.Frame();
                            break;
                        }
                        play.Notify(AimedDart(app, e.Pick));
                        codesSent++;
                        play.Advance(app.Radio.CallbackDelay);
                        break;
                    default:
                        play.Advance(e.Seconds);
                        break;
                }
                if (trace is not null)
                    for (; logShown < app.Log.Entries.Count; logShown++)
                        trace("  log: " + app.Log.Entries[logShown].Message);
                trace?.Invoke($"after {e}: screen {app.Screen}, legs won {string.Join(",", app.GameData.legWon)}, scores {string.Join(",", app.GameData.playerCurrentScore)}"
                    + (app.Controller is Oche.Core.Games.GameScreenController game
                        ? $", player {game.currentPlayer}, darts {string.Join(" | ", Enumerable.Range(1, 3).Select(k => app.TextOf("textDartScore_" + k)))}"
                        : ""));
                Check(app, codesSent, i + 1);
                if (play.Tally.Failure is { } failure)
                    throw new StreamCheckException(failure);
            }
            catch (Exception failure) when (failure is not StreamCheckException)
            {
                throw new StreamCheckException($"event {i} ({e}) on screen {app.Screen}: {failure.GetType().Name}: {failure.Message}", failure);
            }
        }
        try
        {
            play.LeaveGame();
        }
        catch (Exception failure) when (failure is not StreamCheckException)
        {
            throw new StreamCheckException($"leaving the game at the end: {failure.GetType().Name}: {failure.Message}", failure);
        }
        if (play.Tally.Compare(app) is { } difference)
            throw new StreamCheckException($"after {stream.Count} events ({play.Tally.LegsCounted} legs finished, {play.Tally.LegsDropped} left): {difference}");
        var corrections = app.Log.Entries.Count(l => l.Message.Contains(" corrected to ", StringComparison.Ordinal));
        return new Played(linked, play.Tally.LegsCounted, play.Tally.LegsDropped, play.Deletes, corrections);
    }

    /// <summary>
    /// Plays the events of a stream on the app, and shows the tally every step: after each board code
    /// (a step of its own on the main thread, even when several come in one frame), each touch and each frame.
    /// </summary>
    private sealed class Player(OcheHarness app, SimulatedBoard board, Setup setup)
    {
        public readonly StatisticsTally Tally = new();

        private readonly TaskScope observer = app.App.Scheduler.CreateScope("statistics tally");
        // the stream's game is seated before its first start and again after a player is deleted
        private bool reseat = true;
        private int extraPlayers;

        /// <summary>Players deleted on the players screen.</summary>
        public int Deletes { get; private set; }

        public void Observe() => Tally.Observe(app);

        /// <summary>A board code, and the tally's look right after the app has handled it.</summary>
        public void Notify(byte code)
        {
            board.Notify(code);
            // the radio hands the code over after its callback delay; the look queued now runs right after it
            observer.After(app.Radio.CallbackDelay, Observe);
        }

        public void Frame()
        {
            app.Frame();
            Observe();
        }

        /// <summary>
        /// Whole frames, as the harness runs them; a timed task that falls due inside a frame (a computer
        /// opponent's dart, a code from the board) gets a frame of its own at its time, so the tally sees
        /// what each one did even when two fall into one frame.
        /// </summary>
        public void Advance(double seconds)
        {
            var frames = Math.Max(1, (int)Math.Ceiling(seconds / app.Options.FrameSeconds - 1e-9));
            for (var i = 0; i < frames; i++)
            {
                var end = app.Clock.Now + app.Options.FrameSeconds;
                while (app.App.Scheduler.NextDue() is double due && due > app.Clock.Now && due < end - 1e-9)
                {
                    app.Clock.Advance(due - app.Clock.Now);
                    Frame();
                }
                app.Clock.Advance(end - app.Clock.Now);
                Frame();
            }
        }

        /// <summary>Touches a button; one that ends the leg (the next leg, the game again, the main menu) closes it in the tally first.</summary>
        public void Click(Button button)
        {
            if (app.Controller is GameScreenController && !Tally.Leaving(app) && button.Name is "btnPlayNextLeg" or "btnPlayAgain" or "btnMainMenu" or "btnMainMenu2")
            {
                var game = app.GameData.enumGameName;
                var staysHere = button.Name switch
                {
                    "btnPlayNextLeg" => !GameCatalogue.IsMedley(game),
                    "btnPlayAgain" => GameCatalogue.GameScreen(game) == app.Screen,
                    _ => false,
                };
                Tally.EndLeg(app, staysHere);
            }
            button.Click();
            Observe();
        }

        /// <summary>The game set up in the record as GAME SETUP leaves it, and started with PREVIOUS GAME.</summary>
        public void Enter()
        {
            if (app.Screen != ScreenNumbers.MainMenu)
            {
                app.App.Screens.Open(ScreenNumbers.MainMenu);
                Advance(0.1);
            }
            if (reseat)
                Seat();
            Tally.TrackAll(app);
            if (!app.IsShown("panelQuickPlay"))
                app.Click("btnQuickPlay");
            app.Click("btnPrevious");
            Advance(0.1);
            if (app.Screen is not (ScreenNumbers.X01Game or ScreenNumbers.CricketGame))
                throw new StreamCheckException("PREVIOUS GAME did not open a game screen: " + app.Log.Errors.LastOrDefault()?.Message);
        }

        /// <summary>The stream's game in the setup record, its human seats on the registry's human players as it now holds them.</summary>
        private void Seat()
        {
            reseat = false;
            var data = app.SetupData;
            var registry = app.Registry;
            var (type, option) = GameCatalogue.TypeAndOption(setup.Game)!.Value;
            data.submitGameSelection(type, option);
            data.submitNumOfPlayer((uint)setup.Players);
            if (setup.Team)
                data.submitTeamPlay(true);
            data.submitNumOfLeg(setup.Legs);
            var humans = Enumerable.Range(0, setup.Players).Count(slot => (setup.Bots & (1 << slot)) == 0);
            // deleted players are made up for with new ones, so every human seat has a player of its own
            while (registry.playerRegistryData.Count - 3 < humans)
                registry.addRecord(new PlayerProfileData("EXTRA " + ++extraPlayers));
            var human = 3;
            for (var slot = 0; slot < setup.Players; slot++)
            {
                var profile = (setup.Bots & (1 << slot)) != 0 ? slot % 3 : human++;
                data.submitIndexOfPlayerRegistry((uint)slot, profile);
                data.submitPlayerName((uint)slot, registry.playerRegistryData[profile].playerName);
            }
        }

        /// <summary>Leaves a game screen as a player does: the quit question's main menu (a winner box's leg stays won).</summary>
        public void LeaveGame()
        {
            if (app.Controller is GameScreenController && !Tally.Leaving(app))
            {
                // Back closes what lies over the game first (a panel, a dart chosen for correction), then asks
                for (var i = 0; i < 5 && !app.IsShown("QuitGamePanel"); i++)
                {
                    app.Controller.OnKey(AppKey.Back);
                    Observe();
                }
                Click(app.Get<Button>("btnMainMenu2"));
            }
            for (var i = 0; i < 200 && app.Screen != ScreenNumbers.MainMenu; i++)
                Advance(app.Options.FrameSeconds);
            if (app.Screen != ScreenNumbers.MainMenu)
                app.App.Screens.Open(ScreenNumbers.MainMenu);
            Advance(0.1);
        }

        /// <summary>
        /// Between games: the players screen, a human player chosen and DELETE pressed (and confirmed where
        /// the screen asks), then back to the main menu. The next game seats the players the registry still holds.
        /// </summary>
        public void DeleteAPlayer(int pick)
        {
            LeaveGame();
            app.Click("btnProfile");
            Frame();
            var humans = app.Registry.playerRegistryData.Count - 3;
            if (humans > 0 && app.Root.Find(ProfileListController.RowName(3 + pick % humans)) is Button row && row.Click())
            {
                Frame();
                var before = app.Registry.playerRegistryData.Count;
                app.Click("btnDeletePlayer");
                if (app.Root.Find("btnDeleteConfirm") is Button confirm && confirm.ActiveInHierarchy)
                    confirm.Click();
                Frame();
                Deletes += before - app.Registry.playerRegistryData.Count;
            }
            app.App.Screens.Open(ScreenNumbers.MainMenu);
            Advance(0.1);
            reseat = true;
        }
    }

    /// <summary>
    /// The dart a good player throws now: on the X01 screen the finish of the score shown (single out) or
    /// else a treble 20; on the Cricket screen a treble of one of the leg's targets, or the double bull.
    /// </summary>
    private static byte AimedDart(OcheHarness app, int pick)
    {
        static byte Dart(int segment, int multiplier) => Oche.Core.Board.BoardCodes.Encode(segment, multiplier);
        if (app.Controller is Oche.Core.Games.Cricket.CricketGameController cricket)
        {
            var targets = Oche.Core.Games.Cricket.CricketRules.IsRandom(cricket.gameData.enumGameName) ? cricket.randomMapping : [20, 19, 18, 17, 16, 15, 25];
            var target = targets[pick % targets.Length];
            return target == 25 ? Dart(25, 2) : Dart(target, 3);
        }
        if (!int.TryParse(app.TextOf("textCurrentPlayerScore"), NumberStyles.None, CultureInfo.InvariantCulture, out var score))
            return Dart(20, 3);
        return score switch
        {
            >= 1 and <= 20 => Dart(score, 1),
            25 => Dart(25, 1),
            50 => Dart(25, 2),
            <= 40 when score % 2 == 0 => Dart(score / 2, 2),
            <= 60 when score % 3 == 0 => Dart(score / 3, 3),
            > 60 when pick % 4 == 0 => Dart(25, 2),
            > 20 and < 60 => Dart(score - 20 is var rest && rest <= 20 ? rest : 20, 1),
            _ => Dart(20, 3),
        };
    }

    private sealed class StreamCheckException(string message, Exception? inner = null) : Exception(message, inner);

    private static void Check(OcheHarness app, long codesSent, int events)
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
        if (app.Controller is GameScreenController screen)
        {
            // one box at a time (a count-up game's last turn opens its next-player box with the winner box, as ever),
            // and the turn's phase says whether a winner box stands
            var boxes = new[] { "nextPlayerMessageBox", "WinnerLegPanel", "WinnerBoxPanel" }.Where(app.IsShown).ToList();
            Require(boxes.Count <= (GameCatalogue.IsCountUp(game.enumGameName) ? 2 : 1), "boxes shown at once: " + string.Join(", ", boxes));
            var winnerBox = app.IsShown("WinnerLegPanel") || app.IsShown("WinnerBoxPanel");
            Require(screen.Phase == TurnPhase.Leaving || winnerBox == (screen.Phase == TurnPhase.WinnerBox),
                $"the phase is {screen.Phase} with {(winnerBox ? "a" : "no")} winner box shown");
        }
        for (var t = 0; t < GameData.CricketTargets; t++)
            Require(game.cricketOpenSegmentCount[t] >= 0 && game.cricketOpenSegmentCount[t] <= GameData.MaxPlayers,
                $"target {t} counted as closed by {game.cricketOpenSegmentCount[t]} players");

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
    }

    private static void Require(bool holds, string what)
    {
        if (!holds)
            throw new StreamCheckException(what);
    }
}
