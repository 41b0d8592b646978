using Oche.Core.Platform;
using Raylib_cs;

namespace Oche.Desktop.Media;

/// <summary>
/// Sounds and music through raylib. Clips are OGG files in assets/sounds named as the app names them;
/// names starting with "music_" stream and loop. A missing clip plays nothing; without an audio
/// device the app is silent.
/// </summary>
/// <remarks>
/// raylib decodes a sound whole into the device's format (32-bit float stereo at the device's rate,
/// about 350 KB for a second), and the spoken numbers alone come to some 80 MB so decoded. A clip is
/// therefore decoded from its file when a source first plays it; a source keeps the clip it plays,
/// and of the clips no source holds the last played are kept up to <see cref="KeptBytes"/>, the rest
/// let go and decoded again when asked (a spoken number decodes in a few milliseconds).
/// </remarks>
public sealed class RaylibAudio : IAudio, IDisposable
{
    /// <summary>The log's word for a machine without a sound device.</summary>
    public const string NoDeviceText = "Audio: no audio device; the app plays silent";

    /// <summary>How much of decoded clips no source holds is kept for the next play.</summary>
    public const long KeptBytes = 2 * 1024 * 1024;

    private readonly string folder;
    private readonly ILog log;
    private readonly Dictionary<string, Decoded> decoded = new(StringComparer.Ordinal);
    private readonly HashSet<string> missing = new(StringComparer.Ordinal);
    private readonly List<Source> sources = [];
    private Sound? warmUp;
    private long uses;

    /// <param name="quietLog">where a missing sound device is told: the log file, not the terminal</param>
    public RaylibAudio(string assets, ILog log, ILog? quietLog = null)
    {
        folder = Path.Combine(assets, "sounds");
        this.log = log;
        var said = LibraryLog.Quietly(Raylib.InitAudioDevice);
        Ready = Raylib.IsAudioDeviceReady();
        var told = quietLog ?? log;
        if (!Ready)
        {
            // a machine without a sound device is nothing to fix: one line, with raylib's words for it
            foreach (var (_, line) in said.Where(m => m.Level == LogLevel.Information))
                told.Write(LogLevel.Information, LibraryLog.Tag, line);
            var words = said.Where(m => m.Level != LogLevel.Information).Select(m => m.Line).ToList();
            told.Info(NoDeviceText + (words.Count == 0 ? "" : " (" + LibraryLog.Tag + ": " + string.Join("; ", words) + ")"));
            return;
        }
        foreach (var (level, line) in said)
            told.Write(level, LibraryLog.Tag, line);
        WarmUp();
    }

    public bool Ready { get; }

    public IAudioSource CreateSource(string name)
    {
        var source = new Source(this, name);
        sources.Add(source);
        return source;
    }

    /// <summary>Feeds the music streams; called every loop of the window.</summary>
    public void Update()
    {
        foreach (var source in sources)
            source.Feed();
    }

    /// <summary>True while any source plays.</summary>
    public bool AnyPlaying => sources.Exists(s => s.IsPlaying);

