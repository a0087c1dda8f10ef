namespace Zeph.Engine.Bundles;

/// <summary>Work completed on the loop thread in a later platform-events phase.</summary>
internal interface IDeferredRequest
{
    void Complete();
}
