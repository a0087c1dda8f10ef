using Zeph.Game.Services;

namespace Zeph.Game.Runner;

/// <summary>An empty window class; base of the placeholder end screen.</summary>
public class GrimhollowMenu : UIWindow
{
}
