namespace Oche.Core.Platform;

/// <summary>Named clips played on sources; a clip that does not exist plays nothing.</summary>
public interface IAudio
{
    /// <summary>A new source, named for logs and tests (for instance "audioMusic").</summary>
    IAudioSource CreateSource(string name);
}

public interface IAudioSource
{
    string Name { get; }

    /// <summary>The clip by name, as the shipped sound files are named (for instance "Click").</summary>
    string? Clip { get; set; }

    bool Loop { get; set; }

    bool IsPlaying { get; }

    void Play();

    void Stop();

    /// <summary>Stops the source and frees what it holds; the source is not used again.</summary>
    void Release();
}

/// <summary>An audio system that plays nothing, for a machine without an audio device.</summary>
public sealed class SilentAudio : IAudio
{
    public IAudioSource CreateSource(string name) => new SilentSource(name);

    private sealed class SilentSource(string name) : IAudioSource
    {
        public string Name { get; } = name;
        public string? Clip { get; set; }
        public bool Loop { get; set; }
        public bool IsPlaying => false;
        public void Play() { }
        public void Stop() { }
        public void Release() { }
    }
}
