using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Game.Gamelib;

/// <summary>Editor marker: a star at the object's position, in one colour, or another while selected.</summary>
public class Marker : Behaviour
{
    public Color mo_Color = new(1f, 0f, 0f, 1f);
    public Color mo_ColorSelected = new(0f, 1f, 0f, 1f);

    /// <summary>Draws the marker; the editor tells whether the object is selected.</summary>
    public void DrawMarker(bool ab_Selected) =>
        DebugTools.DrawMarkerAtPosition(Transform.Position, ab_Selected ? mo_ColorSelected : mo_Color, (int)Direction3D.eAll);
}
