using Oche.Core.Platform;
using Raylib_cs;

namespace Oche.Desktop.Media;

/// <summary>
/// Sounds and music through raylib. Clips are OGG files in assets/sounds named as the app names them;
/// names starting with "music_" stream and loop. A missing clip plays nothing; without an audio
/// device the app is silent.
/// </summary>
public sealed class RaylibAudio : IAudio, IDisposable
{
    private readonly string folder;
    private readonly ILog log;
    private readonly Dictionary<string, Sound?> sounds = new(StringComparer.Ordinal);
    private readonly List<Source> sources = [];
    private readonly HashSet<string> missingLogged = new(StringComparer.Ordinal);

    /// <param name="quietLog">where a missing sound device is told: the log file, not the terminal</param>
    public RaylibAudio(string assets, ILog log, ILog? quietLog = null)
    {
        folder = Path.Combine(assets, "sounds");
        this.log = log;
        LibraryLog.Quietly(Raylib.InitAudioDevice);
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready)
        {
            (quietLog ?? log).Error("Audio: no audio device; the app plays silent");
            return;
        }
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
                sounds["\0warmup"] = sound;
            }
        }
    }

    private string PathOf(string clip) => Path.Combine(folder, clip + ".ogg");

    private Sound? SoundOf(string clip)
    {
        if (sounds.TryGetValue(clip, out var known))
            return known;
        Sound? sound = null;
        var path = PathOf(clip);
        if (File.Exists(path))
        {
            var loaded = Raylib.LoadSound(path);
            if (Raylib.IsSoundValid(loaded))
                sound = loaded;
        }
        if (sound is null)
            Missing(clip);
        sounds[clip] = sound;
        return sound;
    }

    private void Missing(string clip)
    {
        if (missingLogged.Add(clip))
            log.Error("Audio: no sound clip \"" + clip + "\" (" + PathOf(clip) + ")");
    }

    public void Dispose()
    {
        foreach (var source in sources.ToArray())
            source.Release();
        foreach (var sound in sounds.Values)
            if (sound is { } s)
                Raylib.UnloadSound(s);
        sounds.Clear();
        if (Ready)
            Raylib.CloseAudioDevice();
    }

    private sealed class Source(RaylibAudio audio, string name) : IAudioSource
    {
        private Sound? alias;
        private Music? music;
        private string? loadedClip;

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
                audio.Missing(clip);
                return;
            }
            if (audio.SoundOf(clip) is { } sound)
                alias = Raylib.LoadSoundAlias(sound);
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
        }

        public void Release()
        {
            if (audio.Ready)
                Unload();
            audio.sources.Remove(this);
        }
    }
}
