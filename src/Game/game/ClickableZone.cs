using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;
using Zeph.Engine.Rendering;
using Zeph.Game.Services;

namespace Zeph.Game.Runner;

/// <summary>
/// A tap zone sized in screen pixels: a trigger sphere that always covers <see cref="Size"/> pixels around the
/// object, whose touches raise <see cref="Click"/> every frame they are held.
/// </summary>
public class ClickableZone : Behaviour
{
    public delegate void ClickHandler(ClickableZone zone);

    /// <summary>The input control the zone receives its touches through.</summary>
    public sealed class ZoneControl : InputControl
    {
    }

    public float Size = 50f;

    private Camera? _camera;
    private SphereCollider? _collider;
    private ZoneControl? _control;
    private SceneObject? _cachedObject;
    private Transform? _cachedTransform;

    public event ClickHandler Click = delegate { };

    public Camera? Camera
    {
        get => _camera;
        set => _camera = value;
    }

    public SphereCollider? Collider => _collider;

    public InputControl? Control => _control;

    protected override void SetUp()
    {
        _cachedObject = SceneObject;
        _cachedTransform = Transform;
        _collider = _cachedObject.AddComponent<SphereCollider>();
        _collider.IsTrigger = true;
        _control = _cachedObject.AddComponent<ZoneControl>();
    }

    protected override void FrameStep()
    {
        if (_camera.IsAlive() && _collider.IsAlive() && _cachedTransform is not null)
            _collider.Radius = ComputeRadius(_camera, _cachedTransform.Position, Size);
        if (_control.IsAlive() && (_control.AssignedTouches?.Count ?? 0) > 0)
            Click(this);
    }

    /// <summary>The world distance that spans that many pixels along the screen's x axis at the point's depth.</summary>
    public static float ComputeRadius(Camera camera, Vector3 worldPosition, float pixels)
    {
        var screen = camera.WorldToScreenPoint(worldPosition);
        var moved = camera.ScreenToWorldPoint(new Vector3(screen.X + pixels, screen.Y, screen.Z));
        return Vector3.Distance(worldPosition, moved);
    }
}
