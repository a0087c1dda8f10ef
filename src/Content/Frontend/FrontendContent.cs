/*
 * Registers the front end's content by running each part's own Register in turn; a new menu screen
 * joins by adding its call here.
 */
namespace Zeph.Content;

/// <summary>The front end's scenes, templates and atlas.</summary>
public static class FrontendContent
{
    public static void Register()
    {
        FrontendAtlas.Register();
        StartUpScenes.Register();
        MainMenuScene.Register();
        SelectionScenes.Register();
        StoreScene.Register();
        MovieScenes.Register();
        SettingsScenes.Register();
        InfoPopupContent.Register();
        ScareCardsScene.Register();
        PopupContent.Register();
    }
}
