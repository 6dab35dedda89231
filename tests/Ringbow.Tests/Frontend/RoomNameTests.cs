using Ringbow.Game;

namespace Ringbow.Tests.Frontend;

public class RoomNameTests
{
    [Theory]
    [InlineData("cafe\u0301", "caf\u00e9")]             // e and a combining acute: one é
    [InlineData("caf\u00e9", "caf\u00e9")]              // already composed: as it was
    [InlineData("\u212B", "\u00C5")]                    // the angstrom sign is the letter Å
    [InlineData("a\u0323\u0302", "\u1EAD")]             // two marks, put in order and composed
    [InlineData("\u1100\u1161", "\uAC00")]              // Hangul jamo make their syllable
    [InlineData("sala 1 ", "sala 1 ")]                  // spaces stay, untrimmed
    [InlineData("\U0001F600 e\u0301", "\U0001F600 \u00e9")] // an emoji passes as it is
    [InlineData("", "")]
    public void Room_names_are_sent_in_normalization_form_c(string typed, string sent)
        => Assert.Equal(sent, RoomNames.Normalize(typed));

    [Fact]
    public void The_runtime_alone_would_not_compose_under_invariant_globalization()
    {
        // Why the lobby uses a library: the projects run with invariant globalization, where this is a no-op.
        Assert.True(System.Globalization.CultureInfo.InvariantCulture.Equals(System.Globalization.CultureInfo.CurrentCulture));
        Assert.Equal("cafe\u0301", "cafe\u0301".Normalize(System.Text.NormalizationForm.FormC));
    }
}
