namespace Zeph.Engine.Core;

/// <summary>Unwinds the current frame after <see cref="Application.KillProcess"/>; hook guards let it pass.</summary>
internal sealed class ProcessKilledException() : Exception("The process was killed.")
{
}
