/*
 * Plays GIF clips as raylib textures, driven by the caller's clock. Players made by CreatePlayer
 * stay in a shared list, and Update passes the time to each. A player loads its clip in Prepare,
 * which Play calls itself; after that Update turns elapsed time into a frame number and Show
 * decodes that frame and uploads it to the texture. Players raise the shared FrameRevision when
 * their picture changes. Loading, showing and freeing call raylib's texture functions, so they
 * need the open window's graphics context.
 */
using System.Text.Json;
using Oche.Core.Platform;
using Oche.Desktop.Render;
using Raylib_cs;

namespace Oche.Desktop.Media;

/// <summary>
/// Clip players for the shipped animated GIFs in assets/clips. raylib drops a GIF's frame delays, so
/// each clip's frame rate comes from the JSON beside it ({"fps": 12}). A prepared clip keeps its file
/// and one texture; each frame is decoded when it is shown, and both are freed when the clip is
/// stopped, another clip is prepared or the player is released.
/// </summary>
public sealed class GifVideo(string assets, ILog log) : IVideo, IDisposable
{
    /// <summary>Clips played as if they ended at once (the benchmark starts the app without its splash this way).</summary>
    public const string SkipVariable = "OCHE_SKIP_CLIPS";

    /// <summary>
    /// A comma-separated list, matched with case against both player names and clip names: "a, b"
    /// skips a and b. Unset, it skips nothing.
    /// </summary>
    private readonly HashSet<string> skipped = [.. (Environment.GetEnvironmentVariable(SkipVariable) ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)];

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
        // Goes through a copy, because a handler of loopPointReached may create or release
        // players, which changes the list.
        foreach (var player in players.ToArray())
            player.Update(now);
    }

    /// <summary>True while a clip plays.</summary>
    public bool AnyPlaying => players.Exists(p => p.IsPlaying);

    /// <summary>Goes up whenever a player shows another picture (or none), so the window draws only then.</summary>
    public long FrameRevision { get; private set; }

    public void Dispose()
    {
        // Release takes the player out of the list, hence the copy.
        foreach (var player in players.ToArray())
            player.Release();
    }

    private sealed class Player(GifVideo video, string name) : IVideoPlayer, IVideoTexture
    {
        private GifDecoder? frames;
        private Texture2D texture;
        private int frameCount;
        /// <summary>
        /// -1 means that no frame has been shown since loading, so CurrentTexture is null even
        /// though the texture exists.
        /// </summary>
        private int shownFrame = -1;
        private double fps = 12;
        /// <summary>
        /// NaN from Play until the next Update, which starts the clock; time spent loading the clip
        /// is therefore not counted.
        /// </summary>
        private double startedAt = double.NaN;
        /// <summary>
        /// The clip held in texture, or null when there is none. Setting Clip to another name ends
        /// IsPrepared at once, but the old texture is kept until Prepare, Stop or Release frees it.
        /// </summary>
        private string? loadedClip;

        public string Name { get; } = name;

        public string? Clip { get; set; }

        public bool IsLooping { get; set; }

        public bool IsPrepared => loadedClip is not null && loadedClip == Clip;

        public bool IsPlaying { get; private set; }

        public Texture2D? CurrentTexture => IsPrepared && shownFrame >= 0 ? texture : null;

        /// <summary>
        /// before holds the pixels of the picture shown previously, and changed has one flag for
        /// each tile of the clip.
        /// </summary>
        private byte[] before = [];
        private bool[] changed = [];
        private bool changesKnown;

        /// <summary>
        /// A version to compare, not a count of frames: stopping a loaded clip raises it by two.
        /// </summary>
        public long Picture { get; private set; }

        /// <summary>
        /// Empty when there is no earlier picture to compare with, which means that the whole
        /// picture must be taken as new.
        /// </summary>
        public ReadOnlySpan<bool> ChangedTiles => changesKnown ? changed : null;

        public event Action<IVideoPlayer>? loopPointReached;

        /// <summary>
        /// Failures are logged and leave the player unprepared, so callers check IsPrepared
        /// afterwards.
        /// </summary>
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
            try
            {
                frames = new GifDecoder(File.ReadAllBytes(gif));
                // Gives the texture its first picture, and lets damaged data in that frame be
                // caught here.
                frames.Decode(0);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                video.log.Error("Clips: " + gif + " could not be read (" + e.Message + ")");
                frames = null;
                return;
            }
            frameCount = frames.FrameCount;
            texture = LoadTexture(frames);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            // smoothing at an edge takes the edge's own texels, not the opposite edge's
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            before = new byte[frames.Pixels.Length];
            changed = new bool[ClipTiles.Across(frames.Width) * ClipTiles.Across(frames.Height)];
            changesKnown = false;
            // Set only after everything has loaded, as it is what makes IsPrepared true and lets
            // Unload free the texture.
            loadedClip = Clip;
            shownFrame = -1;
        }

        /// <summary>
        /// A missing or unreadable rate is logged and becomes 12. A number outside the range, such
        /// as 0 or 200, becomes 12 without a log line.
        /// </summary>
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

        private static unsafe Texture2D LoadTexture(GifDecoder decoder)
        {
            // The pixels need pinning only for this call, which copies them to the graphics card.
            // The image borrows the decoder's array, so it must not be given to UnloadImage.
            fixed (byte* pixels = decoder.Pixels)
            {
                var image = new Raylib_cs.Image
                {
                    Data = pixels,
                    Width = decoder.Width,
                    Height = decoder.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                return Raylib.LoadTextureFromImage(image);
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

        /// <summary>Stops the clip and frees its file, texture and buffers; playing it again reads it anew.</summary>
        public void Stop()
        {
            IsPlaying = false;
            if (shownFrame >= 0)
                video.FrameRevision++;
            shownFrame = -1;
            changesKnown = false;
            Picture++;
            Unload();
            // Unload leaves these two buffers alone; Prepare makes new ones in the size of the
            // next clip.
            before = [];
            changed = [];
        }

        public void Update(double now)
        {
            if (!IsPlaying)
                return;
            if (double.IsNaN(startedAt))
                startedAt = now;
            // At 12 frames a second, 0.5 s gives frame 6. Late updates jump over frames, which the
            // decoder still composes. A skipped clip counts as ended, so a looping one stays on
            // its first picture.
            var frame = video.skipped.Contains(Name) || (Clip is { } clip && video.skipped.Contains(clip)) ? frameCount : (int)((now - startedAt) * fps);
            if (frame >= frameCount)
            {
                if (IsLooping)
                {
                    startedAt = now;
                    frame = 0;
                }
                else
                {
                    // Cleared before the event, so that a handler can call Play again without it
                    // being undone. The last picture stays in the texture until the clip is
                    // stopped or replaced.
                    IsPlaying = false;
                    video.FrameRevision++;
                    loopPointReached?.Invoke(this);
                    return;
                }
            }
            Show(frame);
        }

        private unsafe void Show(int frame)
        {
            // Updates usually come faster than frames: at 60 a second, a 12 fps clip needs
            // decoding on every fifth.
            if (frame == shownFrame)
                return;
            var known = shownFrame >= 0;
            shownFrame = frame;
            video.FrameRevision++;
            Picture++;
            if (frames is null)
                return;
            // Must come before Decode, which overwrites the same pixel array.
            if (known)
                frames.Pixels.CopyTo(before);
            frames.Decode(frame);
            changesKnown = known;
            if (known)
                ClipTiles.Mark(before, frames.Pixels, frames.Width, frames.Height, changed);
            fixed (byte* pixels = frames.Pixels)
                Raylib.UpdateTexture(texture, pixels);
        }

        private void Unload()
        {
            // Makes repeated calls harmless, so the texture is not freed twice.
            if (loadedClip is null)
                return;
            Raylib.UnloadTexture(texture);
            frames = null;
            loadedClip = null;
            video.FrameRevision++;
            shownFrame = -1;
            changesKnown = false;
            Picture++;
        }

        /// <summary>
        /// Once released, the player is out of the list and gets no more updates from GifVideo.
        /// </summary>
        public void Release()
        {
            IsPlaying = false;
            Unload();
            video.players.Remove(this);
        }
    }
}
