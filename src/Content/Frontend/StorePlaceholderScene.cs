/*
 * Puts a title, a notice and a back button on one StorePlaceholderWindow, whose click handler also
 * serves the Back key and ignores further presses once a load of the main menu has been accepted.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Frontend;

namespace Zeph.Content;

/// <summary>"Store" until the coin store is built: a notice and the way back to the main menu.</summary>
public static class StorePlaceholderScene
{
    /// <summary>
    /// StoreScene uses this same constant, so both classes register a builder under one scene name.
    /// </summary>
    public const string Name = MenuScenes.Store;

    public static void Register() => ContentRegistry.RegisterScene(Name, Build);

    private static void Build()
    {
        var scene = FrontendKit.Begin(nameof(StorePlaceholderWindow));
        var window = FrontendKit.Window<StorePlaceholderWindow>(scene, nameof(StorePlaceholderWindow));
        FrontendKit.Label(window.Transform, "Title", "MainMenu_Shop", new Vector3(0f, 120f, -1f), UiSkin.CounterSize, UiSkin.Gold);
        FrontendKit.Label(window.Transform, "Notice", "GameCapsule_ComingSoon", new Vector3(0f, 0f, -1f), UiSkin.TitleSize);
        FrontendKit.BackButton(window.Transform, scene.Skin, window.OnBackClicked);
    }
}
