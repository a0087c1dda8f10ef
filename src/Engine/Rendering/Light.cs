using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Rendering;

/// <summary>A light for the backend's shading. Position and direction (+Z) come from the transform.</summary>
public sealed class Light : Behaviour, IRenderListed
{
    private LightType _type = LightType.Point;
    private Color _color = Color.White;
    private float _intensity = 1f;
    private float _range = 10f;
    private float _spotAngle = 30f;
    private bool _listed;

    bool IRenderListed.Listed
    {
        get => _listed;
        set => _listed = value;
    }

    public LightType Type
    {
        get { ThrowIfDestroyed(); return _type; }
        set { ThrowIfDestroyed(); _type = value; }
    }

    public Color Color
    {
        get { ThrowIfDestroyed(); return _color; }
        set { ThrowIfDestroyed(); _color = value; }
    }

    public float Intensity
    {
        get { ThrowIfDestroyed(); return _intensity; }
        set { ThrowIfDestroyed(); _intensity = value; }
    }

    /// <summary>Distance at which point and spot lights have faded out.</summary>
    public float Range
    {
        get { ThrowIfDestroyed(); return _range; }
        set { ThrowIfDestroyed(); _range = value; }
    }

    /// <summary>Full cone angle of a spot light, in degrees.</summary>
    public float SpotAngle
    {
        get { ThrowIfDestroyed(); return _spotAngle; }
        set { ThrowIfDestroyed(); _spotAngle = value; }
    }

    /// <summary>Enabled lights on active objects, in creation order; one reusable list, refreshed on each read.</summary>
    public static IReadOnlyList<Light> All => RenderingModule.Require().Lights.Active();

    internal override void OnEngineAttach() => RenderingModule.Find()?.Lights.Add(this);

    internal override void OnEngineDetach() => RenderingModule.Find()?.Lights.Remove(this);
}
