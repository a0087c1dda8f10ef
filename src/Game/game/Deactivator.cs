using Zeph.Engine.Core;
using Zeph.Engine.Rendering;

namespace Zeph.Game.Runner;

/// <summary>Hides its object at set-up when the quality level is below the minimum.</summary>
public class Deactivator : Behaviour
{
    private static int sCounter;

    private readonly int _numerator = 5;
    private readonly int _denominator = 5;

    public int MinimumQuality = 1;

    protected override void SetUp()
    {
        if (!Enabled || Quality.Level >= MinimumQuality)
            return;
        sCounter++;
        if (_numerator >= sCounter % _denominator)
            SceneObject.SetActive(false);
    }

    internal static void ResetStatics() => sCounter = 0;
}
