using System.Text.Json;
using Oche.Core.Platform;
using Oche.Desktop.Render;
using Raylib_cs;

namespace Oche.Desktop.Media;

/// <summary>
/// Clip players for the shipped animated GIFs in assets/clips. raylib drops a GIF's frame delays, so
/// each clip's frame rate comes from the JSON beside it ({"fps": 12}). All frames load into memory
/// when a clip is prepared and are freed when another clip is prepared or the player is released.
/// </summary>
public sealed class GifVideo(string assets, ILog log) : IVideo, IDisposable
{
    private readonly string folder = Path.Combine(assets, "clips");
    private readonly ILog log = log;
    private readonly List<Player> players = [];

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

    /// <summary>True while a clip plays, so the window keeps drawing.</summary>
    public bool AnyPlaying => players.Exists(p => p.IsPlaying);

    public void Dispose()
    {
        foreach (var player in players.ToArray())
            player.Release();
    }

    private sealed class Player(GifVideo video, string name) : IVideoPlayer, IVideoTexture
    {
        private Raylib_cs.Image frames;
        private Texture2D texture;
        private int frameCount;
        private int shownFrame = -1;
        private double fps = 12;
        private double startedAt = double.NaN;
        private string? loadedClip;

        public string Name { get; } = name;

        public string? Clip { get; set; }

        public bool IsLooping { get; set; }

        public bool IsPrepared => loadedClip is not null && loadedClip == Clip;

        public bool IsPlaying { get; private set; }

        public Texture2D? CurrentTexture => IsPrepared && shownFrame >= 0 ? texture : null;

        public event Action<IVideoPlayer>? loopPointReached;

        public void Prepare()
        {
            if (Clip is null || IsPrepared)
                return;
            Unload();
            var gif = Path.Combine(video.folder, Clip + ".gif");
            if (!File.Exists(gif))
            {
                video.log.Error("Clips: no clip \"" + Clip + "\" (" + gif + ")");
                return;
            }
            fps = ReadFps(Path.Combine(video.folder, Clip + ".json"));
            frames = Raylib.LoadImageAnim(gif, out frameCount);
            if (frameCount <= 0 || !Raylib.IsImageValid(frames))
            {
                video.log.Error("Clips: " + gif + " could not be read");
                return;
            }
            texture = Raylib.LoadTextureFromImage(frames);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            loadedClip = Clip;
            shownFrame = -1;
        }

        private double ReadFps(string path)
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(path));
                var value = doc.RootElement.GetProperty("fps").GetDouble();
                return value is > 0 and <= 120 ? value : 12;
            }
            catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException)
            {
                video.log.Error("Clips: no frame rate in " + path + " (" + e.Message + "); playing at 12 frames a second");
                return 12;
            }
        }

        public void Play()
        {
            Prepare();
            if (!IsPrepared)
                return;
            IsPlaying = true;
            startedAt = double.NaN;
            Show(0);
        }

        public void Stop()
        {
            IsPlaying = false;
            shownFrame = -1;
        }

        public void Update(double now)
        {
            if (!IsPlaying)
                return;
            if (double.IsNaN(startedAt))
                startedAt = now;
            var frame = (int)((now - startedAt) * fps);
            if (frame >= frameCount)
            {
                if (IsLooping)
                {
                    startedAt = now;
                    frame = 0;
                }
                else
                {
                    IsPlaying = false;
                    loopPointReached?.Invoke(this);
                    return;
                }
            }
            Show(frame);
        }

        private unsafe void Show(int frame)
        {
            if (frame == shownFrame)
                return;
            shownFrame = frame;
            var bytesPerFrame = frames.Width * frames.Height * 4;
            Raylib.UpdateTexture(texture, (byte*)frames.Data + (long)bytesPerFrame * frame);
        }

        private void Unload()
        {
            if (loadedClip is null)
                return;
            Raylib.UnloadTexture(texture);
            Raylib.UnloadImage(frames);
            loadedClip = null;
            shownFrame = -1;
        }

        public void Release()
        {
            IsPlaying = false;
            Unload();
            video.players.Remove(this);
        }
    }
}
