/*
 * Plays an X01 game through the harness and reads the result back from what a player would see,
 * hear or find saved: widget sprites, colours and texts, audio clips and the stored
 * /gamedata.json. Each test starts its own app with Start, giving the game number and the registry
 * entries to seat, and disposes it at the end, so no setting carries over. Clicks and darts take
 * effect at once here, with no frame advanced before the checks.
 */
using Oche.Core.App;
using Oche.Core.Games;
using Oche.Core.Platform.Ui;
using static Oche.Core.Tests.Games.X01Fixture;

namespace Oche.Core.Tests.Games;

/// <summary>The scoreboard as drawn: registers, and the dart sound and music buttons.</summary>
public class X01ScreenTests
{
    [Fact]
    public void A_three_player_game_dims_the_unused_registers_and_keeps_the_live_scores_in_the_used_ones()
    {
        using var app = Start(3, [3, 4, 5]);
        Assert.Equal("STANDARD 701", app.TextOf("textGameType"));

        app.Throw((20, 3));

        for (var i = 1; i <= 8; i++)
        {
            // Register widgets are numbered from 1, so three players take 1 to 3, and 4 to 8 stay
            // dimmed.
            var used = i <= 3;
            Assert.Equal(used ? 1f : 0.4f, app.Get<Image>("scoreRegister_" + i).Color.A, 3);
            if (!used)
                Assert.Equal(("---", "---"), (app.TextOf("registerPlayerName_" + i), app.TextOf("registerPlayerScore_" + i)));
        }
        // Triple 20 takes 60 off 701, giving 641; player 3 has not thrown yet.
        Assert.Equal(("PLAYER 1", "641", "PLAYER 3", "701"), (app.TextOf("registerPlayerName_1"), app.TextOf("registerPlayerScore_1"), app.TextOf("registerPlayerName_3"), app.TextOf("registerPlayerScore_3")));
        Assert.Equal(Theme.RegisterActive, app.Get<Image>("scoreRegister_1").Sprite);
    }

    [Fact]
    public void The_dart_sound_button_steps_1_2_0_1_saving_each_step_and_the_next_dart_follows_it()
    {
        using var app = Start(2, [3, 4]);
        var shown = new List<(string?, string)>();
        for (var i = 0; i < 3; i++)
        {
            app.Click("btnDartSound");
            shown.Add((app.Get<Button>("btnDartSound").Sprite, app.TextOf("textDartSound")));
            // The trailing comma keeps a saved 1 from matching the start of a longer number.
            Assert.Contains("\"dartSound\":" + app.TextOf("textDartSound") + ",", app.StoredText("/gamedata.json"), StringComparison.Ordinal);
        }
        Assert.Equal([(ButtonLooks.spriteDartSoundON, "2"), (ButtonLooks.spriteDartSoundOFF, "0"), (ButtonLooks.spriteDartSoundON, "1")], shown);

        // The loop left the setting at 1, so this fourth click makes it 2, the number in the
        // clip's name.
        app.Click("btnDartSound");
        app.Throw((20, 3));
        Assert.Equal("dart_impact_2_hi", app.Audio.Played.Last(p => p.Source == "audioDartHit").Clip);
    }

    [Fact]
    public void The_music_button_stops_and_restarts_the_looping_music_and_saves_the_setting()
    {
        using var app = Start(2, [3, 4]);
        Assert.Contains(app.Audio.Playing, s => s.Name == "audioMusic" && s.Loop);

        app.Click("btnMusicON");
        Assert.Equal(ButtonLooks.spriteMusicOFF, app.Get<Button>("btnMusicON").Sprite);
        Assert.DoesNotContain(app.Audio.Playing, s => s.Name == "audioMusic");
        Assert.Contains("\"musicON\":false", app.StoredText("/gamedata.json"), StringComparison.Ordinal);

        app.Click("btnMusicON");
        Assert.Equal(ButtonLooks.spriteMusicON, app.Get<Button>("btnMusicON").Sprite);
        Assert.Contains(app.Audio.Playing, s => s.Name == "audioMusic" && s.Loop);
    }
}
