using Zeph.Game.Runner;

namespace Zeph.Game.Services;

/// <summary>The player's options record, saved as XML by <see cref="SettingsManager"/>.</summary>
public class GameSettings
{
    public const bool kDefaultUseAccelerometer = false;
    public const float kDefaultAccelerometerSensitivity = 0.5f;
    public const bool kDefaultEnableSubtitles = false;
    public const float kDefaultMusicVolume = 1f;
    public const float kDefaultSFXVolume = 1f;

    public bool UseAccelerometer = kDefaultUseAccelerometer;
    public float AccelerometerSensitivity = kDefaultAccelerometerSensitivity;
    public bool EnableSubtitles = kDefaultEnableSubtitles;
    public float MusicVolume = kDefaultMusicVolume;
    public float SFXVolume = kDefaultSFXVolume;

    /// <summary>Puts the five defaults back.</summary>
    public void FactoryReset()
    {
        UseAccelerometer = kDefaultUseAccelerometer;
        AccelerometerSensitivity = kDefaultAccelerometerSensitivity;
        EnableSubtitles = kDefaultEnableSubtitles;
        MusicVolume = kDefaultMusicVolume;
        SFXVolume = kDefaultSFXVolume;
    }

    /// <summary>A new record with the same five values.</summary>
    public GameSettings Clone() => new()
    {
        UseAccelerometer = UseAccelerometer,
        AccelerometerSensitivity = AccelerometerSensitivity,
        EnableSubtitles = EnableSubtitles,
        MusicVolume = MusicVolume,
        SFXVolume = SFXVolume,
    };

    /// <summary>Brings the volumes into 0..1; a volume that is not a number takes its default. True when one changed.</summary>
    internal bool ClampVolumes()
    {
        float music = ClampToUnit(MusicVolume, kDefaultMusicVolume);
        float sfx = ClampToUnit(SFXVolume, kDefaultSFXVolume);
        bool changed = !music.Equals(MusicVolume) || !sfx.Equals(SFXVolume);
        MusicVolume = music;
        SFXVolume = sfx;
        return changed;
    }

    /// <summary>Brings the tilt sensitivity into 0..1 as the volumes; not a number takes the default. True when it changed.</summary>
    internal bool ClampAccelerometerSensitivity()
    {
        float sensitivity = ClampToUnit(AccelerometerSensitivity, kDefaultAccelerometerSensitivity);
        bool changed = !sensitivity.Equals(AccelerometerSensitivity);
        AccelerometerSensitivity = sensitivity;
        return changed;
    }

    private static float ClampToUnit(float value, float fallback) => float.IsNaN(value) ? fallback : Math.Clamp(value, 0f, 1f);
}
