namespace Zeph.Engine.Core;

/// <summary>Something a routine can yield on: it resumes the routine once done.</summary>
public interface IWaitable
{
    bool IsDone { get; }
}
