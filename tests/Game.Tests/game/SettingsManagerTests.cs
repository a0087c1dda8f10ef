/*
 * Checks how the options record is loaded, clamped, applied to the audio manager and written as
 * XML. Under SaveDataHost the first access to SettingsManager.Instance reads the options file, so
 * a test that plants a file writes it before that access. AudioHost serves the tests that look at
 * volume factors and mixer groups, where a planted file is loaded through ResetGameSettings.
 * Restart drops the manager but keeps the folder, so values seen afterwards come from the file or
 * from the defaults.
 */
using System.Xml.Linq;
using Zeph.Engine.Core;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Tests;

public sealed class SettingsManagerTests
{
    /// <summary>
    /// A null volume leaves its element out altogether, which is how a test asks for the default.
    /// UseAccelerometer is true here but false by default, so it also shows whether the file was
    /// read.
    /// </summary>
    private static string OptionsXml(string? music, string? sfx) =>
        "<?xml version=\"1.0\" encoding=\"utf-8\"?><GameSettings><UseAccelerometer>true</UseAccelerometer>"
        + (music is null ? "" : "<MusicVolume>" + music + "</MusicVolume>")
        + (sfx is null ? "" : "<SFXVolume>" + sfx + "</SFXVolume>")
        + "</GameSettings>";

