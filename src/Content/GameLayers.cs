/*
 * Fixes the layer numbers that scene objects are given and attaches the physics names for 1 to 6,
 * so a number and its SetLayerName call must change together.
 */
using Zeph.Engine.Physics;

namespace Zeph.Content;

/// <summary>The game's named layers.</summary>
public static class GameLayers
{
    /// <summary>
    /// Layer 0 is the one constant here that Register gives no name.
    /// </summary>
    public const int Default = 0;
    public const int Ui = 1;
    public const int Clickable = 2;
    public const int Character = 3;
    public const int Object = 4;
    public const int Environment = 5;
    public const int Trigger = 6;

    public static void Register()
    {
        PhysicsWorld.SetLayerName(Ui, "UI");
        PhysicsWorld.SetLayerName(Clickable, "Clickable");
        PhysicsWorld.SetLayerName(Character, "c_Character");
        PhysicsWorld.SetLayerName(Object, "c_Object");
        PhysicsWorld.SetLayerName(Environment, "c_Environment");
        PhysicsWorld.SetLayerName(Trigger, "c_Trigger");
    }
}
