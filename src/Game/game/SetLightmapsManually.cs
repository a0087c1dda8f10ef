/*
 * Copies lightmap placement between these fields and the renderer on the same object, and can
 * replace the scene's lightmap list. Three flags act as one-shot requests: each frame step runs
 * the raised ones, and each method lowers its own flag. Setting runs before getting, so with both
 * raised the fields win and are then read back.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;

namespace Zeph.Game.Runner;

/// <summary>Reads or writes the lightmap index, scale and offset of the renderer on its object, and the scene's lightmap list.</summary>
public class SetLightmapsManually : Behaviour
{
    public int m_lightmapIndex = 255;
    public float m_lightmapTilingX = 1f;
    public float m_lightmapTilingY = 1f;
    public float m_lightmapOffsetX;
    public float m_lightmapOffsetY;
    public bool m_getLightmapValues;
    public bool m_setLightmapValues;
    public bool m_setLightmapArray;
    public Texture?[] m_lightmapArray = [];

    /// <summary>
    /// Raises the request rather than writing here, so the fields overwrite the renderer's values
    /// at the next frame step.
    /// </summary>
    protected override void BeforeFirstFrame() => m_setLightmapValues = true;

    protected override void FrameStep()
    {
        if (m_setLightmapValues)
            SetLightmapValues();
        if (m_getLightmapValues)
            GetLightmapValues();
        if (m_setLightmapArray)
            SetLightmapArray();
    }

    public void SetLightmapValues()
    {
        // Lowered before the renderer check, so a missing renderer drops the request instead of
        // retrying every frame.
        m_setLightmapValues = false;
        var renderer = GetComponent<Renderer>();
        if (!renderer.IsAlive())
            return;
        renderer.LightmapIndex = m_lightmapIndex;
        renderer.LightmapScaleOffset = new Vector4(m_lightmapTilingX, m_lightmapTilingY, m_lightmapOffsetX, m_lightmapOffsetY);
    }

    public void GetLightmapValues()
    {
        m_getLightmapValues = false;
        var renderer = GetComponent<Renderer>();
        if (!renderer.IsAlive())
            return;
        m_lightmapIndex = renderer.LightmapIndex;
        // Unpacks in the order SetLightmapValues packs: tiling in X and Y, offset in Z and W.
        var scaleOffset = renderer.LightmapScaleOffset;
        m_lightmapTilingX = scaleOffset.X;
        m_lightmapTilingY = scaleOffset.Y;
        m_lightmapOffsetX = scaleOffset.Z;
        m_lightmapOffsetY = scaleOffset.W;
    }

    public void SetLightmapArray()
    {
        m_setLightmapArray = false;
        if (m_lightmapArray is not { Length: > 0 })
            return;
        // Entry i takes texture i, and a null texture still fills its slot, so later indices do
        // not shift.
        var entries = new LightmapEntry[m_lightmapArray.Length];
        for (int i = 0; i < entries.Length; i++)
            entries[i] = new LightmapEntry { ColorMap = m_lightmapArray[i] };
        Lightmaps.Entries = entries;
    }
}
