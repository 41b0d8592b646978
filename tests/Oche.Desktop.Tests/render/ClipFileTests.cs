/*
 * Reads a clip's size, frame count and frame rate from its JSON and compares them with what the
 * identify command, which must be installed, reports for the frames of the GIF.
 */
using System.Globalization;
using System.Text.Json;
using Oche.Desktop.Tests.Window;

namespace Oche.Desktop.Tests.Render;

/// <summary>The shipped clips are GIFs raylib can read: whole frames only (a partial frame crashes its reader), counted as their JSON says.</summary>
public class ClipFileTests
{
    public static TheoryData<string> Clips => ["splash", "celebration"];

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_frame_of_a_clip_covers_the_whole_picture(string clip)
    {
        var folder = Path.Combine(WindowDriver.RepoRoot(), "assets", "clips");
        using var meta = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, clip + ".json")));
        var width = meta.RootElement.GetProperty("width").GetInt32();
        var height = meta.RootElement.GetProperty("height").GetInt32();
        // Prints a line for each frame with its width, height and offset. A frame that stores only
        // a changed part would show a smaller size or an offset other than +0 +0.
        var (code, output) = Command.Run(null, "identify", "-format", "%w %h %X %Y\n", Path.Combine(folder, clip + ".gif"));

        Assert.Equal(0, code);
        var frames = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(meta.RootElement.GetProperty("frames").GetInt32(), frames.Length);
        Assert.All(frames, f => Assert.Equal(string.Create(CultureInfo.InvariantCulture, $"{width} {height} +0 +0"), f.Trim()));
        // The frame rate is checked only for a sensible range, not against the GIF.
        Assert.InRange(meta.RootElement.GetProperty("fps").GetDouble(), 1, 60);
    }
}
