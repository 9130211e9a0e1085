/*
 * Checks tweens that write a new string over an old one, character by character. Rich text tags
 * cost no time and stay closed around the part shown, and scrambling fills the unwritten rest with
 * random characters. Most tests start the tween through Write, run a frame so that it takes in the
 * old text, then jump with Goto and compare strings.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TextTweenTests : TweenTestHost
{
    /// <summary>
    /// Sets the old text before creating the tween, which reads it as its start. The setter counts
    /// its calls in Writes, and auto-kill is off so that Goto works after the end.
    /// </summary>
    Tween Write(Box b, string from, string to, bool rich = true, ScrambleMode scramble = ScrambleMode.None)
    {
        b.Text = from;
        return Tweens.Text(b, static x => x.Text, static (x, v) => { x.Text = v; x.Writes++; }, to, 1f, rich, scramble)
            .SetEase(Ease.Linear).SetAutoKill(false);
    }

    [Theory]
    [InlineData("", "Hello", 0.4f, "He")]
    [InlineData("abc", "xyz", 0.5f, "xbc")]
    [InlineData("1000", "999", 0.34f, "9000")]
    [InlineData("1000", "999", 0.67f, "9900")]
    [InlineData("12", "3456", 0.5f, "34")]
    [InlineData("old", "new", 0f, "old")]
    [InlineData("", "<b>1234</b>", 0.5f, "<b>12</b>")]
    [InlineData("<color=red>old</color>", "new", 0.34f, "nld")]
    [InlineData("x", "<size=40>AB</size>CD", 0.75f, "<size=40>AB</size>C")]
    public void The_new_text_is_written_over_the_old_one_character_by_character(string from, string to, float at, string expected)
    {
        // The written count is the share of visible characters, rounded down: 0.5 of "xyz" is 1.5,
        // so one is written and "bc" remains. Tags in the old text are dropped, hence "nld".
        var b = new Box();
        var t = Write(b, from, to);
        Frames(1);
        t.Goto(at);
        Assert.Equal(expected, b.Text);
        t.Goto(1f);
        Assert.Equal(to, b.Text);
    }

    [Fact]
    public void Without_rich_text_tags_are_plain_characters()
    {
        var b = new Box();
        var t = Write(b, "", "<b>ok</b>", rich: false);
        Frames(1);
        // Counted as plain text the string has nine characters, and 0.34 * 9 = 3.06 gives the
        // three of the opening tag.
        t.Goto(0.34f);
        Assert.Equal("<b>", b.Text);
    }

    [Theory]
    [InlineData(ScrambleMode.Numerals, "0123456789")]
    [InlineData(ScrambleMode.Uppercase, "ABCDEFGHIJKLMNOPQRSTUVWXYZ")]
    [InlineData(ScrambleMode.Lowercase, "abcdefghijklmnopqrstuvwxyz")]
    public void Scrambling_shows_random_characters_of_the_chosen_set_where_the_text_is_not_written_yet(ScrambleMode mode, string set)
    {
        var b = new Box();
        var t = Write(b, "0", "<b>98765</b>", scramble: mode);
        Frames(1);
        // Two of five digits are written, which leaves three random ones before the closing tag.
        t.Goto(0.4f);
        Assert.StartsWith("<b>98", b.Text);
        Assert.EndsWith("</b>", b.Text);
        var hidden = b.Text["<b>98".Length..^"</b>".Length];
        Assert.Equal(3, hidden.Length);
        Assert.All(hidden, ch => Assert.Contains(ch, set));
        t.Goto(1f);
        Assert.Equal("<b>98765</b>", b.Text);
    }

    [Fact]
    public void Custom_scramble_characters_can_be_given()
    {
        var b = new Box();
        // A set of one character makes the random fill predictable.
        var t = Write(b, "", "abcd").SetScramble(ScrambleMode.All, "#");
        Frames(1);
        t.Goto(0.5f);
        Assert.Equal("ab##", b.Text);
    }

    [Fact]
    public void The_text_is_only_written_when_it_changes()
    {
        var b = new Box();
        Write(b, "", "abcd");
        Frames(8);
        Assert.Equal("abcd", b.Text);
        // Four characters over eight frames need four writes, and one extra is tolerated; writing
        // in every frame would give eight.
        Assert.InRange(b.Writes, 4, 5);
    }

    [Fact]
    public void Texts_of_components_tween_through_the_text_target_and_can_go_by_speed()
    {
        var meter = new Engine.Scenes.SceneObject("label").AddComponent<Meter>();
        meter.Text = "0";
        // Here 5 means characters per second, so ten characters take 2 s.
        var t = meter.TextTo("1234567890", 5f).SetSpeedBased().SetEase(Ease.Linear);
        Frames(8);
        Assert.Equal("12345", meter.Text);
        Frames(8);
        Assert.Equal("1234567890", meter.Text);
        Assert.False(t.IsActive);
    }
}
