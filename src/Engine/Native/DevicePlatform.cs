namespace Zeph.Engine.Native;

/// <summary>The platform the game believes it runs on.</summary>
public enum DevicePlatform
{
    Android,
    IOS,
    Desktop,
}
