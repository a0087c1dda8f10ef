namespace Zeph.Engine.Rendering;

/// <summary>Whether a renderer casts shadows; kept as data, the backend draws blob shadows as meshes.</summary>
public enum ShadowCasting
{
    Off,
    On,
    TwoSided,
    ShadowsOnly,
}
