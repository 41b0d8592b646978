using System.Globalization;
using Oche.Desktop.Render;
using Oche.Desktop.Tests.Render;
using Oche.Desktop.Tests.Window;
using Oche.Testing;
using Raylib_cs;

namespace Oche.Desktop.Tests.Fonts;

/// <summary>
/// The fonts as the window loads them, in a hidden window on the test display: every glyph has its
/// place in its atlas, and every big score the games can show draws each of its characters.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BigDigitsTests(XDisplay display)
{
    /// <summary>Every text the big score can show: 0 to 999, and the negative totals of Halve It.</summary>
    private static IEnumerable<string> BigScores() =>
        Enumerable.Range(-999, 999 + 1000).Select(n => n.ToString(CultureInfo.InvariantCulture));

    [Fact]
    public unsafe void Every_big_score_draws_each_of_its_characters_from_the_atlas()
    {
        InHiddenWindow(() =>
        {
            var log = new RecordingLog();
            using var fonts = new FontBook(Path.Combine(AppContext.BaseDirectory, "assets"), log);

            Assert.Empty(log.Errors);
            Assert.Empty(FontBook.Unpacked(fonts.Regular));
            Assert.Empty(FontBook.Unpacked(fonts.Bold));
            Assert.Empty(FontBook.Unpacked(fonts.Digits));
            var texture = fonts.Digits.Texture;
            var missing = BigScores()
                .SelectMany(s => s)
                .Distinct()
                .Where(c => FontBook.GlyphRect(fonts.Digits, c) is not { Width: > 0, Height: > 0 } r
                    || r.X < 0 || r.Y < 0 || r.X + r.Width > texture.Width || r.Y + r.Height > texture.Height)
                .ToList();
            Assert.True(missing.Count == 0, "no place in the digits' atlas for: " + string.Join(" ", missing));

            // drawn, each character leaves ink of its own: "188" is three figures, not "1" and a gap
            foreach (var text in new[] { "88", "186", "180", "99", "-45", "9" })
            {
                var target = Raylib.LoadRenderTexture(1200, 400);
                Raylib.BeginTextureMode(target);
                Raylib.ClearBackground(new Color(0, 0, 0, 0));
                fonts.Draw(fonts.Digits, text, new System.Numerics.Vector2(20, 20), FontBook.DigitsSize, Color.White);
                Raylib.EndTextureMode();
                var image = Raylib.LoadImageFromTexture(target.Texture);
                Assert.Equal(text.Length, InkRuns(image));
                Raylib.UnloadImage(image);
                Raylib.UnloadRenderTexture(target);
            }
            return 0;
        });
    }

    private T InHiddenWindow<T>(Func<T> work) => HiddenWindow.Run(display, work);

    /// <summary>Draws one text control on an empty canvas and gives how light each pixel is (white text on black), 1920 by 1080.</summary>
    private byte[] DrawAlone(Oche.Core.Platform.Ui.Text text) => InHiddenWindow(() =>
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var log = new RecordingLog();
        using var fonts = new FontBook(assets, log);
        using var sprites = new Sprites(assets, log);
        var renderer = new Renderer(fonts, sprites);
        var root = new Oche.Core.Platform.Ui.Panel("Canvas") { Rect = new Oche.Core.Platform.Ui.RectF(0, 0, 1920, 1080), Color = Oche.Core.Platform.Ui.Rgba.Clear };
        root.Add(text);
        var target = Raylib.LoadRenderTexture(1920, 1080);
        renderer.Fit(1920, 1080);
        Raylib.BeginTextureMode(target);
        renderer.Draw(root);
        Raylib.EndTextureMode();
        var ink = Pictures.Colors(target).Select(c => c.R).ToArray();
        Raylib.UnloadRenderTexture(target);
        Assert.Empty(log.Errors);
        return ink;
    });

    [Fact]
    public void A_character_no_font_has_and_a_control_character_draw_as_boxes_never_as_nothing()
    {
        var ink = DrawAlone(new Oche.Core.Platform.Ui.Text("name", "A\u0000B\U0001F3AFC") { Rect = new Oche.Core.Platform.Ui.RectF(100, 100, 1000, 120), FontSize = 80, Bold = true, Align = Oche.Core.Platform.Ui.TextAlign.Left, Color = Oche.Core.Platform.Ui.Rgba.White });
        // A, a box for the NUL, B, a box for the dart emoji, C
        Assert.Equal(5, Runs(ink, 100, 100, 1000, 120));
    }

    [Fact]
    public void A_name_of_ten_thousand_letters_stays_inside_its_place_and_ends_in_an_ellipsis()
    {
        var name = string.Concat(Enumerable.Repeat("MAXIMILIAN", 1000));
        var ink = DrawAlone(new Oche.Core.Platform.Ui.Text("name", name) { Rect = new Oche.Core.Platform.Ui.RectF(200, 300, 400, 60), FontSize = 40, Bold = true, Align = Oche.Core.Platform.Ui.TextAlign.Left, Color = Oche.Core.Platform.Ui.Rgba.White });
        var outside = 0;
        for (var y = 0; y < 1080; y++)
            for (var x = 0; x < 1920; x++)
                if (ink[y * 1920 + x] > 60 && (x < 200 || x >= 600 || y < 300 || y >= 360))
                    outside++;
        Assert.Equal(0, outside);
        // the cut shows: three dots at the end, each a run of its own
        Assert.True(Runs(ink, 540, 300, 60, 60) >= 3, "no ellipsis at the end of the cut name");
    }

    private static int Runs(byte[] ink, int left, int top, int width, int height)
    {
        var runs = 0;
        var inRun = false;
        for (var x = left; x < left + width; x++)
        {
            var column = false;
            for (var y = top; y < top + height && !column; y++)
                column = ink[y * 1920 + x] > 128;
            if (column && !inRun)
                runs++;
            inRun = column;
        }
        return runs;
    }

    /// <summary>How many separate runs of columns with ink a picture holds: one per figure drawn.</summary>
    private static unsafe int InkRuns(Raylib_cs.Image image)
    {
        var colors = Raylib.LoadImageColors(image);
        var runs = 0;
        var inRun = false;
        for (var x = 0; x < image.Width; x++)
        {
            var ink = false;
            for (var y = 0; y < image.Height && !ink; y++)
                ink = colors[y * image.Width + x].A > 128;
            if (ink && !inRun)
                runs++;
            inRun = ink;
        }
        Raylib.UnloadImageColors(colors);
        return runs;
    }
}
