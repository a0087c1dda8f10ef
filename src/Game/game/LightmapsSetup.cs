using Zeph.Engine.Core;

namespace Zeph.Game.Runner;

/// <summary>Holds a lightmap offset for authoring; nothing in the game reads it.</summary>
public class LightmapsSetup : Behaviour
{
    public float PrefabsOffset = 50f;
}
