using System.Globalization;
using Zeph.Engine.Core;
using Zeph.Engine.Rendering;

namespace Zeph.Game.Gamelib;

/// <summary>Debug read-out: the text mesh on the same object shows the screen's dots per inch.</summary>
public class DPI : Behaviour
{
    protected override void BeforeFirstFrame()
    {
        var text = GetComponent<TextMesh>();
        if (text is not null)
            text.Text = Screen.Dpi.ToString(CultureInfo.InvariantCulture);
    }
}
