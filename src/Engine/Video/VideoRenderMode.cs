namespace Zeph.Engine.Video;

/// <summary>Where a video player's frames are shown.</summary>
public enum VideoRenderMode
{
    /// <summary>Over the target camera's picture.</summary>
    CameraNearPlane,
    /// <summary>Behind the target camera's picture.</summary>
    CameraFarPlane,
    /// <summary>Nowhere; the time still runs.</summary>
    ApiOnly,
}
