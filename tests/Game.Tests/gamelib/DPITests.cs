/*
 * Checks that the DPI component writes the screen density into its TextMesh, and that a Marker
 * draws its star in red or green.
 */
using System.Globalization;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Tests;

public sealed class DPITests
{
    [Fact]
    public void TheTextMeshShowsTheScreenDensityAndTheMarkerDrawsAStar()
    {
        using var host = CoreHost.Empty();
        var readout = new SceneObject("Dpi");
        var text = readout.AddComponent<TextMesh>();
        readout.AddComponent<DPI>();
        host.Step(1);
        // The invariant culture keeps the decimal separator the same on every machine.
        Assert.Equal(Screen.Dpi.ToString(CultureInfo.InvariantCulture), text.Text);

        var lines = new List<Color>();
        DebugTools.OverlayLineDrawn = (_, _, c) => lines.Add(c);
        var marker = readout.AddComponent<Marker>();
        marker.DrawMarker(false);
        marker.DrawMarker(true);
        // Two calls draw seven lines each, red for false and then green for true.
        Assert.Equal(14, lines.Count);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), lines[0]);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), lines[^1]);
        DebugTools.ResetStatics();
    }
}
