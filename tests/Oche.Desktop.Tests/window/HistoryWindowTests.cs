using Oche.Core.Data;
using Oche.Core.History;
using Oche.Core.Platform.Ui;
using Oche.Desktop.Render;
using Oche.Testing;
using Raylib_cs;
using static Oche.Testing.KeptMatches;

namespace Oche.Desktop.Tests.Window;

/// <summary>
/// The history screen drawn by the window's own renderer, fonts and pictures at the two window sizes:
/// the list of three kept matches, a match opened and a player's trend, each kept as a screenshot, and
/// every text on the match and trend pages, as the window lays it out (shrunk where it does not fit),
/// at least 2.5 % of the window's height.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class HistoryWindowTests(XDisplay display)
{
    private static readonly string Shots = Path.Combine(WindowDriver.RepoRoot(), "TestResults", "screenshots");

    /// <summary>The shots the guide shows, at the guide's size in English; written to docs/images with OCHE_GUIDE_SHOTS=1.</summary>
    private static readonly string[] GuideShots = ["history-match-1280x720", "history-trend-1280x720"];

    private static MemoryHistory ThreeMatches(bool club = false)
    {
        var history = new MemoryHistory(new ManualClock()) { HasClub = club };
        history.Add(Plain(Evening));
        history.Add(TwoLegs(Evening.AddDays(1)));
        history.Add(CricketNine(Evening.AddDays(2)));
        return history;
    }

    private static void Settle(OcheHarness app)
    {
        app.Frame();
        app.AdvanceUntil(() => app.ControllerAs<HistoryController>().Waiting == 0 && app.App.MainThread.IsEmpty, 1, "the history's answers");
        app.Frame();
    }

    /// <summary>The texts of a page that the window draws smaller than the least legible height, with the size drawn.</summary>
    private static List<string> TooSmall(FontBook fonts, Renderer renderer, Control page, int height)
    {
        var least = 0.025f * height;
        var small = new List<string>();
        foreach (var text in page.Descendants().OfType<Text>().Where(t => t.ActiveInHierarchy && t.Value.Length > 0))
        {
            var layout = Renderer.LayOut(fonts, text.Value, text.Bold, text.FontSize * renderer.Scale, text.Rect.Width * renderer.Scale, text.Rect.Height * renderer.Scale);
            if (layout.Size < least - 0.01f || layout.Cut)
                small.Add($"{text.Path} \"{text.Value}\" at {layout.Size:0.0} px{(layout.Cut ? ", cut" : "")}");
        }
        return small;
    }

    private static string Shoot(Renderer renderer, Control root, RenderTexture2D target, string name)
    {
        Raylib.BeginTextureMode(target);
        renderer.Draw(root);
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref image);
        // the texture keeps the alpha of what was blended into it; the window shows the colours alone
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        var path = Path.Combine(Shots, name + "-" + target.Texture.Width + "x" + target.Texture.Height + ".png");
        Assert.True(Raylib.ExportImage(image, path), "could not write " + path);
        Raylib.UnloadImage(image);
        if (GuideShots.Contains(Path.GetFileNameWithoutExtension(path)) && Environment.GetEnvironmentVariable(Journey.GuideVariable) == "1")
        {
            var guide = Path.Combine(WindowDriver.RepoRoot(), "docs", "images", "guide-" + Path.GetFileNameWithoutExtension(path)[..^"-1280x720".Length] + ".png");
            var (code, _) = Command.Run(null, "convert", path, "-strip", "-define", "png:exclude-chunks=date,time", guide);
            Assert.Equal(0, code);
        }
        return path;
    }

    /// <summary>Runs the steps on the history screen in a window of the size, with the renderer and what it logged; gives the problems found.</summary>
    private List<string> Drawn(OcheHarness app, int width, int height, Action<Func<string, string>, Action<string>> steps) =>
        HiddenWindow.Run(display, () =>
        {
            var assets = Path.Combine(AppContext.BaseDirectory, "assets");
            var log = new RecordingLog();
            using var fonts = new FontBook(assets, log);
            using var sprites = new Sprites(assets, log);
            using var renderer = new Renderer(fonts, sprites);
            var target = Raylib.LoadRenderTexture(width, height);
            renderer.Fit(width, height);
            var found = new List<string>();
            steps(name => Shoot(renderer, app.Root, target, name), page => found.AddRange(TooSmall(fonts, renderer, app.Get<Panel>(page), height)));
            Raylib.UnloadRenderTexture(target);
            // no glyph left out of the fonts, no picture missing
            found.AddRange(log.Entries.Where(e => e.Message.Contains("Fonts:", StringComparison.Ordinal) || e.Message.Contains("Sprites:", StringComparison.Ordinal)).Select(e => e.Message));
            found.AddRange(log.Errors.Select(e => e.Message));
            return found;
        }, width, height);

    /// <summary>Shots in English keep their plain names; the other languages' carry the language's index.</summary>
    private static Func<string, string> Named(int language) => name => language == 0 ? name : name + "-lang" + language;

    private static OcheHarness AtHistory(MemoryHistory history, int language = 0)
    {
        Directory.CreateDirectory(Shots);
        var storage = new MemoryStorage();
        storage.Put("gamedata.json", "{\"musicON\":false,\"enumLanguage\":" + language + "}");
        var app = OcheHarness.Start(new HarnessOptions { MemoryHistory = history, Memory = storage });
        app.AdvanceUntil(() => app.Screen == ScreenNumbers.MainMenu, 5, "the main menu");
        app.Click("btnHistory");
        Settle(app);
        return app;
    }

    [Theory]
    [InlineData(1280, 720, 0)]
    [InlineData(1920, 1080, 0)]
    [InlineData(1280, 720, 1)]
    [InlineData(1280, 720, 2)]
    [InlineData(1280, 720, 6)]
    public void The_list_a_match_and_a_players_trend_draw_legibly(int width, int height, int language)
    {
        using var app = AtHistory(ThreeMatches(), language);
        var shoot = Named(language);
        var problems = Drawn(app, width, height, (shot, check) =>
        {
            shot(shoot("history-list"));
            Assert.Equal(3, app.ControllerAs<HistoryController>().matchList.Rows.Count);

            // the two legs, opened on its second leg: the bust and the finish in the visits
            app.Click("rowMatch_1");
            Settle(app);
            app.Click("btnLeg_2");
            shot(shoot("history-match"));
            check("panelMatch");

            app.Click("btnFigurePlayer_1");
            Settle(app);
            Assert.Equal(3, app.ControllerAs<HistoryController>().PlayerMatches.Count);
            shot(shoot("history-trend"));
            check("panelPlayer");
            app.Toggle("toggleMetric_3");
            shot(shoot("history-trend-marks"));
            check("panelPlayer");
        });
        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }

    /// <summary>Eight players with long names, each throwing 180 twice; the first busts on 141 once and then takes it out.</summary>
    private static MatchDetail EightPlayers(DateTime at)
    {
        string[] names = ["ANNA", "BENEDIKT", "CHRISTINE", "DOROTHEA", "EMANUEL", "FRANZISKA", "GREGOR", "HILDEGARD"];
        var visits = new List<(int, (int, int)[])>();
        for (var round = 0; round < 2; round++)
            visits.AddRange(names.Select((_, i) => (i + 1, new[] { T(20), T(20), T(20) })));
        visits.Add((1, [T(20), T(20), T(20)]));
        visits.Add((1, [T(20), T(19), D(12)]));
        return Match(at, "501", GameFamily.X01, 1, true, names, X01Leg(1, 501, 1, 1, [.. visits]));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void A_match_of_eight_players_draws_legibly(int width, int height)
    {
        var history = new MemoryHistory(new ManualClock());
        history.Add(EightPlayers(Evening));
        using var app = AtHistory(history);
        var problems = Drawn(app, width, height, (shot, check) =>
        {
            app.Click("rowMatch_0");
            Settle(app);
            shot("history-match-eight");
            check("panelMatch");
        });
        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }

    [Theory]
    [InlineData(1280, 720, 0)]
    [InlineData(1920, 1080, 0)]
    [InlineData(1280, 720, 1)]
    [InlineData(1280, 720, 5)]
    public void A_clubs_switch_and_leaderboard_draw_legibly(int width, int height, int language)
    {
        using var app = AtHistory(ThreeMatches(club: true), language);
        var shoot = Named(language);
        var problems = Drawn(app, width, height, (shot, check) =>
        {
            shot(shoot("history-club-list"));
            check("panelList");
            app.Click("btnLeaderboard");
            Settle(app);
            app.Toggle("togglePeriod_3");
            Settle(app);
            Assert.Equal(2, app.ControllerAs<HistoryController>().Leaders.Count);
            shot(shoot("history-leaderboard"));
            check("panelLeaderboard");
        });
        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }
}
