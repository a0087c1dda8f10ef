using Zeph.Engine.Core;
using Zeph.Engine.Ui;
using Zeph.Game.Gamelib;
using Zeph.Game.Services;

namespace Zeph.Game.Frontend;

/// <summary>A full-screen announcement with a title, a content text and a button to its web page.</summary>
public class FullScreenEndLevelImage : UIWindow
{
    public const string kPopupResourcePath = "UIWindow/FullScreenEndLevelImage";
    public const string kInstanceName = "FullScreenEndLevelImageSingleton";
    public const string kLinkText = "Click to learn more";

    private static FullScreenEndLevelImage? s_instance;

    public UiLabel? _titleLabel;
    public UiLabel? _contentLabel;
    public ShowWebPageButton? _urlButton;
    public UiLabel? _urlLabel;

    public static bool IsValid => s_instance.IsAlive();

    /// <summary>The scene's screen, built from its template on first use and left where the template puts it.</summary>
    public static FullScreenEndLevelImage? Instance
    {
        get
        {
            if (s_instance.IsAlive())
                return s_instance;
            var screen = GameObjectTools.InstanciateFromRessource<FullScreenEndLevelImage>(kPopupResourcePath);
            if (!screen.IsAlive())
                return s_instance = null;
            screen.SceneObject.Name = kInstanceName;
            s_instance = screen;
            return screen;
        }
    }

    /// <summary>Shows the texts that are not empty and the link button when there is a link; the link label is not used.</summary>
    public static bool ShowScreen(string title, string content, string linkLabel, string link)
    {
        var screen = Instance;
        if (screen is null)
            return false;
        if (screen._contentLabel.IsAlive())
        {
            screen._contentLabel.Text = content ?? "";
            screen._contentLabel.SceneObject.SetActive(!string.IsNullOrEmpty(content));
        }
        if (screen._titleLabel.IsAlive())
        {
            screen._titleLabel.Text = title ?? "";
            screen._titleLabel.SceneObject.SetActive(!string.IsNullOrEmpty(title));
        }
        if (screen._urlLabel.IsAlive())
            screen._urlLabel.Text = kLinkText;
        if (screen._urlButton.IsAlive())
        {
            screen._urlButton.SceneObject.SetActive(!string.IsNullOrEmpty(link));
            screen._urlButton.WebPage = link ?? "";
        }
        screen.Open();
        return true;
    }

    public void Dispose() => Close();

    public override bool HandlesBackKey => IsOpenedOrOpening;

    public override void OnBackKey()
    {
        if (!IsInTransition)
            Dispose();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (ReferenceEquals(s_instance, this))
            s_instance = null;
    }

    internal static void ResetStatics() => s_instance = null;
}
