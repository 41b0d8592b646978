using System.Globalization;
using System.Text;
using Oche.Core.Data;
using Oche.Core.I18n;
using Oche.Core.Platform.Ui;

namespace Oche.Core.Games.X01;

// Drawing the scoreboard.
public sealed partial class X01GameController
{
    public const float DimmedRegisterAlpha = 0.4f;

    private ScoreboardTexts? scoreboard;

    private ScoreboardTexts Scoreboard => scoreboard ??= new ScoreboardTexts(Context.Root);

    /// <summary>
    /// The scoreboard seated for the game as it starts: the registers sized for the players (in team play
    /// grouped under their teams' names), the round shown in the count-up games, and the hints panel
    /// titled for what it gives.
    /// </summary>
    private void SeatScoreboard()
    {
        var game = gameData;
        var teams = game.teamPlay && Players == 4;
        X01GameLayout.SeatPlayers(Context.Root, Players, teams);
        for (var team = 1; team <= 2; team++)
            Scoreboard.teamName[team - 1].Value = GameTexts.Format(Context.Localization, "Game_Team", team);
        var countUp = Rules.PlaysRounds;
        Scoreboard.textRound.Active = countUp;
        Scoreboard.textRoundTarget.Active = countUp;
        ui.textCurrentPlayerName.Rect = ui.textCurrentPlayerName.Rect with { Width = countUp ? 394 : 768 };
        var title = Rules.HintsTitle;
        Scoreboard.textCheckoutTitle.localizedText = new LocalizedText(title);
        Scoreboard.textCheckoutTitle.Value = Localized(title);
    }

    /// <summary>The big score and the registers, after every change of a score or of the player.</summary>
    public override void refreshScreen()
    {
        var game = gameData;
        ui.textCurrentPlayerScore.Value = game.playerCurrentScore[currentPlayer].ToString(CultureInfo.InvariantCulture);
        DrawRegisters(DimmedRegisterAlpha);
        DrawTeams();
        DrawRound();
        if (Rules.ShowsHints)
            dartHintsCalculator();
    }

    private protected override bool LegsShownByTeam => gameData.teamPlay && Players == 4;

    /// <summary>Each team's heading: its legs (both its players hold them) and its points left together.</summary>
    private void DrawTeams()
    {
        if (!LegsShownByTeam)
            return;
        var game = gameData;
        for (var team = 1; team <= 2; team++)
        {
            var (first, second) = TeamPlayRules.Slots(team);
            Scoreboard.teamScore[team - 1].Value = ((long)game.playerCurrentScore[first] + game.playerCurrentScore[second]).ToString(CultureInfo.InvariantCulture);
            Scoreboard.teamLegs[team - 1].Value = GameTexts.Format(Context.Localization, "Game_RegisterLegs", game.legWon[first]);
            var throwing = TeamPlayRules.TeamOf(currentPlayer) == team;
            Scoreboard.teamName[team - 1].Color = throwing ? App.Theme.LightBlue : App.Theme.TextDim;
        }
    }

    /// <summary>The count-up games' round of the rounds their rules play, and the round's target.</summary>
    private void DrawRound()
    {
        if (Rules is not CountUp countUp)
            return;
        var round = Math.Min(currentRound, countUp.LastRound);
        Scoreboard.textRound.Value = GameTexts.Format(Context.Localization, "Game_Round", round, countUp.LastRound);
        Scoreboard.textRoundTarget.Value = countUp.RoundTarget(round);
    }

    /// <summary>
    /// The figures under a register's name: this leg's darts and three-dart average in X01; the points per
    /// round in the count-up games, with the turns halved in Halve It.
    /// </summary>
    private protected override string RegisterFiguresOf(int slot) => Rules.RegisterFigures(slot);

    /// <summary>
    /// A count-up player's rounds in this leg and, where <paramref name="scored"/> is given, those halved
    /// (ended with no dart on the target), read from the leg's record: a player's n-th turn is the game's
    /// n-th round; the open turn counts once it has a dart, and is halved once its three darts are in.
    /// </summary>
    private (int Rounds, int Halved) CountUpRounds(int slot, Func<int, int, int, bool>? scored)
    {
        var turns = LegDarts;
        var first = GameCatalogue.FirstRound(GameIndex);
        int rounds = 0, halved = 0;
        for (var t = 0; t < turns.Count; t++)
        {
            var (player, darts) = turns[t];
            var open = t == turns.Count - 1;
            if (player != slot || (open && darts.Count == 0))
                continue;
            var round = first + rounds;
            rounds++;
            var ended = !open || darts.Count == 3;
            if (scored is not null && ended && !darts.Any(d => d.Kind == "Hit" && scored(round, d.Segment, d.Multiplier)))
                halved++;
        }
        return (rounds, halved);
    }

    /// <summary>Each player's legs still to win and lifetime averages.</summary>
    private protected override string StatisticsText()
    {
        var text = new StringBuilder();
        for (var i = 0; i < Players && i < profile_of_Player.Count; i++)
        {
            var profile = profile_of_Player[i];
            text.Append(GameTexts.Format(Context.Localization, "Stat_X01Line", profile.playerName, (long)gameData.numberOfLeg - gameData.legWon[i], profile.x01_PPD, profile.x01_Average)).Append("\r\n");
        }
        return text.ToString();
    }

    /// <summary>The scoreboard's texts that only the X01 screen has: the teams' headings, the round and the hints panel's title.</summary>
    private sealed class ScoreboardTexts(Control root)
    {
        public readonly Text[] teamName = [root.Get<Text>("registerTeamName_1"), root.Get<Text>("registerTeamName_2")];
        public readonly Text[] teamScore = [root.Get<Text>("registerTeamScore_1"), root.Get<Text>("registerTeamScore_2")];
        public readonly Text[] teamLegs = [root.Get<Text>("registerTeamLegs_1"), root.Get<Text>("registerTeamLegs_2")];
        public readonly Text textRound = root.Get<Text>("textRound");
        public readonly Text textRoundTarget = root.Get<Text>("textRoundTarget");
        public readonly Text textCheckoutTitle = root.Get<Text>("textCheckoutTitle");
    }
}
