/*
 * Before its first frame, checks the current language once and, if it counts as oriental,
 * overwrites its label's colour with the configured one.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Ui;
using Zeph.Game.Services;

namespace Zeph.Game.Frontend;

/// <summary>Recolours its label for the oriental languages.</summary>
public class OrientalFontFill : Behaviour
{
    public Color color = Color.White;

    protected override void BeforeFirstFrame()
    {
        if (QeltLocalization.Instance.IsCurrentLanguageOriental && GetComponent<UiLabel>() is { } label)
            label.Color = color;
    }
}
