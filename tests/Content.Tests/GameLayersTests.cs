/*
 * Opens the start scene with the game's content and looks up each layer from name to number and
 * back, so a layer that is renamed, moved or swapped with another fails in at least one direction.
 */
using Zeph.Engine.Physics;
using Zeph.Tests.Shared;

namespace Zeph.Content.Tests;

public sealed class GameLayersTests
{
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("UI", 1)]
    [InlineData("Clickable", 2)]
    [InlineData("c_Character", 3)]
    [InlineData("c_Object", 4)]
    [InlineData("c_Environment", 5)]
    [InlineData("c_Trigger", 6)]
    public void ContentNamesTheGameLayers(string name, int layer)
    {
        using var host = GameHarness.Open(GameContent.StartScene, new HarnessOptions { Content = GameContent.Register });

        Assert.Equal(layer, PhysicsWorld.NameToLayer(name));
        Assert.Equal(name, PhysicsWorld.LayerToName(layer));
    }
}
