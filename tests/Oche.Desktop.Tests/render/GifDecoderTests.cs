using Oche.Desktop.Media;
using Oche.Desktop.Tests.Window;
using Raylib_cs;

namespace Oche.Desktop.Tests.Render;

/// <summary>
/// The clips are decoded one frame at a time as they are shown: each frame must be the picture two
/// other decoders make of the same file (raylib's for the shipped clips, ImageMagick's for frames that
/// cover part of the picture, are interlaced or are cleared after they are shown).
/// </summary>
public class GifDecoderTests
{
    [Theory]
    [MemberData(nameof(ClipFileTests.Clips), MemberType = typeof(ClipFileTests))]
    public unsafe void Every_frame_of_a_shipped_clip_is_the_picture_raylib_decodes(string clip)
    {
        var path = Path.Combine(WindowDriver.RepoRoot(), "assets", "clips", clip + ".gif");
        var decoder = new GifDecoder(File.ReadAllBytes(path));
        var all = Raylib.LoadImageAnim(path, out var frames);
        try
        {
            Assert.Equal(frames, decoder.FrameCount);
            Assert.Equal((all.Width, all.Height), (decoder.Width, decoder.Height));
            var size = all.Width * all.Height * 4;
            for (var frame = 0; frame < frames; frame++)
            {
                decoder.Decode(frame);
                var expected = new ReadOnlySpan<byte>((byte*)all.Data + (long)size * frame, size);
                Assert.True(expected.SequenceEqual(decoder.Pixels), clip + ": frame " + frame + " differs");
            }
            // an earlier frame after a later one starts again from the first
            decoder.Decode(0);
            Assert.True(new ReadOnlySpan<byte>(all.Data, size).SequenceEqual(decoder.Pixels), clip + ": frame 0 again differs");
        }
        finally
        {
            Raylib.UnloadImage(all);
        }
    }

    public static TheoryData<string, string[]> ComposedClips => new()
    {
        // a full red frame, a blue patch cleared after it is shown, a green patch over what is left;
        // interlaced, so the rows come in the four passes
        { "cleared", ["-dispose", "none", "-size", "16x12", "xc:red",
            "-dispose", "background", "(", "-size", "5x9", "xc:blue", "-repage", "16x12+3+2", ")",
            "-dispose", "none", "(", "-size", "4x3", "xc:lime", "-repage", "16x12+10+8", ")",
            "-interlace", "GIF"] },
        // patches put back to what lay beneath after they are shown, one after another
        { "restored", ["-dispose", "none", "-size", "16x12", "xc:red",
            "-dispose", "previous", "(", "-size", "5x9", "xc:blue", "-repage", "16x12+3+2", ")",
            "-dispose", "previous", "(", "-size", "4x3", "xc:lime", "-repage", "16x12+10+8", ")"] },
    };

    [Theory]
    [MemberData(nameof(ComposedClips))]
    public void Partial_interlaced_cleared_and_restored_frames_compose_as_ImageMagick_composes_them(string kind, string[] frames)
    {
        var folder = Directory.CreateTempSubdirectory("oche-gif-").FullName;
        try
        {
            var gif = Path.Combine(folder, kind + ".gif");
            var (code, output) = Command.Run(null, "convert", [.. frames, gif]);
            Assert.True(code == 0, output);
            var expected = Path.Combine(folder, "frames.rgba");
            (code, output) = Command.Run(null, "convert", gif, "-coalesce", "-depth", "8", "rgba:" + expected);
            Assert.True(code == 0, output);
            var reference = File.ReadAllBytes(expected);

            var decoder = new GifDecoder(File.ReadAllBytes(gif));
            Assert.Equal(3, decoder.FrameCount);
            var size = 16 * 12 * 4;
            Assert.Equal(size * 3, reference.Length);
            // twice through: the second pass starts again from the first frame with what the first left
            for (var step = 0; step < 6; step++)
            {
                var frame = step % 3;
                decoder.Decode(frame);
                var want = reference.AsSpan(size * frame, size);
                for (var p = 0; p < 16 * 12; p++)
                {
                    // a clear pixel is clear whatever colour ImageMagick leaves in it
                    if (want[p * 4 + 3] == 0)
                        Assert.Equal(0, decoder.Pixels[p * 4 + 3]);
                    else
                        Assert.True(want.Slice(p * 4, 4).SequenceEqual(decoder.Pixels.Slice(p * 4, 4)), kind + ", frame " + frame + ", pixel " + p % 16 + "," + p / 16);
                }
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { (byte)'G', (byte)'I', (byte)'F', (byte)'8', (byte)'9', (byte)'a', 1, 0, 1, 0, 0, 0, 0, 0x3B })]
    [InlineData(new byte[] { (byte)'P', (byte)'N', (byte)'G', 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    public void A_file_that_is_no_clip_is_refused_as_bad_data(byte[] data) =>
        Assert.Throws<InvalidDataException>(() => new GifDecoder(data));
}
