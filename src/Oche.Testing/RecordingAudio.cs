using Oche.Core.Platform;

namespace Oche.Testing;

/// <summary>One start of a clip on a source.</summary>
public sealed record PlayedClip(string Source, string Clip, bool Loop, double At);

/// <summary>Plays nothing and records what was played, on which source and when.</summary>
public sealed class RecordingAudio(IClock clock) : IAudio
{
    private readonly List<PlayedClip> played = [];
    private readonly List<Source> sources = [];
    private readonly IClock clock = clock;

    public IReadOnlyList<PlayedClip> Played => played;

    /// <summary>Sources that are playing now (looping, or started and not stopped).</summary>
    public IEnumerable<IAudioSource> Playing => sources.Where(s => s.IsPlaying);

    public IAudioSource CreateSource(string name)
    {
        var source = new Source(this, name);
        sources.Add(source);
        return source;
    }

    public IEnumerable<string> ClipsPlayed => played.Select(p => p.Clip);

    public void Clear() => played.Clear();

    private sealed class Source(RecordingAudio audio, string name) : IAudioSource
    {
        public string Name { get; } = name;
        public string? Clip { get; set; }
        public bool Loop { get; set; }
        public bool IsPlaying { get; private set; }

        public void Play()
        {
            if (Clip is null)
                return;
            audio.played.Add(new PlayedClip(Name, Clip, Loop, audio.clock.Now));
            IsPlaying = true;
        }

        public void Stop() => IsPlaying = false;

        public void Release()
        {
            IsPlaying = false;
            audio.sources.Remove(this);
        }
    }
}
