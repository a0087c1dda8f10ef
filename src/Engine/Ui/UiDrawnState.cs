using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Ui;

/// <summary>What the draw list last drew of a widget, compared each frame to find what changed.</summary>
internal struct UiDrawnState
{
    /// <summary>Alive, enabled and active in hierarchy at the last build.</summary>
    public bool On;

    /// <summary>Had an entry in the list (on, and its panel on).</summary>
    public bool Listed;

    public int ChangeCount;

    public int WorldVersion;

    /// <summary>The local-to-world matrix drawn through: a write of the same pose draws nothing new.</summary>
    public Matrix4x4 LocalToWorld;

    /// <summary>The local scale drawn with (widgets size borders and text by it).</summary>
    public Vector3 LocalScale;

    public int Layer;

    public int Depth;

    public float Z;

    public Transform? Parent;

    public UiPanel? Panel;

    /// <summary>First item of the widget in the list.</summary>
    public int Start;

    /// <summary>Number of items the widget made.</summary>
    public int Count;
}