    [Fact]
    public void TheFirstStartAppliesTheDefaultsToTheAudioManagerAndWritesNothing()
    {
        using var host = AudioHost.Start();
        var options = SettingsManager.Instance!.GameSettings;

        Assert.Equal((false, 0.5f, false, 1f, 1f),
            (options.UseAccelerometer, options.AccelerometerSensitivity, options.EnableSubtitles, options.MusicVolume, options.SFXVolume));
        Assert.Equal(1f, AudioHost.Manager.MusicVolumeFactorForSettings);
        Assert.Equal(1f, AudioHost.Manager.SFXVolumeFactorForSettings);
        Assert.False(File.Exists(SettingsManager.SavePath));
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void AFileWithOnlyTheMusicVolumeGivesThatMusicFactorAndTheDefaultSfxFactor()
    {
        using var host = AudioHost.Start();
        File.WriteAllText(SettingsManager.SavePath, OptionsXml("0.25", null));

        // Saving is off, so this call only reads the planted file and passes its volumes on to the
        // audio manager.
        SettingsManager.Instance!.ResetGameSettings(loadSettings: true, saveSettings: false);

        Assert.Equal(0.25f, AudioHost.Manager.MusicVolumeFactorForSettings);
        Assert.Equal(1f, AudioHost.Manager.SFXVolumeFactorForSettings);
        Assert.Equal(0.25f, AudioHost.Group("Music").Volume, 5);
        Assert.Equal(1f, AudioHost.Group("SFX").Volume, 5);
        Assert.True(SettingsManager.Instance.GameSettings.UseAccelerometer);
    }

    /// <summary>
    /// Values outside 0 to 1 go to the nearer end: "-1" gives 0 and "2" gives 1, as do the XML
    /// spellings "-INF" and "INF". NaN has no nearer end, so it takes the default of 1. When both
    /// volumes are wrong there is still just one log entry. A missing element is not an error.
    /// </summary>
    [Theory]
    [InlineData("NaN", "0.5", 1f, 0.5f, true)]
    [InlineData("-1", "2", 0f, 1f, true)]
    [InlineData("INF", "-INF", 1f, 0f, true)]
    [InlineData("0.75", null, 0.75f, 1f, false)]
    [InlineData(null, null, 1f, 1f, false)]
    [InlineData("0", "1", 0f, 1f, false)]
    public void VolumesReadAtSetUpAreClampedAndNotANumberTakesTheDefault(string? music, string? sfx,
        float expectedMusic, float expectedSfx, bool logged)
    {
        using var save = SaveDataHost.Start();
        File.WriteAllText(save.OptionsPath, OptionsXml(music, sfx));

        var options = SettingsManager.Instance!.GameSettings;

        Assert.Equal(expectedMusic, options.MusicVolume);
        Assert.Equal(expectedSfx, options.SFXVolume);
        Assert.True(options.UseAccelerometer);
        Assert.Equal(0.5f, options.AccelerometerSensitivity);
        Assert.Equal(logged ? 1 : 0, save.Host.Errors().Count(text => text.Contains("volumes out of 0..1", StringComparison.Ordinal)));
    }

    /// <summary>
    /// NaN gives 0.5 here, not 1, because that is the default of the sensitivity.
    /// </summary>
    [Theory]
    [InlineData("NaN", 0.5f, true)]
    [InlineData("INF", 1f, true)]
    [InlineData("-INF", 0f, true)]
    [InlineData("1.5", 1f, true)]
    [InlineData("0.25", 0.25f, false)]
    public void TheTiltSensitivityReadAtSetUpIsClampedAsTheVolumes(string sensitivity, float expected, bool logged)
    {
        using var save = SaveDataHost.Start();
        File.WriteAllText(save.OptionsPath, "<?xml version=\"1.0\" encoding=\"utf-8\"?><GameSettings><UseAccelerometer>true</UseAccelerometer>"
            + "<AccelerometerSensitivity>" + sensitivity + "</AccelerometerSensitivity><MusicVolume>0.5</MusicVolume></GameSettings>");

        var options = SettingsManager.Instance!.GameSettings;

        Assert.Equal(expected, options.AccelerometerSensitivity);
        Assert.Equal(0.5f, options.MusicVolume);
        Assert.True(options.UseAccelerometer);
        Assert.Equal(logged ? 1 : 0, save.Host.Errors().Count(text => text.Contains("tilt sensitivity out of 0..1", StringComparison.Ordinal)));
        // The total is checked as well, so a bad sensitivity must not raise the volume message or
        // any other error.
        Assert.Equal(logged ? 1 : 0, save.Host.Errors().Count);
    }

    [Fact]
    public void AppliedOptionsSurviveARestartInTheStatedXmlForm()
    {
        using var save = SaveDataHost.Start();
        var manager = SettingsManager.Instance!;
        // The edits go to a clone, so the manager's own record does not change until the clone is
        // assigned to it; ApplyGameSettings then saves that record.
        var edited = manager.GameSettings.Clone();
        edited.UseAccelerometer = true;
        edited.AccelerometerSensitivity = 0.8f;
        edited.EnableSubtitles = true;
        edited.MusicVolume = 0.3f;
        edited.SFXVolume = 0.6f;
        manager.GameSettings = edited;
        manager.ApplyGameSettings(saveSettings: true);

        var root = XDocument.Load(save.OptionsPath).Root!;
        Assert.Equal("GameSettings", root.Name.LocalName);
        // The sequence is compared in order, so moving or renaming a serialized member fails here.
        Assert.Equal(["UseAccelerometer", "AccelerometerSensitivity", "EnableSubtitles", "MusicVolume", "SFXVolume"],
            root.Elements().Select(e => e.Name.LocalName));

        // The statics are forgotten, so the values read next can come only from the file.
        save.Restart();
        var loaded = SettingsManager.Instance!.GameSettings;
        Assert.Equal((true, 0.8f, true, 0.3f, 0.6f),
            (loaded.UseAccelerometer, loaded.AccelerometerSensitivity, loaded.EnableSubtitles, loaded.MusicVolume, loaded.SFXVolume));
        Assert.Empty(save.Host.Errors());
    }

    [Fact]
    public void ResetDataRemovesTheFileAndTheNextStartUsesTheDefaults()
    {
        using var save = SaveDataHost.Start();
        var manager = SettingsManager.Instance!;
        manager.GameSettings.MusicVolume = 0.1f;
        manager.GameSettings.EnableSubtitles = true;
        manager.Save();
        Assert.True(File.Exists(save.OptionsPath));
        var record = manager.GameSettings;

        manager.ResetData();

        Assert.False(File.Exists(save.OptionsPath));
        // The reset changes the existing record instead of making a new one, so code that holds a
        // reference to it sees the defaults too.
        Assert.Same(record, manager.GameSettings);
        Assert.Equal(1f, record.MusicVolume);
        Assert.False(record.EnableSubtitles);
        save.Restart();
        Assert.Equal(1f, SettingsManager.Instance!.GameSettings.MusicVolume);
        // Starting without a file uses the defaults in memory and does not write them out.
        Assert.False(File.Exists(save.OptionsPath));
    }

    [Fact]
    public void ResettingWithoutLoadPutsTheDefaultsBackAndCanSaveThem()
    {
        using var save = SaveDataHost.Start();
        File.WriteAllText(save.OptionsPath, OptionsXml("0.2", "0.4"));
        var manager = SettingsManager.Instance!;
        // Shows that the planted file was really loaded, so the 1 found after the reset is a
        // change and not a value left from the start.
        Assert.Equal(0.2f, manager.GameSettings.MusicVolume);

        manager.ResetGameSettings(loadSettings: false, saveSettings: true);

        Assert.Equal(1f, manager.GameSettings.MusicVolume);
        // After the restart the 1 has to come from the saved defaults, as the planted file held
        // 0.2.
        save.Restart();
        Assert.Equal(1f, SettingsManager.Instance!.GameSettings.MusicVolume);
        Assert.False(SettingsManager.Instance.GameSettings.UseAccelerometer);
    }

    /// <summary>
    /// Three ways to be unreadable: no content at all, XML cut off inside a closing tag, and
    /// well-formed XML whose volume is not a number.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("<GameSettings><MusicVolume>0.5</Music")]
    [InlineData("<GameSettings><MusicVolume>loud</MusicVolume></GameSettings>")]
    public void AnUnreadableOptionsFileIsKeptAsBadAndTheDefaultsStay(string content)
    {
        using var save = SaveDataHost.Start();
        File.WriteAllText(save.OptionsPath, content);

        var options = SettingsManager.Instance!.GameSettings;

        Assert.Equal(1f, options.MusicVolume);
        Assert.False(options.UseAccelerometer);
        // The content is moved unchanged to a ".bad" name and the original name becomes free, so a
        // later save cannot overwrite it.
        Assert.Equal(content, File.ReadAllText(save.OptionsPath + ".bad"));
        Assert.False(File.Exists(save.OptionsPath));
        Assert.Contains(save.Host.Errors(), text => text.Contains("SettingsManager could not read", StringComparison.Ordinal));
    }

    [Fact]
    public void AWriteThatCannotFinishLeavesTheOldOptionsFile()
    {
        using var save = SaveDataHost.Start();
        var manager = SettingsManager.Instance!;
        manager.GameSettings.MusicVolume = 0.4f;
        manager.Save();
        byte[] old = File.ReadAllBytes(save.OptionsPath);
        // A folder now has the name of the temporary file, so the write fails before it can
        // replace the options file.
        Directory.CreateDirectory(save.OptionsPath + ".tmp");

        manager.GameSettings.MusicVolume = 0.9f;
        manager.Save();

        Assert.Equal(old, File.ReadAllBytes(save.OptionsPath));
        Assert.Contains(save.Host.Errors(), text => text.Contains("SettingsManager could not write", StringComparison.Ordinal));
        // The failed write does not undo the change in memory: the record holds 0.9 while the file
        // keeps 0.4.
        Assert.Equal(0.9f, manager.GameSettings.MusicVolume);
    }

    [Fact]
    public void TheManagerIsKeptAcrossSceneLoads()
    {
        using var host = AudioHost.Start();
        var manager = SettingsManager.Instance!;
        SceneDirector.Load(AudioHost.OtherSceneName);
        host.Step(2);
        Assert.True(manager.IsAlive());
        Assert.Same(manager, SettingsManager.Instance);
    }

    [Fact]
    public void ACloneIsIndependentAndFactoryResetRestoresTheDefaults()
    {
        var options = new GameSettings { UseAccelerometer = true, AccelerometerSensitivity = 0.9f, EnableSubtitles = true, MusicVolume = 0.2f, SFXVolume = 0.3f };
        var copy = options.Clone();
        Assert.Equal((true, 0.9f, true, 0.2f, 0.3f), (copy.UseAccelerometer, copy.AccelerometerSensitivity, copy.EnableSubtitles, copy.MusicVolume, copy.SFXVolume));
        copy.MusicVolume = 0.7f;
        Assert.Equal(0.2f, options.MusicVolume);

        options.FactoryReset();
        Assert.Equal((false, 0.5f, false, 1f, 1f), (options.UseAccelerometer, options.AccelerometerSensitivity, options.EnableSubtitles, options.MusicVolume, options.SFXVolume));
    }
}
