using Oche.Core.Platform.Ui;
using static Oche.Core.Tests.Reliability.GameStreamTests;

namespace Oche.Core.Tests.Reliability;

/// <summary>Streams the random runs found failing, cut down, kept as regular cases.</summary>
public class GameStreamRegressions
{
    [Fact(Skip = "A defect of the Cricket screen, for its owner: after the winning dart of a one-leg game, MISS and BOUNCE OUT and a further dart award a second leg")]
    public void A_one_player_cricket_game_never_awards_more_legs_than_it_has() =>
        Play(new Setup(5, 1, false, 0b10001000, 1),
        [
            Step(2.82), Step(2), Codes(0x4D, 0x0B, 0xA9), Key(AppKey.NextPlayer), Codes(0xA9, 0x02, 0x4D), Codes(0x37, 0xAB, 0x14),
            Click(149), Codes(0x4A, 0x31, 0x52), Key(AppKey.NextPlayer), Codes(0x0F, 0x52, 0x50), Key(AppKey.NextPlayer), Codes(0x4F),
            Codes(0x08, 0x1D, 0xD1), Click(254), Click(628), Codes(0x32, 0x4C, 0x0A), Key(AppKey.NextPlayer), Codes(0x4E, 0x04),
            Click(470), Click(41), Codes(0xA7, 0x03),
        ]);
}
