using Zeph.Engine.Core;
using Zeph.Engine.Rendering;

namespace Zeph.Game.Chase;

/// <summary>Selects the middle quality level (the lower middle for an even count) before its first frame.</summary>
public class ChangeQualitySettings : Behaviour
{
    public static int MiddleLevel(int ai_LevelCount) => (ai_LevelCount - 1) / 2;

    protected override void BeforeFirstFrame() => Quality.Level = MiddleLevel(Quality.LevelCount);
}
