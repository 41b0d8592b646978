using System.Globalization;
using System.Runtime.InteropServices;
using Oche.Desktop.Media;
using Oche.Desktop.Tests.Window;
using Oche.Testing;

namespace Oche.Desktop.Tests.Media;

/// <summary>
/// The sound clips on a private PulseAudio null sink: a clip is decoded when a source plays it, the
/// clips played long ago are let go and decoded again when asked, and a clip a source holds stays.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RaylibAudioTests
{
    private static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");

    private static IEnumerable<string> Numbers() => Enumerable.Range(0, 181).Select(n => n.ToString(CultureInfo.InvariantCulture));

    [Fact]
    public void A_number_let_go_after_many_others_plays_again_when_asked()
    {
        using var pulse = new PulseNullSink();
        OnSink(pulse, log =>
        {
            using var audio = new RaylibAudio(Assets, log);
            Assert.True(audio.Ready, "no sound device on the null sink");
            var calls = audio.CreateSource("audioSoundEffect");

            calls.Clip = "20";
            calls.Play();
            Assert.True(calls.IsPlaying);
            Assert.Contains("20", audio.DecodedClips);

            // every spoken number once, as a long game calls them: the early ones are let go
            foreach (var number in Numbers())
            {
                calls.Clip = number;
                calls.Play();
            }
            Assert.DoesNotContain("20", audio.DecodedClips);
            Assert.DoesNotContain("0", audio.DecodedClips);
            Assert.Contains("180", audio.DecodedClips);

            calls.Clip = "20";
            calls.Play();
            Assert.True(calls.IsPlaying);
            Assert.Contains("20", audio.DecodedClips);
            Assert.Empty(log.Errors);
        });
    }

    [Fact]
    public void A_clip_a_source_holds_stays_while_other_sources_play_many_clips()
    {
        using var pulse = new PulseNullSink();
        OnSink(pulse, log =>
        {
            using var audio = new RaylibAudio(Assets, log);
            var hits = audio.CreateSource("audioDartHit");
            var calls = audio.CreateSource("audioSoundEffect");
            hits.Clip = "dart_single_laser";
            hits.Play();

            foreach (var number in Numbers())
            {
                calls.Clip = number;
                calls.Play();
            }

            Assert.Contains("dart_single_laser", audio.DecodedClips);
            hits.Play();
            Assert.True(hits.IsPlaying);

            // a source let go (its screen left) gives its clip back to be let go in turn
            hits.Release();
            foreach (var number in Numbers())
            {
                calls.Clip = number;
                calls.Play();
            }
            Assert.DoesNotContain("dart_single_laser", audio.DecodedClips);
            Assert.Empty(log.Errors);
        });
    }

    [Fact]
    public void A_missing_clip_is_logged_once_however_often_and_wherever_it_is_asked()
    {
        using var pulse = new PulseNullSink();
        OnSink(pulse, log =>
        {
            using var audio = new RaylibAudio(Assets, log);
            var first = audio.CreateSource("audioSoundEffect");
            var second = audio.CreateSource("audioDartHit");
            foreach (var source in new[] { first, second, first })
            {
                source.Clip = "no_such_clip";
                source.Play();
                Assert.False(source.IsPlaying);
                // a clip that exists still plays between the misses
                source.Clip = "Click";
                source.Play();
                Assert.True(source.IsPlaying);
            }
            var errors = log.Errors.Select(e => e.Message).ToList();
            Assert.Single(errors);
            Assert.StartsWith("Audio: no sound clip \"no_such_clip\"", errors[0], StringComparison.Ordinal);
        });
    }

    /// <summary>Runs the work with the native libraries pointed at the private sound server, and back after.</summary>
    private static void OnSink(PulseNullSink pulse, Action<RecordingLog> work)
    {
        var before = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        Assert.Equal(0, setenv("XDG_RUNTIME_DIR", pulse.RuntimeDir, 1));
        try
        {
            work(new RecordingLog());
        }
        finally
        {
            if (before is null)
                unsetenv("XDG_RUNTIME_DIR");
            else
                setenv("XDG_RUNTIME_DIR", before, 1);
        }
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int unsetenv(string name);
}
