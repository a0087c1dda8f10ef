using Zeph.Engine.Core;

namespace Zeph.Engine.Resources;

/// <summary>Base of typed configuration assets registered by the content layer.</summary>
public abstract class DataAsset : EngineObject
{
    protected DataAsset(string name) : base(name)
    {
    }
}
