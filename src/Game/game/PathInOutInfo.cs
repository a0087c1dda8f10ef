using Zeph.Engine.Mathematics;

namespace Zeph.Game.Runner;

/// <summary>One connection end of a track block: its environments, connection id, point and direction.</summary>
public class PathInOutInfo
{
    private int _envType = 1;
    private int _configuration;
    private Vector3 _localPosition;
    private Vector3 _localRotationEulerAngles;

    /// <summary>Environment bits this end belongs to.</summary>
    public int EnvType
    {
        get => _envType;
        set => _envType = value;
    }

    /// <summary>Connection id: an out end joins only an in end with the same id.</summary>
    public int Configuration
    {
        get => _configuration;
        set => _configuration = value;
    }

    /// <summary>The connection point in the block's local space.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    /// <summary>The connection direction as Euler angles in degrees, relative to the block.</summary>
    public Vector3 LocalRotationEulerAngles
    {
        get => _localRotationEulerAngles;
        set => _localRotationEulerAngles = value;
    }
}
