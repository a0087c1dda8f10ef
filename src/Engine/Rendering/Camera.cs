using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Rendering;

/// <summary>
/// A view of the world from the object's pose, looking along its +Z with +X to the right and +Y up (scale is
/// ignored). Screen points are pixels from the bottom-left of the screen with z the distance along the camera's
/// forward; viewport points are the same in 0..1 of the camera's <see cref="Viewport"/>. Cameras draw in the
/// order of <see cref="All"/>.
/// </summary>
public sealed class Camera : Behaviour, IRenderListed
{
    private float _depth;
    private float _fieldOfView = 60f;
    private float _nearClip = 0.3f;
    private float _farClip = 1000f;
    private int _cullingMask = -1;
    private Rect _viewport = new(0f, 0f, 1f, 1f);
    private bool _orthographic;
    private float _orthographicSize = 5f;
    private CameraClearMode _clearMode = CameraClearMode.Skybox;
    private Color _backgroundColor = new(0.1f, 0.1f, 0.15f, 1f);
    private bool _isMain;
    private bool _listed;

    // The view volume of the last pose and projection it was built for.
    private Frustum _frustum;
    private bool _frustumBuilt;

    // Aspect by viewport and screen, the inverse world rotation by pose and tan(fov / 2) by field of view.
    private Rect _aspectViewport;
    private EngineOptions? _aspectOptions;
    private float _aspect;
    private bool _inverseKnown;
    private int _inversePoseVersion;
    private Quaternion _inverseRotation;
    private float _tanFov = float.NaN;
    private float _tanHalfFov;
    private int _frustumPoseVersion;
    private Transform? _frustumTransform;
    private float _frustumAspect, _frustumFov, _frustumNear, _frustumFar, _frustumSize;
    private bool _frustumOrthographic;

    bool IRenderListed.Listed
    {
        get => _listed;
        set => _listed = value;
    }

    internal float RawDepth => _depth;

    /// <summary>Drawing order: lower depths draw first, so higher depths cover them.</summary>
    public float Depth
    {
        get { ThrowIfDestroyed(); return _depth; }
        set { ThrowIfDestroyed(); _depth = value; }
    }

    /// <summary>Vertical field of view in degrees (perspective cameras).</summary>
    public float FieldOfView
    {
        get { ThrowIfDestroyed(); return _fieldOfView; }
        set { ThrowIfDestroyed(); _fieldOfView = value; }
    }

    public float NearClip
    {
        get { ThrowIfDestroyed(); return _nearClip; }
        set { ThrowIfDestroyed(); _nearClip = value; }
    }

    public float FarClip
    {
        get { ThrowIfDestroyed(); return _farClip; }
        set { ThrowIfDestroyed(); _farClip = value; }
    }

    /// <summary>Layers this camera renders: bit n stands for layer n; −1 renders all.</summary>
    public int CullingMask
    {
        get { ThrowIfDestroyed(); return _cullingMask; }
        set { ThrowIfDestroyed(); _cullingMask = value; }
    }

    /// <summary>The part of the screen the camera draws into, in 0..1 from the bottom-left.</summary>
    public Rect Viewport
    {
        get { ThrowIfDestroyed(); return _viewport; }
        set { ThrowIfDestroyed(); _viewport = value; }
    }

    public bool Orthographic
    {
        get { ThrowIfDestroyed(); return _orthographic; }
        set { ThrowIfDestroyed(); _orthographic = value; }
    }

    /// <summary>Half the height of an orthographic view, in world units.</summary>
    public float OrthographicSize
    {
        get { ThrowIfDestroyed(); return _orthographicSize; }
        set { ThrowIfDestroyed(); _orthographicSize = value; }
    }

    public CameraClearMode ClearMode
    {
        get { ThrowIfDestroyed(); return _clearMode; }
        set { ThrowIfDestroyed(); _clearMode = value; }
    }

    /// <summary>Clear colour for <see cref="CameraClearMode.SolidColor"/>.</summary>
    public Color BackgroundColor
    {
        get { ThrowIfDestroyed(); return _backgroundColor; }
        set { ThrowIfDestroyed(); _backgroundColor = value; }
    }