    // The first sound after the device opens comes late: play a short silence first.
    private void WarmUp()
    {
        var samples = new short[4410];
        unsafe
        {
            fixed (short* data = samples)
            {
                var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = 44100, SampleSize = 16, Channels = 1, Data = data };
                var sound = Raylib.LoadSoundFromWave(wave);
                Raylib.PlaySound(sound);
                warmUp = sound;
            }
        }
    }

    private string PathOf(string clip) => Path.Combine(folder, clip + ".ogg");

    /// <summary>The clips decoded now, held by a source or kept for the next play.</summary>
    public IReadOnlyCollection<string> DecodedClips => decoded.Keys;

    /// <summary>The decoded clip for a source, decoded from its file when it is not kept; null when there is no such clip.</summary>
    private Sound? Take(string clip)
    {
        if (!decoded.TryGetValue(clip, out var entry))
        {
            if (missing.Contains(clip))
                return null;
            var path = PathOf(clip);
            var sound = File.Exists(path) ? Raylib.LoadSound(path) : default;
            if (!Raylib.IsSoundValid(sound))
            {
                missing.Add(clip);
                log.Error("Audio: no sound clip \"" + clip + "\" (" + path + ")");
                return null;
            }
            entry = new Decoded(sound);
            decoded[clip] = entry;
        }
        entry.Holders++;
        entry.LastUse = ++uses;
        Trim();
        return entry.Sound;
    }

    /// <summary>A source lets go of its clip (the last time it could play it); the clip is kept while the room for idle clips allows.</summary>
    private void Give(string clip)
    {
        if (decoded.TryGetValue(clip, out var entry))
        {
            entry.Holders--;
            entry.LastUse = ++uses;
        }
        Trim();
    }

    /// <summary>Frees the longest unplayed clips no source holds until those left fit in the room kept for them.</summary>
    private void Trim()
    {
        var idle = 0L;
        foreach (var entry in decoded.Values)
            if (entry.Holders == 0)
                idle += entry.Bytes;
        while (idle > KeptBytes)
        {
            string? oldest = null;
            foreach (var (clip, entry) in decoded)
                if (entry.Holders == 0 && (oldest is null || entry.LastUse < decoded[oldest].LastUse))
                    oldest = clip;
            if (oldest is null)
                return;
            idle -= decoded[oldest].Bytes;
            Raylib.UnloadSound(decoded[oldest].Sound);
            decoded.Remove(oldest);
        }
    }

    private void MissingStream(string clip)
    {
        if (missing.Add(clip))
            log.Error("Audio: no sound clip \"" + clip + "\" (" + PathOf(clip) + ")");
    }

    public void Dispose()
    {
        foreach (var source in sources.ToArray())
            source.Release();
        foreach (var entry in decoded.Values)
            Raylib.UnloadSound(entry.Sound);
        decoded.Clear();
        if (warmUp is { } w)
            Raylib.UnloadSound(w);
        warmUp = null;
        if (Ready)
            Raylib.CloseAudioDevice();
    }

    /// <summary>A clip decoded into the device's format, with how many sources hold it and when a source last took or let go of it.</summary>
    private sealed class Decoded(Sound sound)
    {
        public Sound Sound { get; } = sound;

        public long Bytes { get; } = (long)sound.FrameCount * sound.Stream.Channels * Math.Max(1u, sound.Stream.SampleSize / 8);

        public int Holders { get; set; }

        public long LastUse { get; set; }
    }

    private sealed class Source(RaylibAudio audio, string name) : IAudioSource
    {
        private Sound? alias;
        private Music? music;
        private string? loadedClip;
        private string? held;

        public string Name { get; } = name;

        public string? Clip { get; set; }

        public bool Loop { get; set; }

        public bool IsPlaying => audio.Ready && (music is { } m ? (bool)Raylib.IsMusicStreamPlaying(m) : alias is { } a && Raylib.IsSoundPlaying(a));

        public void Play()
        {
            if (!audio.Ready || Clip is null)
                return;
            if (Clip != loadedClip)
                Load(Clip);
            if (music is { } m)
            {
                var stream = m;
                stream.Looping = Loop;
                music = stream;
                Raylib.PlayMusicStream(stream);
            }
            else if (alias is { } a)
            {
                Raylib.PlaySound(a);
            }
        }

        public void Stop()
        {
            if (!audio.Ready)
                return;
            if (music is { } m)
                Raylib.StopMusicStream(m);
            if (alias is { } a)
                Raylib.StopSound(a);
        }

        public void Feed()
        {
            if (music is { } m && Raylib.IsMusicStreamPlaying(m))
                Raylib.UpdateMusicStream(m);
        }

        private void Load(string clip)
        {
            Unload();
            loadedClip = clip;
            if (clip.StartsWith("music_", StringComparison.Ordinal))
            {
                var path = audio.PathOf(clip);
                if (File.Exists(path))
                {
                    var stream = Raylib.LoadMusicStream(path);
                    if (Raylib.IsMusicValid(stream))
                    {
                        music = stream;
                        return;
                    }
                }
                audio.MissingStream(clip);
                return;
            }
            if (audio.Take(clip) is { } sound)
            {
                alias = Raylib.LoadSoundAlias(sound);
                held = clip;
            }
        }

        private void Unload()
        {
            if (music is { } m)
            {
                Raylib.StopMusicStream(m);
                Raylib.UnloadMusicStream(m);
            }
            if (alias is { } a)
            {
                Raylib.StopSound(a);
                Raylib.UnloadSoundAlias(a);
            }
            music = null;
            alias = null;
            loadedClip = null;
            if (held is { } clip)
                audio.Give(clip);
            held = null;
        }

        public void Release()
        {
            if (audio.Ready)
                Unload();
            audio.sources.Remove(this);
        }
    }
}
