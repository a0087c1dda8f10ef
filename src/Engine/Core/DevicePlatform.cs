namespace Zeph.Engine;

/// <summary>The platform the game believes it runs on.</summary>
public enum DevicePlatform
{
    Android,
    IOS,
    Desktop,
}
