/*
 * Drives headless hosts through the application-level surface: device and application values,
 * culture lookups, pause, quit, kill and saved preferences. Lifecycle tests build a scene of
 * probes, step the host and compare the shared journal, whose entries end in the frame number, so
 * they check both the order and the frame of a hook. A pause or quit is requested first and seen
 * through later stepping, so assertions depend on where the Step calls stand. Each host is
 * disposed before the next one starts.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Hosting;
using Zeph.Engine.Native;
using Zeph.Engine.Platform;

namespace Zeph.Engine.Tests.Core;

public sealed class ApplicationTests
{
    [Fact]
    public void OptionsReachApplicationAndDevice()
    {
        using var host = Hosts.Empty(new HeadlessOptions
        {
            Language = SystemLanguage.Japanese,
            IsDevelopmentBuild = true,
            DeviceModel = "Test Phone",
            Version = "2.3.4",
        });
        Assert.Equal(DevicePlatform.Android, Application.Platform);
        Assert.False(Application.IsEditor);
        Assert.True(Application.IsDevelopmentBuild);
        Assert.Equal("2.3.4", Application.Version);
        Assert.Equal(SystemLanguage.Japanese, Application.SystemLanguage);
        Assert.Equal(InternetReachability.NotReachable, Application.InternetReachability);
        Assert.Equal("Test Phone", Device.Model);
        // The option only gives the starting value; the property stays writable while the host
        // runs.
        Device.Model = "Other";
        Assert.Equal("Other", Device.Model);
        Application.TargetFrameRate = 30;
        Assert.Equal(30, Application.TargetFrameRate);
        host.Step(3);
        Assert.Equal(3, host.FrameCount);
    }

    /// <summary>
    /// The invariant culture, named by the empty string, has no region and gives an empty country.
    /// With the option set to "JP" the same culture gives "JP", so an explicit option wins over the
    /// culture.
    /// </summary>
    [Theory]
    [InlineData("fr-FR", null, "FR")]
    [InlineData("zh-TW", null, "TW")]
    [InlineData("", null, "")]
    [InlineData("", "JP", "JP")]
    public void TheLocaleCountryIsTheCulturesRegionOrEmptyWhenItHasNone(string culture, string? optionCountry, string expected)
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo(culture);
        try
        {
            using var host = Hosts.Empty(new HeadlessOptions { LocaleCountry = optionCountry });
            Assert.Equal(expected, Device.LocaleCountry);
        }
        finally
        {
            // The current culture outlives the test on its thread, so it is put back even when an
            // assertion fails.
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// Both Chinese rows share the language code "zh", so the mapping must look past the language
    /// to tell Simplified from Traditional.
    /// </summary>
    [Theory]
    [InlineData("en-US", SystemLanguage.English)]
    [InlineData("fr-FR", SystemLanguage.French)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    public void CultureMapsToSystemLanguage(string culture, SystemLanguage expected) =>
        Assert.Equal(expected, Application.LanguageFromCulture(new System.Globalization.CultureInfo(culture)));

    [Fact]
    public void PauseNoticeReachesEnabledBehavioursOfActiveObjectsInTheNextFrame()
    {
        using var host = Hosts.Start(() =>
        {
            new SceneObject("On").AddComponent<Probe>();
            new SceneObject("Off").AddComponent<Probe>().Enabled = false;
            var hidden = new SceneObject("Hidden");
            hidden.AddComponent<Probe>();
            hidden.SetActive(false);
        });
        host.Step();
        host.SimulateAppPause(true);
        // The request alone calls no hook; delivery waits for the next Step, which is frame 2.
        Assert.DoesNotContain(Journal.Lines, l => l.Contains("OnAppPause"));
        host.Step();
        host.SimulateAppPause(false);
        host.Step();

        Assert.Equal(["On.OnAppPause(True)@2", "On.OnAppPause(False)@3"], Journal.Lines.Where(l => l.Contains("OnAppPause")));
        // Being the first entry of frame 2 means the notice comes ahead of that frame's FrameStep
        // hooks.
        Assert.Equal("On.OnAppPause(True)@2", Journal.InFrame(2)[0]);
    }

    [Fact]
    public void QuitRunsQuitHooksThenDestroysEverythingAndStopsTheHost()
    {
        using var host = Hosts.Start(() =>
        {
            var quitter = new SceneObject("Quitter").AddComponent<Probe>();
            quitter.FrameStepDo = _ =>
            {
                // Quitting from inside a hook in frame 2 leaves three of the five requested steps
                // unused, hence the frame count of 2 below.
                if (EngineTime.FrameCount == 2)
                    Application.Quit();
            };
            var kept = new SceneObject("Kept");
            kept.AddComponent<Probe>();
            SceneDirector.KeepAcrossLoads(kept);
            new SceneObject("Off").AddComponent<Probe>().Enabled = false;
        });
        host.Step(5);

        Assert.True(host.HasQuit);
        Assert.Equal(2, host.FrameCount);
        // Quit hooks of the enabled probes finish before any teardown starts, then objects go down
        // one by one, the one kept across loads included. "Off" was disabled beforehand, so it
        // gets neither OnAppQuit nor a second OnDisabled, only OnDestroyed.
        Assert.Equal(
        [
            "Quitter.OnAppQuit@2", "Kept.OnAppQuit@2",
            "Quitter.OnDisabled@2", "Quitter.OnDestroyed@2", "Kept.OnDisabled@2", "Kept.OnDestroyed@2", "Off.OnDestroyed@2",
        ], Journal.InFrame(2).SkipWhile(l => !l.Contains("OnAppQuit")));
        Assert.Null(EngineContext.Current!.Graph.FindObject("Kept"));
        Assert.False(host.RunUntil(() => false, 10));
    }

    [Fact]
    public void KillProcessStopsAtOnceWithoutHooks()
    {
        using var host = Hosts.Start(() =>
        {
            // The order of -1 puts this FrameStep ahead of the one on "Other", so the kill lands
            // in the middle of the frame's hooks.
            var killer = new SceneObject("Killer").AddComponent<EarlyProbe>();
            killer.FrameStepDo = _ => Application.KillProcess();
            new SceneObject("Other").AddComponent<Probe>();
        });
        host.Step(3);

        Assert.True(host.HasQuit);
        Assert.True(host.Context.WasKilled);
        // "Other" got its first-frame hook in frame 1 but no FrameStep, which shows that the kill
        // cuts the running frame short instead of letting it finish.
        Assert.Equal(["SetUp@0", "OnEnabled@0", "BeforeFirstFrame@1"], Journal.Of("Other"));
        Assert.DoesNotContain(Journal.Lines, l => l.Contains("OnAppQuit") || l.Contains("OnDestroyed"));
    }

    [Fact]
    public void PauseAndQuitSaveThePreferenceStore()
    {
        // A fresh name per run keeps values from an earlier or parallel run out of the reads
        // below.
        string folder = Path.Combine(Path.GetTempPath(), "zeph-core-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Three hosts in turn share the folder: the first writes and pauses, the second reads
            // that value, writes another and quits, the third reads the last one. A new host has
            // to be started for each read, so the value comes from disk and not from memory.
            using (var host = Hosts.Empty(new HeadlessOptions { DataFolder = folder }))
            {
                PreferenceStore.SetInt("Paused", 1);
                host.SimulateAppPause(true);
                host.Step();
            }
            using (var host = Hosts.Empty(new HeadlessOptions { DataFolder = folder }))
            {
                Assert.Equal(1, PreferenceStore.GetInt("Paused"));
                PreferenceStore.SetInt("Quit", 2);
                Application.Quit();
                host.Step();
            }
            using (Hosts.Empty(new HeadlessOptions { DataFolder = folder }))
            {
                Assert.Equal(2, PreferenceStore.GetInt("Quit"));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
