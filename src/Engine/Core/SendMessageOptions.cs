namespace Zeph.Engine.Core;

/// <summary>Whether a named message must find a receiver.</summary>
public enum SendMessageOptions
{
    /// <summary>Logs an error when no behaviour has a matching method.</summary>
    RequireReceiver,

    /// <summary>Silently does nothing when no behaviour has a matching method.</summary>
    DontRequireReceiver,
}
