/*
 * Drives HostPauseRule frame by frame with window states and compares its pause state. Minimising
 * pauses at any time, while losing focus pauses only after a link was opened, and one pause and
 * return uses that link up.
 */
namespace Tessellink.Engine.Tests;

public class HostPauseRuleTests
{
    // Each step: 'L' a link opened, else a frame: 'm' minimised, 'f' focused, 'u' unfocused (not minimised);
    // the expected pause state after every frame, as '1' or '0'.
    [Theory]
    [InlineData("fufff", "00000")]
    [InlineData("Lfuuff", "01100")]
    [InlineData("Lfufuf", "01000")]
    [InlineData("fmmf", "0110")]
    [InlineData("Lfmmfuf", "011000")]
    [InlineData("Luuf", "110")]
    public void Focus_counts_as_pause_and_resume_only_once_a_link_is_out(string steps, string paused)
    {
        // In "Lfufuf" the first loss of focus pauses, the return resumes, and the second loss no
        // longer counts, giving 01000.
        var rule = new HostPauseRule();
        var seen = "";
        foreach (char c in steps)
        {
            if (c == 'L') { rule.LinkOpened(); continue; }
            bool before = rule.Paused;
            bool changed = rule.Step(minimised: c == 'm', focused: c == 'f');
            // Step returns whether this frame changed Paused, not the state itself.
            Assert.Equal(before != rule.Paused, changed);
            seen += rule.Paused ? '1' : '0';
        }
        Assert.Equal(paused, seen);
    }

    [Fact]
    public void Only_an_address_the_opener_opened_puts_a_link_out()
    {
        var rule = new HostPauseRule();
        var opener = rule.Track(new RecordingUrlOpener());
        // The opener refuses this address, so the focus lost next must not pause.
        Assert.False(opener.Open("file:///etc/passwd"));
        rule.Step(minimised: false, focused: false);
        Assert.False(rule.Paused);

        rule.Step(minimised: false, focused: true);
        Assert.True(opener.Open("https://tessellink.example/games"));
        rule.Step(minimised: false, focused: false);
        Assert.True(rule.Paused);
    }
}
