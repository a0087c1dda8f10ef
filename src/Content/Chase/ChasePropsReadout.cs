/*
 * Draws three rows of text through the immediate GUI on each GUI call, reading the current values
 * as it goes, so it keeps no text of its own.
 */
using System.Globalization;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Engine.Ui;
using Zeph.Game.Chase;

namespace Zeph.Content;

/// <summary>The props scene's on-screen read-outs: the quality level, the two speeds and how to turn the sign.</summary>
public sealed class ChasePropsReadout : Behaviour
{
    public const float LineHeight = 22f;

    public DisplaySpeed? Speed;

    protected override void OnImmediateGui()
    {
        ImmediateGui.Label(new Rect(10f, 10f, 400f, LineHeight), "Quality: " + Quality.LevelName);
        // Speed may be unset or already destroyed. Its row then stays blank, and the hint below
        // keeps its place because row positions are fixed.
        if (Speed.IsAlive())
        {
            ImmediateGui.Label(new Rect(10f, 10f + LineHeight, 400f, LineHeight),
                string.Format(CultureInfo.InvariantCulture, "Ball: {0:0.0}  Camera: {1:0.0}", Speed._realSpeed, Speed._cameraSpeed));
        }
        ImmediateGui.Label(new Rect(10f, 10f + LineHeight * 2f, 400f, LineHeight), "Left / Right or the < > buttons turn the sign");
    }
}
