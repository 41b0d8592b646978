using System.Globalization;

namespace Oche.Desktop.Tests.Window;

/// <summary>The rule of what counts as a cut or overlapping text, on small control trees as the app dumps them.</summary>
public sealed class TextPlacementTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("oche-placement-").FullName;

    /// <summary>A control of the dump: path, kind, rectangle (drawn where it lies), the part in view, and for a text its lines and whether it fits.</summary>
    private static string Control(string path, string kind, (float X, float Y, float W, float H) rect, string? text = null,
        (float X, float Y, float W, float H)? ink = null, bool fits = true, (float X, float Y, float W, float H)? view = null,
        bool shown = true, bool dimBehind = false, string color = "#FFFFFFFF")
    {
        static string R((float X, float Y, float W, float H) r) => string.Create(CultureInfo.InvariantCulture, $"[{r.X},{r.Y},{r.W},{r.H}]");
        var json = $"{{\"path\":\"{path}\",\"kind\":\"{kind}\",\"shown\":{(shown ? "true" : "false")},\"rect\":{R(rect)},\"drawn\":{R(rect)},\"view\":{R(view ?? rect)},\"color\":\"{color}\"";
        if (dimBehind)
            json += ",\"dimBehind\":true";
        if (text is not null)
            json += $",\"text\":\"{text}\",\"fontSize\":30,\"fits\":{(fits ? "true" : "false")},\"ink\":{R(ink ?? rect)}";
        return json + "}";
    }

    private List<string> Problems(params string[] controls)
    {
        var path = Path.Combine(folder, "controls.json");
        File.WriteAllText(path, "{\"sequence\":1,\"screen\":4,\"controls\":[" + Control("/Canvas", "Panel", (0, 0, 1920, 1080), color: "#0A0D12FF") + "," + string.Join(",", controls) + "]}");
        return TextPlacement.Problems(ControlTree.Read(path));
    }

    [Fact]
    public void Texts_apart_pass_and_texts_that_cross_each_other_or_a_button_they_are_not_part_of_fail()
    {
        var name = Control("/Canvas/card/textName", "Text", (40, 40, 600, 60), "PLAYER 1", ink: (40, 45, 200, 50));
        var score = Control("/Canvas/card/textScore", "Text", (40, 120, 600, 200), "501", ink: (200, 130, 240, 180));
        Assert.Empty(Problems(name, score));

        // a label whose rectangle reaches over its neighbour's is fine while its lines stay clear of it
        var wide = Control("/Canvas/card/textWide", "Text", (40, 40, 900, 60), "SHORT", ink: (40, 45, 150, 50));
        var right = Control("/Canvas/card/textRight", "Text", (600, 40, 300, 60), "RIGHT", ink: (780, 45, 120, 50));
        Assert.Empty(Problems(wide, right));

        var crossing = Control("/Canvas/card/textLong", "Text", (40, 40, 900, 60), "A VERY LONG LABEL", ink: (40, 45, 800, 50));
        Assert.Equal(["overlap"], Problems(crossing, right).Select(p => p.Split(':')[0]));

        // a button's own label lies over it; a neighbour's does not
        var button = Control("/Canvas/btnPlay", "Button", (1000, 40, 300, 100));
        var label = Control("/Canvas/btnPlay/textPlay", "Text", (1000, 40, 300, 100), "PLAY", ink: (1100, 70, 100, 40));
        Assert.Empty(Problems(button, label));
        var intruder = Control("/Canvas/textIntruder", "Text", (700, 60, 400, 60), "INTRUDER", ink: (700, 65, 390, 50));
        Assert.Single(Problems(button, label, intruder), p => p.Contains("over Button /Canvas/btnPlay", StringComparison.Ordinal));
    }

    [Fact]
    public void A_cut_text_fails_while_texts_scrolled_out_of_view_hidden_or_dimmed_under_a_box_are_left_out()
    {
        Assert.Equal(["cut"], Problems(Control("/Canvas/textCut", "Text", (0, 0, 100, 40), "GESAMTSPIELE", fits: false)).Select(p => p.Split(':')[0]));

        var below = Control("/Canvas/btnSave/textSave", "Text", (530, 884, 460, 110), "SAVE", ink: (600, 910, 300, 50));
        var scrolledAway = Control("/Canvas/list/Content/entry9/text", "Text", (550, 890, 400, 60), "ENTRY 9", ink: (600, 900, 300, 50), view: (550, 864, 400, 0));
        Assert.Empty(Problems(below, scrolledAway));
        var hidden = Control("/Canvas/textHidden", "Text", (550, 890, 400, 60), "HIDDEN", ink: (600, 900, 300, 50), shown: false);
        Assert.Empty(Problems(below, hidden));

        // under a box that dims the screen only the box's texts are read, and they are checked
        var box = Control("/Canvas/QuitGamePanel", "Panel", (460, 280, 1000, 520), dimBehind: true, color: "#161B22FF");
        var question = Control("/Canvas/QuitGamePanel/textQuitQuestion", "Text", (520, 320, 880, 240), "QUIT?", ink: (800, 400, 300, 60));
        var under = Control("/Canvas/textUnder", "Text", (500, 380, 900, 100), "UNDER", ink: (700, 390, 500, 80));
        Assert.Empty(Problems(under, box, question));
        var clash = Control("/Canvas/QuitGamePanel/textClash", "Text", (520, 320, 880, 240), "CLASH", ink: (900, 420, 300, 60));
        Assert.Single(Problems(under, box, question, clash));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