    /// <summary>Marks the scene's main camera (the one <see cref="Main"/> finds).</summary>
    public bool IsMain
    {
        get { ThrowIfDestroyed(); return _isMain; }
        set { ThrowIfDestroyed(); _isMain = value; }
    }

    /// <summary>The viewport in screen pixels, clipped to the screen.</summary>
    public Rect PixelRect
    {
        get
        {
            ThrowIfDestroyed();
            var options = EngineContext.Require().Options;
            float w = options.ScreenWidth, h = options.ScreenHeight;
            float x0 = EngineMath.Clamp01(_viewport.XMin), x1 = EngineMath.Clamp01(_viewport.XMax);
            float y0 = EngineMath.Clamp01(_viewport.YMin), y1 = EngineMath.Clamp01(_viewport.YMax);
            return new Rect(x0 * w, y0 * h, (x1 - x0) * w, (y1 - y0) * h);
        }
    }

    /// <summary>Width over height of <see cref="PixelRect"/> (1 for an empty rect).</summary>
    public float Aspect
    {
        get
        {
            ThrowIfDestroyed();
            var options = EngineContext.Require().Options;
            if (!ReferenceEquals(options, _aspectOptions) || _viewport != _aspectViewport)
            {
                Rect rect = PixelRect;
                _aspect = rect.Height > 0f && rect.Width > 0f ? rect.Width / rect.Height : 1f;
                _aspectOptions = options;
                _aspectViewport = _viewport;
            }
            return _aspect;
        }
    }

