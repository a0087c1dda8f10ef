namespace Zeph.Engine.Rendering;

/// <summary>Where a box lies against a view volume.</summary>
internal enum Placement : byte
{
    Straddling,
    Inside,
    Outside,
}
