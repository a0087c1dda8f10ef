using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Ui;

/// <summary>
/// Makes its object answer touches through the UI cameras: a rectangle in the object's plane, by default the
/// widget's own rectangle, otherwise <see cref="Center"/> and <see cref="Size"/> in the object's own units.
/// </summary>
public sealed class UiHitArea : Behaviour
{
    // The inverse of the world matrix, kept while the pose stays (its world version is unchanged).
    private Matrix4x4 _toLocal;
    private bool _invertible;
    private int _toLocalVersion;
    private bool _toLocalKnown;

    /// <summary>Follow the rectangle of the widget on the same object (when there is one).</summary>
    public bool FitWidget { get; set; } = true;

    /// <summary>Rectangle centre in the object's own space (used without a fitted widget).</summary>
    public Vector2 Center { get; set; }

    /// <summary>Rectangle size in the object's own space; (1, 1) is the object's scale.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>The own-space rectangle that is tested.</summary>
    public void GetOwnRect(out Vector2 min, out Vector2 max)
    {
        if (FitWidget && SceneObject.GetComponent<UiWidget>() is { } widget)
        {
            widget.GetOwnRect(out min, out max);
            return;
        }
        var half = Size * 0.5f;
        min = Center - half;
        max = Center + half;
    }

    /// <summary>Distance along the ray to the rectangle, or false when the ray misses it.</summary>
    public bool Raycast(Ray ray, out float distance, out Vector3 worldPoint)
    {
        distance = 0f;
        worldPoint = default;
        if (!WorldToLocal(out var toLocal))
            return false;
        var origin = toLocal.MultiplyPoint3x4(ray.Origin);
        var direction = toLocal.MultiplyVector(ray.Direction);
        if (MathF.Abs(direction.Z) < 1e-12f)
            return false;
        float t = -origin.Z / direction.Z;
        if (t < 0f || float.IsNaN(t))
            return false;
        float x = origin.X + direction.X * t;
        float y = origin.Y + direction.Y * t;
        GetOwnRect(out var min, out var max);
        if (x < min.X || x > max.X || y < min.Y || y > max.Y)
            return false;
        distance = t;
        worldPoint = ray.Origin + ray.Direction * t;
        return true;
    }

    private bool WorldToLocal(out Matrix4x4 toLocal)
    {
        var t = Transform;
        // The read comes first: it makes the pose current, so that any later move changes the version.
        var toWorld = t.WorldMatrix;
        if (!_toLocalKnown || t.WorldVersion != _toLocalVersion)
        {
            _invertible = toWorld.TryInvert(out _toLocal);
            _toLocalVersion = t.WorldVersion;
            _toLocalKnown = true;
        }
        toLocal = _toLocal;
        return _invertible;
    }

    internal override void OnEngineAttach() => UiModule.Find()?.HitAreas.Add(this);

    internal override void OnEngineDetach() => UiModule.Find()?.HitAreas.Remove(this);
}
