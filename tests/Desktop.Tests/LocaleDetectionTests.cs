using System.Collections;
using System.Text.RegularExpressions;

namespace Zeph.Desktop.Tests;

/// <summary>
/// The program in its window picks the language pack from the locale the desktop gives it in LANG: .NET reads the
/// culture from it, the program turns it into the device language and the localization service into a pack.
/// </summary>
public sealed partial class LocaleDetectionTests
{
    [Theory]
    [InlineData("en_US.UTF-8", "English")]
    [InlineData("fr_FR.UTF-8", "French")]
    [InlineData("it_IT.UTF-8", "Italian")]
    [InlineData("de_DE.UTF-8", "German")]
    [InlineData("es_ES.UTF-8", "Spanish")]
    [InlineData("nl_NL.UTF-8", "Dutch")]
    [InlineData("ru_RU.UTF-8", "Russian")]
    [InlineData("zh_CN.UTF-8", "Chinese_Simple")]
    [InlineData("zh_TW", "Chinese_Traditional")]
    [InlineData("zh_TW.UTF-8", "Chinese_Traditional")]
    [InlineData("ja_JP.UTF-8", "Japanese")]
    [InlineData("ko_KR.UTF-8", "Korean")]
    [InlineData("pt_BR.UTF-8", "BrazilianPortuguese")]
    [InlineData("pt_PT.UTF-8", "BrazilianPortuguese")]
    [InlineData("sv_SE.UTF-8", "English")]
    [InlineData("C", "English")]
    [InlineData("", "English")]
    [InlineData("not a locale", "English")]
    public void TheLocaleInLangPicksThePack(string lang, string pack)
    {
        TestDisplay.Require();
        string data = Directory.CreateTempSubdirectory("zeph-locale-").FullName;
        try
        {
            var result = DisplayFailureTests.RunProgram(Environment.GetEnvironmentVariable("DISPLAY"), environment: OnlyLang(lang), dataFolder: data);

            Assert.True(result.ExitCode == 0, $"The program's window run with LANG={lang} failed: " + result.Describe());
            string log = File.ReadAllText(Path.Combine(data, "log.txt"));
            Assert.Equal([pack], LanguageSet().Matches(log).Select(match => match.Groups[1].Value));
            Assert.DoesNotContain("[Error]", result.Output);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>LANG as given and no other locale variable, which would take precedence over it.</summary>
    private static Dictionary<string, string?> OnlyLang(string lang)
    {
        var environment = new Dictionary<string, string?>(StringComparer.Ordinal) { ["LANG"] = lang, ["LANGUAGE"] = null };
        foreach (DictionaryEntry entry in Environment.GetEnvironmentVariables())
        {
            if (entry.Key is string name && name.StartsWith("LC_", StringComparison.Ordinal))
                environment[name] = null;
        }
        return environment;
    }

    [GeneratedRegex(@"Language set to (\w+)")]
    private static partial Regex LanguageSet();
}
