/*
 * Checks how KeyValueText.Parse splits lines into trimmed keys and values, and how UiLocalization
 * serves such pairs by key. Parsing cuts at the first equals sign, drops a line with no key or
 * with nothing after the sign, and lets a later duplicate win.
 */
using Zeph.Engine.Ui;

namespace Zeph.Engine.Tests.Ui;

public sealed class KeyValueTextTests
{
    [Theory]
    [InlineData("a=b", "a:b")]
    [InlineData("  key  =  value  ", "key:value")]
    [InlineData("\t\tindented = yes", "indented:yes")]
    [InlineData("=starts with equals\nok=1", "ok:1")]
    [InlineData("ends=\nok=1", "ok:1")]
    [InlineData("spaces=   ", "spaces:")]
    [InlineData("  two = a=b", "two:a=b")]
    [InlineData("no equals here\nok=1", "ok:1")]
    [InlineData("a=1\na=2", "a:2")]
    [InlineData("a=1\r\nb=2\rc=3", "a:1|b:2|c:3")]
    [InlineData("text=line\\nbreak", "text:line\\nbreak")]
    [InlineData("# note=kept", "# note:kept")]
    [InlineData("\n\n\r\n", "")]
    public void ParseFollowsThePackRules(string text, string expected)
    {
        // Sorted by ordinal key, so the expected text does not depend on the order in which the
        // pairs are enumerated.
        var parsed = KeyValueText.Parse(text);
        string actual = string.Join("|", parsed.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}:{p.Value}"));
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void LocalizationGivesTheKeyWhenMissing()
    {
        var localization = new UiLocalization();
        localization.Load("English", "Play = Play now\nQuit=Leave");

        Assert.Equal("Play now", localization.Get("Play"));
        Assert.Equal("Missing_Key", localization.Get("Missing_Key"));
        Assert.False(localization.TryGet("Missing_Key", out _));
        Assert.Equal(2, localization.Count);

        // A second load replaces the whole table: "Quit" was only in the English one, so it now
        // falls back to its key.
        localization.Load("French", new Dictionary<string, string> { ["Play"] = "Jouer" });
        Assert.Equal("Jouer", localization.Get("Play"));
        Assert.Equal("Quit", localization.Get("Quit"));
        Assert.Equal("French", localization.Language);
    }
}
