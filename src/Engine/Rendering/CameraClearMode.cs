namespace Zeph.Engine.Rendering;

/// <summary>What a camera's viewport starts from before it draws.</summary>
public enum CameraClearMode
{
    /// <summary>The sky gradient of <see cref="RenderSettings"/>, and a clear depth.</summary>
    Skybox,

    /// <summary><see cref="Camera.BackgroundColor"/>, and a clear depth.</summary>
    SolidColor,

    /// <summary>Only the depth is cleared: the camera draws over what earlier cameras drew.</summary>
    DepthOnly,

    /// <summary>Nothing is cleared.</summary>
    Nothing,
}
