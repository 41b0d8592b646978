/*
 * Replays two recorded streams through GameStreamTests.Play, which starts a fresh app, applies the
 * events in order and throws once a check fails, so the tests need no assert of their own. A click
 * holds a number taken modulo the buttons that can be pressed at that moment; adding or removing a
 * button can therefore change what the same stream does.
 */
using Oche.Core.Platform.Ui;
using static Oche.Core.Tests.Reliability.GameStreamTests;

namespace Oche.Core.Tests.Reliability;

/// <summary>Streams the random runs found failing, cut down, kept as regular cases.</summary>
public class GameStreamRegressions
{
    [Fact]
    public void A_one_player_cricket_game_never_awards_more_legs_than_it_has() =>
        Play(new Setup(5, 1, false, 0b10001000, 1),
        [
            Step(2.82), Step(2), Codes(0x4D, 0x0B, 0xA9), Key(AppKey.NextPlayer), Codes(0xA9, 0x02, 0x4D), Codes(0x37, 0xAB, 0x14),
            Click(149), Codes(0x4A, 0x31, 0x52), Key(AppKey.NextPlayer), Codes(0x0F, 0x52, 0x50), Key(AppKey.NextPlayer), Codes(0x4F),
            Codes(0x08, 0x1D, 0xD1), Click(254), Click(628), Codes(0x32, 0x4C, 0x0A), Key(AppKey.NextPlayer), Codes(0x4E, 0x04),
            Click(470), Click(41), Codes(0xA7, 0x03),
        ]);

    /// <summary>
    /// Bit 0 of 0b11011010 is clear, so the single slot gets a non-computer profile; the higher
    /// bits have no slot to act on.
    /// </summary>
    [Fact]
    public void A_one_player_cricket_medley_never_awards_more_legs_than_it_has() =>
        Play(new Setup(15, 1, false, 0b11011010, 1),
        [
            Click(447), Step(1.534), Codes(0x08, 0x49), Step(0.765), Codes(0x09, 0x29), Codes(0x14), Step(0.942), Codes(0x0E),
            Codes(0x5B, 0xBF, 0x98), Step(1), Codes(0xC7), Codes(0x3C, 0x29, 0x4D), Key(AppKey.NextPlayer), Codes(0x0E, 0x75, 0x4F),
            Codes(0x4F), Key(AppKey.NextPlayer), Codes(0xEC, 0x52), Click(191), Key(AppKey.NextPlayer), Codes(0x51, 0xF0, 0x46),
            Codes(0x14, 0xF6), Key(AppKey.NextPlayer), Codes(0x4E), Codes(0xEA, 0x4C), Key(AppKey.NextPlayer), Codes(0x4B, 0x0E, 0x2F),
            Click(531), Key(AppKey.BounceOut), Codes(0x0D),
        ]);
}
