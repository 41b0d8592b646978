using Oche.Core.Platform;

namespace Oche.Testing;

/// <summary>
/// Clip players on the manual clock: a clip runs for the length set for it (3 s unless told),
/// becomes prepared after the prepare delay, and reports its end on the frame its time is up.
/// </summary>
public sealed class ManualVideo(IClock clock) : IVideo
{
    private readonly List<Player> players = [];
    private readonly IClock clock = clock;

    public Dictionary<string, double> ClipSeconds { get; } = new(StringComparer.Ordinal) { ["splash"] = 3.0, ["celebration"] = 4.0 };

    /// <summary>Seconds from Prepare until a clip is prepared; 0 prepares at once.</summary>
    public double PrepareDelay { get; set; }

    /// <summary>Clips that never start playing, as a broken file would.</summary>
    public HashSet<string> Unplayable { get; } = new(StringComparer.Ordinal);

    public IReadOnlyList<IVideoPlayer> Players => players;

    /// <summary>Every clip started, in order.</summary>
    public List<string> Started { get; } = [];

    public IVideoPlayer CreatePlayer(string name)
    {
        var player = new Player(this, name);
        players.Add(player);
        return player;
    }

    public void Update(double now)
    {
        foreach (var player in players.ToArray())
            player.Update(now);
    }

    private sealed class Player(ManualVideo video, string name) : IVideoPlayer
    {
        private double preparedAt = double.PositiveInfinity;
        private double startedAt;

        public string Name { get; } = name;

        public string? Clip { get; set; }

        public bool IsLooping { get; set; }

        public bool IsPrepared => Clip is not null && video.clock.Now >= preparedAt;

        public bool IsPlaying { get; private set; }

        public event Action<IVideoPlayer>? loopPointReached;

        public void Prepare() => preparedAt = video.clock.Now + video.PrepareDelay;

        public void Play()
        {
            if (Clip is null || video.Unplayable.Contains(Clip))
                return;
            IsPlaying = true;
            startedAt = video.clock.Now;
            video.Started.Add(Clip);
        }

        public void Stop() => IsPlaying = false;

        public void Release()
        {
            IsPlaying = false;
            video.players.Remove(this);
        }

        public void Update(double now)
        {
            if (!IsPlaying || Clip is null)
                return;
            var length = video.ClipSeconds.GetValueOrDefault(Clip, 3.0);
            if (now - startedAt < length)
                return;
            if (IsLooping)
            {
                startedAt = now;
                return;
            }
            IsPlaying = false;
            loopPointReached?.Invoke(this);
        }
    }
}
