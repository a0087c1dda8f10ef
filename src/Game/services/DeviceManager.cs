using Zeph.Engine.Rendering;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Services;

/// <summary>The screen density used to turn centimetres into pixels; 130 when the screen reports none.</summary>
public class DeviceManager : ManagerSingleton<DeviceManager>
{
    public const float kf_DefaultDpi = 130f;

    private float _dpi = kf_DefaultDpi;
    private float _dpiInverse = 1f / kf_DefaultDpi;

    /// <summary>Dots per inch; setting it keeps the inverse computed at set-up.</summary>
    public float Dpi
    {
        get => _dpi;
        set => _dpi = value;
    }

    protected override void Init()
    {
        base.Init();
        float dpi = Screen.Dpi;
        _dpi = dpi == 0f ? kf_DefaultDpi : dpi;
        _dpiInverse = 1f / _dpi;
    }

    public float GetInches(float af_Pixels) => af_Pixels * _dpiInverse;

    public float GetCentimeters(float af_Pixels) => af_Pixels * _dpiInverse * 2.54f;
}
