namespace Oche.Core.Platform;

/// <summary>
/// Plays short shipped clips (the splash, the celebration) by name. The window draws a player's
/// current picture wherever a <see cref="Ui.RawImage"/> shows it.
/// </summary>
public interface IVideo
{
    IVideoPlayer CreatePlayer(string name);

    /// <summary>Moves every player on to the time given; called once per frame on the main thread.</summary>
    void Update(double now);
}

public interface IVideoPlayer
{
    string Name { get; }

    /// <summary>The clip by name, as the shipped clips are named ("splash").</summary>
    string? Clip { get; set; }

    bool IsLooping { get; set; }

    /// <summary>Starts loading the clip; <see cref="IsPrepared"/> tells when it can play at once.</summary>
    void Prepare();

    bool IsPrepared { get; }

    void Play();

    bool IsPlaying { get; }

    void Stop();

    /// <summary>Raised on the main thread when a clip that does not loop has shown its last picture.</summary>
    event Action<IVideoPlayer>? loopPointReached;

    void Release();
}
