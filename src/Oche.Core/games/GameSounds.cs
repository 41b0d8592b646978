using Oche.Core.App;
using Oche.Core.Platform;

namespace Oche.Core.Games;

/// <summary>
/// The sound cues of a game screen on its three sources: dart hits, effects and spoken calls, and the
/// looping music. Each cue replaces what its source was playing.
/// </summary>
public sealed class GameSounds
{
    public const string MusicClip = "music_game";

    public readonly IAudioSource audioDartHit;
    public readonly IAudioSource audioSoundEffect;
    public readonly IAudioSource audioMusic;

    private readonly TaskScope tasks;

    public GameSounds(ScreenContext context)
    {
        audioDartHit = context.CreateAudioSource("audioDartHit");
        audioSoundEffect = context.CreateAudioSource("audioSoundEffect");
        audioMusic = context.CreateAudioSource("audioMusic");
        audioMusic.Clip = MusicClip;
        audioMusic.Loop = true;
        tasks = context.Tasks;
    }

    /// <summary>The hit sound by ring: the three laser clips with dart sound 1, the impact clip with any other but 0.</summary>
    /// <summary>While set, no cue plays (a corrected turn scored again is silent up to the corrected dart); the music goes on.</summary>
    public bool Muted { get; set; }

    public void PlayHit(int multiply, uint dartSound)
    {
        if (dartSound == 0 || Muted)
            return;
        var clip = dartSound == 1
            ? multiply switch
            {
                1 => "dart_single_laser",
                2 => "dart_double_laser",
                3 => "dart_triple_laser",
                _ => null,
            }
            : "dart_impact_2_hi";
        // any other multiplier replays the clip loaded before
        if (clip is not null)
            audioDartHit.Clip = clip;
        audioDartHit.Play();
    }

    public void PlayEffect(string clip)
    {
        if (Muted)
            return;
        audioSoundEffect.Clip = clip;
        audioSoundEffect.Play();
    }

    public void PlaySixtySound() => PlayEffect("sixty");

    public void PlayFishSound() => PlayEffect("fish");

    public void PlayUhoh() => PlayEffect("Uh_oh");

    public void PlayScoreSum(int sum) => PlayEffect(sum.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Calls "takeyourdarts" after the delay; a call still due is replaced, so a box calls it once.</summary>
    public void PlayTakeYourDartSound(double delay)
    {
        CancelCalls();
        takeYourDarts = tasks.After(delay, () => PlayEffect("takeyourdarts"));
    }

    private ScheduledTask? takeYourDarts;

    /// <summary>The call still due after the next-player box opened is cancelled (its turn is being scored again).</summary>
    public void CancelCalls()
    {
        TaskScope.Cancel(takeYourDarts);
        takeYourDarts = null;
    }

    public void PlayBounceSound() => PlayEffect("bounceout");

    public void PlayMissedSound() => PlayEffect("missed");

    public void PlayFreezeSound() => PlayEffect("freeze");

    public void PlayGo4OutSound() => PlayEffect("go_for_out");

    public void PlayClickSound() => PlayEffect(MainMenu.ClickClip);

    public void StartMusic()
    {
        audioMusic.Loop = true;
        audioMusic.Play();
    }

    public void StopMusic() => audioMusic.Stop();
}