    /// <summary>World to camera space (camera at the origin looking along +Z).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            ThrowIfDestroyed();
            var t = RawSceneObject.RawTransform;
            Matrix4x4 r = Matrix4x4.Rotate(Quaternion.Inverse(t.Rotation));
            Vector3 offset = r.MultiplyVector(-t.Position);
            r.M03 = offset.X;
            r.M13 = offset.Y;
            r.M23 = offset.Z;
            return r;
        }
    }

    /// <summary>Camera space to world: the pose without scale.</summary>
    public Matrix4x4 CameraToWorldMatrix
    {
        get
        {
            ThrowIfDestroyed();
            var t = RawSceneObject.RawTransform;
            return Matrix4x4.TRS(t.Position, t.Rotation, Vector3.One);
        }
    }

    /// <summary>
    /// Camera space to clip space for a view looking along +Z: NDC x and y are +1 at the right and top edges,
    /// z runs from −1 at the near plane to +1 at the far plane.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            ThrowIfDestroyed();
            float aspect = Aspect;
            if (_orthographic)
            {
                float h = _orthographicSize, w = h * aspect;
                return Matrix4x4.Ortho(-w, w, -h, h, _nearClip, _farClip);
            }
            return Matrix4x4.Perspective(_fieldOfView, aspect, _nearClip, _farClip);
        }
    }

    /// <summary>The view volume, rebuilt only when the pose or the projection changed since the last call.</summary>
    internal Frustum ViewFrustum()
    {
        var t = RawSceneObject.RawTransform;
        float aspect = Aspect;
        if (!_frustumBuilt || !ReferenceEquals(t, _frustumTransform) || t.WorldVersion != _frustumPoseVersion
            || aspect != _frustumAspect || _fieldOfView != _frustumFov || _nearClip != _frustumNear
            || _farClip != _frustumFar || _orthographicSize != _frustumSize || _orthographic != _frustumOrthographic)
        {
            _frustum = new Frustum(ProjectionMatrix * ViewMatrix);
            _frustumBuilt = true;
            _frustumTransform = t;
            _frustumPoseVersion = t.WorldVersion;
            _frustumAspect = aspect;
            _frustumFov = _fieldOfView;
            _frustumNear = _nearClip;
            _frustumFar = _farClip;
            _frustumSize = _orthographicSize;
            _frustumOrthographic = _orthographic;
        }
        return _frustum;
    }

    /// <summary>Enabled cameras on active objects by depth, then creation; one reusable list that changes only when its contents do.</summary>
    public static IReadOnlyList<Camera> All => RenderingModule.Require().Cameras.Active();

    /// <summary>The first camera of <see cref="All"/> marked <see cref="IsMain"/>, or null.</summary>
    public static Camera? Main
    {
        get
        {
            var all = All;
            for (int i = 0; i < all.Count; i++)
            {
                if (all[i]._isMain)
                    return all[i];
            }
            return null;
        }
    }

    /// <summary>True when the camera renders the layer (0 to 31).</summary>
    public bool RendersLayer(int layer)
    {
        ThrowIfDestroyed();
        return (uint)layer <= 31 && (_cullingMask & (1 << layer)) != 0;
    }

    /// <summary>True unless the world box lies wholly outside the view volume.</summary>
    public bool CanSee(Bounds worldBounds)
    {
        ThrowIfDestroyed();
        return ViewFrustum().Intersects(worldBounds);
    }

    /// <summary>The renderer draws something on a layer this camera renders, inside its view volume.</summary>
    public bool CanSee(Renderer renderer)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(renderer);
        return RendersLayer(renderer.SceneObject.Layer) && renderer.HasGeometry && CanSee(renderer.WorldBounds());
    }

    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        ThrowIfDestroyed();
        var t = RawSceneObject.RawTransform;
        Vector3 local = InverseRotation(t) * (position - t.Position);
        float aspect = Aspect;
        float halfHeight = _orthographic ? _orthographicSize : local.Z * TanHalfFov();
        return new Vector3(
            0.5f + local.X / (2f * halfHeight * aspect),
            0.5f + local.Y / (2f * halfHeight),
            local.Z);
    }

    /// <summary>Pixels from the bottom-left of the screen; z is the distance along the camera's forward.</summary>
    public Vector3 WorldToScreenPoint(Vector3 position) => ViewportToScreenPoint(WorldToViewportPoint(position));

    /// <summary>The world point at viewport (x, y) and distance z along the camera's forward.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        ThrowIfDestroyed();
        float depth = viewport.Z;
        float halfHeight = _orthographic ? _orthographicSize : depth * TanHalfFov();
        float halfWidth = halfHeight * Aspect;
        var local = new Vector3((2f * viewport.X - 1f) * halfWidth, (2f * viewport.Y - 1f) * halfHeight, depth);
        var t = RawSceneObject.RawTransform;
        return t.Position + t.Rotation * local;
    }

    /// <summary>The world point at screen pixel (x, y) and distance z along the camera's forward.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToWorldPoint(float x, float y, float depth) => ScreenToWorldPoint(new Vector3(x, y, depth));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        Rect rect = PixelRect;
        return new Vector3((screen.X - rect.X) / rect.Width, (screen.Y - rect.Y) / rect.Height, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        Rect rect = PixelRect;
        return new Vector3(rect.X + viewport.X * rect.Width, rect.Y + viewport.Y * rect.Height, viewport.Z);
    }

    /// <summary>A ray from the near plane through viewport (x, y), away from the camera.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        ThrowIfDestroyed();
        Vector3 origin = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, _nearClip));
        Vector3 further = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, _nearClip + 1f));
        return new Ray(origin, further - origin);
    }

    /// <summary>A ray from the near plane through screen pixel (x, y), away from the camera; z is ignored.</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen.X, screen.Y, 0f));

    internal override void OnEngineAttach() => RenderingModule.Find()?.Cameras.Add(this);

    internal override void OnEngineDetach() => RenderingModule.Find()?.Cameras.Remove(this);

    private float TanHalfFov()
    {
        if (_fieldOfView != _tanFov)
        {
            _tanHalfFov = MathF.Tan(_fieldOfView * EngineMath.Deg2Rad * 0.5f);
            _tanFov = _fieldOfView;
        }
        return _tanHalfFov;
    }

    private Quaternion InverseRotation(Transform t)
    {
        if (!_inverseKnown || t.WorldVersion != _inversePoseVersion)
        {
            _inverseRotation = Quaternion.Inverse(t.Rotation);
            _inversePoseVersion = t.WorldVersion;
            _inverseKnown = true;
        }
        return _inverseRotation;
    }
}
