/*
 * Checks that ServerText.Bound limits a text's length and drops control characters, and that the
 * professional screen's status label keeps even a very long text inside its box.
 */
using Tarot.Engine.UI;
using Tarot.Game.App;
using Tarot.Game.Pro;
using Tarot.Game.Tests.TestSupport;

namespace Tarot.Game.Tests.Safety;

public class ServerTextTests
{
    /// <summary>
    /// The ellipsis counts towards the limit: ten letters with a limit of 5 give four letters and
    /// the ellipsis. Tags stay in as plain letters.
    /// </summary>
    [Theory]
    [InlineData("Открыто", 20, false, "Открыто")]
    [InlineData("раз\r\nдва\tтри", 20, false, "раз\nдва три")]
    [InlineData("раз\r\nдва", 20, true, "раз два")]
    [InlineData("a\u0000b\u001bc\u2028d", 20, false, "abcd")]
    [InlineData("абвгдежзий", 5, false, "абвг…")]
    [InlineData("<size=100000>x</size>", 40, false, "<size=100000>x</size>")]
    [InlineData("", 5, false, "")]
    public void Server_texts_are_bounded_and_kept_as_plain_text(string text, int max, bool singleLine, string expected) =>
        Assert.Equal(expected, ServerText.Bound(text, max, singleLine));

    [Fact]
    public void A_cut_never_splits_a_character_outside_the_basic_plane()
    {
        // The emoji takes two UTF-16 units. Beside a, b and the ellipsis only one of the 4 places
        // is left, so the pair is dropped whole.
        var s = ServerText.Bound("ab\U0001F600cd", 4);
        Assert.Equal("ab…", s);
    }

    [Fact]
    public void A_long_service_status_stays_inside_the_professional_screens_status_box()
    {
        using var app = TestApp.Start();
        app.God.GoPro();
        app.Host.RunSeconds(1.2f);
        var tp = app.World.FindWithTag("tpcontroller")!.GetComponent<TPController>()!;
        tp.UpdateStatus(false, string.Concat(Enumerable.Repeat("Сервис временно недоступен. ", 400)) + "<size=100000>");
        app.Host.RunFrames(1);
        var label = tp.statusLabel!;
        Assert.False(label.RichText);
        Assert.True(label.Text.Length <= TPController.MaxStatusChars);
        Assert.True(label.PreferredHeight <= label.RectTransform.Height + 1, $"{label.PreferredHeight} > {label.RectTransform.Height}");
    }
}
