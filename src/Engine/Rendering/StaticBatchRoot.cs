using Zeph.Engine.Core;

namespace Zeph.Engine.Rendering;

/// <summary>
/// Marks its object's subtree as static scenery: the mesh renderers below it keep their poses, state and materials
/// relative to this object, so a backend may draw them merged per material (see <see cref="StaticBatch"/>). The root
/// itself may move, hide or be pooled; a member that changes anyway is drawn on its own from then on.
/// </summary>
public sealed class StaticBatchRoot : Component
{
}
