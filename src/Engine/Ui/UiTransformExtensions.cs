using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Ui;

/// <summary>Transform helpers the toolkit needs.</summary>
internal static class UiTransformExtensions
{
    /// <summary>The world-to-local matrix, or false when the transform is degenerate (a zero scale).</summary>
    public static bool WorldToLocalMatrixChecked(this Transform transform, out Matrix4x4 toLocal) =>
        transform.LocalToWorldMatrix.TryInvert(out toLocal);
}
