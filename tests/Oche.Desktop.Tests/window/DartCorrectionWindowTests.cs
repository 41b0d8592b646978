/*
 * Checks dart correction in X01 from the outside: two treble 20s are thrown, the second slot is
 * touched, and a click on another bed replaces that dart. Log lines tell when a step has been
 * taken in, and screenshots taken after them show whether the slot's outline is there. PixelAt
 * links the two worlds by turning a canvas point into a window pixel and reading its colour, so
 * the outline can be tested at both window sizes with the same layout coordinates.
 */
using System.Globalization;
using Oche.Core.App;
using Oche.Core.Games.X01;
using Oche.Core.Platform.Ui;

namespace Oche.Desktop.Tests.Window;

/// <summary>Correcting a dart in the real window: the slot touched shows its outline, a bed of the virtual board replaces the dart.</summary>
public sealed class DartCorrectionWindowTests(XDisplay display) : IClassFixture<XDisplay>, IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly string dataHome = Directory.CreateTempSubdirectory("oche-correct-").FullName;

    /// <summary>The colour of the window pixel under a point of the reference canvas, as red, green and blue.</summary>
    private static (int R, int G, int B) PixelAt(string shot, (int Width, int Height) size, float x, float y)
    {
        // The canvas keeps its proportions and is centred, so the smaller ratio decides and the
        // rest becomes margins. A window twice as wide and three times as high as the canvas gets
        // scale 2, no side margin, and half a canvas height above and below.
        var scale = Math.Min(size.Width / Control.CanvasWidth, size.Height / Control.CanvasHeight);
        var left = (size.Width - Control.CanvasWidth * scale) / 2;
        var top = (size.Height - Control.CanvasHeight * scale) / 2;
        var px = ((int)(left + x * scale)).ToString(CultureInfo.InvariantCulture);
        var py = ((int)(top + y * scale)).ToString(CultureInfo.InvariantCulture);
        // ImageMagick gives colour channels from 0 to 1, so they are multiplied by 255 and cut to
        // whole numbers, printed as red,green,blue for the split below.
        var (_, output) = Command.Run(null, "convert", shot, "-format", "%[fx:int(255*p{" + px + "," + py + "}.r)],%[fx:int(255*p{" + px + "," + py + "}.g)],%[fx:int(255*p{" + px + "," + py + "}.b)]", "info:");
        var parts = output.Trim().Split(',').Select(p => int.Parse(p, CultureInfo.InvariantCulture)).ToArray();
        return (parts[0], parts[1], parts[2]);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void A_touched_slot_is_outlined_and_a_bed_of_the_virtual_board_corrects_its_dart(int width, int height)
    {
        var folder = Path.Combine(dataHome, "Oche");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "gamedata.json"), "{\"musicON\":false}");
        using var app = AppProcess.Start(display, dataHome);
        app.WaitForLine("Opening screen 1 (MainMenu)", Patience);
        var window = new WindowDriver(display, app);
        window.Resize(width, height);
        var menu = MainMenuLayout.Build();
        window.Click(menu, "btnQuickPlay");
        window.Settle();
        window.Click(menu, "btnQuick301");
        app.WaitForLine("Opening screen 4 (X01Game)", Patience);
        app.WaitForLine("Subscribed to Service", TimeSpan.FromSeconds(10));

        var layout = X01GameLayout.Build();
        var board = layout.Get<Oche.Core.Board.BoardView>("boardVirtual");
        var rect = board.ScreenRect;
        var (cx, cy) = (rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        // Straight up from the centre at 0.6 of the radius is the treble 20; Y grows downwards,
        // hence the minus.
        window.ClickCanvas(cx, cy - board.BoardRadius * 0.6f);
        app.WaitForLine("Dart Handler : segment=20 multiplier=3", TimeSpan.FromSeconds(10));
        window.ClickCanvas(cx, cy - board.BoardRadius * 0.6f);
        // The first dart has already logged this very line, so the second is recognised by a count
        // of two.
        app.WaitFor(() => app.Lines.Count(l => l.Contains("Dart Handler : segment=20 multiplier=3", StringComparison.Ordinal)) == 2, TimeSpan.FromSeconds(10), "two darts");

        window.Click(layout, "dartScore_2");
        app.WaitForLine("Correcting dart 2", TimeSpan.FromSeconds(10));
        var size = window.Size();
        var chosen = window.Screenshot($"x01-correct-chosen-{width}x{height}");
        var slot = layout.Get<Control>("dartScore_2").ScreenRect;
        // Four canvas units left of the slot's edge, at half its height: the outline is drawn
        // outside the slot, so a point inside would miss it.
        var outline = PixelAt(chosen, size, slot.X - 4, slot.Y + slot.Height / 2);
        // The accent colour is recognised by little red with strong green and blue, as limits
        // rather than an exact value.
        Assert.True(outline.R < 80 && outline.G > 200 && outline.B > 200, chosen + ": the chosen slot has no accent outline, found " + outline);
        // The same point beside the first slot must not have the accent, which rules out a colour
        // that is there regardless of the choice.
        var other = layout.Get<Control>("dartScore_1").ScreenRect;
        var plain = PixelAt(chosen, size, other.X - 4, other.Y + other.Height / 2);
        Assert.False(plain.R < 80 && plain.G > 200 && plain.B > 200, chosen + ": a slot not chosen is outlined");

        // the single 6 to the right of the bull replaces the second treble 20
        window.ClickCanvas(cx + board.BoardRadius * 0.8f, cy);
        // The click lies 90 degrees clockwise from the top, five beds of 18 degrees on from 20: 1,
        // 18, 4, 13, 6. At 0.8 of the radius it falls between the treble and double rings.
        app.WaitForLine("Dart 2 corrected to SINGLE 6", TimeSpan.FromSeconds(10));
        var corrected = window.Screenshot($"x01-correct-done-{width}x{height}");
        // Reads the same point as before the correction, so the change in colour can only come
        // from the outline.
        var after = PixelAt(corrected, size, slot.X - 4, slot.Y + slot.Height / 2);
        Assert.False(after.R < 80 && after.G > 200 && after.B > 200, corrected + ": the outline stays after the correction");
        // no warning of the libraries while the scoreboard is played and corrected
        var warnings = app.Lines.SkipWhile(l => !l.Contains("Opening screen 4", StringComparison.Ordinal)).Where(l => l.Contains("WARNING", StringComparison.Ordinal)).ToList();
        // Warnings logged before the X01 screen opened are skipped; the message lists the ones
        // found, so a failure names its cause.
        Assert.True(warnings.Count == 0, string.Join(Environment.NewLine, warnings));
        Assert.Equal(0, app.Terminate(Patience));
    }

    public void Dispose() => Directory.Delete(dataHome, recursive: true);
}
