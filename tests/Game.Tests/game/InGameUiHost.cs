/*
 * Builds a scene harness for UI tests from content made in code. Start opens the harness with a
 * fixed seed and a chosen screen size, registers a template for each resource path the popups use,
 * and takes the caller's scene callback. For tests that need windows, GameplayScene stores a
 * builder and hands out getters, BuildGameplay runs that builder inside the scene callback, and
 * only then do the getters return objects. Child and Label are the pieces the templates are
 * assembled from.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Resources;
using Zeph.Engine.Ui;
using Zeph.Game.Runner;
using Zeph.Game.Services;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

/// <summary>
/// Headless hosts for the in-game popups and the pause menu: small popup templates built from toolkit widgets, an
/// English pack with the keys they show, a gameplay window manager with a HUD and a pause menu, a temporary save
/// folder and fresh statics.
/// </summary>
internal static class InGameUiHost
{
    public const string SceneName = "InGameUiTest";

    /// <summary>
    /// One key=text entry per line. Msg_Broken has an unclosed placeholder so that formatting it
    /// fails, and Msg_Stage takes one argument.
    /// </summary>
    public static readonly string Pack = string.Join('\n',
        "Popup_ButtonOk=OK", "Popup_ButtonYes=Yes", "Popup_ButtonNo=No",
        "Popup_RestartTitle=Restart", "Popup_Restart=Restart the stage?",
        "Popup_StagesTitle=Stages", "Popup_Stages=Back to the stages?",
        "Popup_HomeTitle=Home", "Popup_Home=Back home?",
        "Popup_SaveMe_ContentTimer=Keep going?", "Popup_SaveMe_BuySecondChance=Buy a second chance?",
        "Msg_Stage=Stage {0}", "Msg_Plain=Hello", "Msg_Broken=Bad {0",
        "Key_Sure=Sure", "Key_Never=Never", "Key_Fine=Fine");

    /// <summary>
    /// moreContent runs after the standard templates are registered. A missing scene callback gives
    /// an empty scene, and the fixed seed makes random draws repeat from run to run.
    /// </summary>
    public static SceneHarness Start(Action? scene = null, Action? moreContent = null, int width = 1280, int height = 720) =>
        GameHarness.Open(SceneName, scene ?? (static () => { }), new HarnessOptions
        {
            Seed = 7,
            Content = () =>
            {
                RegisterTemplates();
                moreContent?.Invoke();
            },
            Engine = options => options with { ScreenWidth = width, ScreenHeight = height },
        });

    /// <summary>
    /// Each builder is registered under the path constant of its component's class and creates a
    /// new object when invoked. The builders fill the component fields by hand, so a popup field
    /// that a test relies on has to be assigned here.
    /// </summary>
    private static void RegisterTemplates()
    {
        ContentRegistry.RegisterTemplate(QeltLocalization.kLocalizationResourcePath, static () =>
        {
            var obj = new SceneObject("QeltLocalization");
            obj.AddComponent<QeltLocalization>().Languages = [new TextAsset("English", Pack)];
            return obj;
        });
        ContentRegistry.RegisterTemplate(PopupMenu.kPopupResourcePath, BuildPopupMenu);
        ContentRegistry.RegisterTemplate(MessagePopup.kPopupResourcePath, static () =>
        {
            var root = new SceneObject("MessageDialog");
            var popup = root.AddComponent<MessagePopup>();
            // No key is passed, so the label gets no localize component and its text is left to
            // the popup.
            popup.ContentLabel = Label(root, "Content").Label;
            return root;
        });
        ContentRegistry.RegisterTemplate(PopupSaveMe.kPopupResourcePath, static () =>
        {
            var root = new SceneObject("PopupSaveMe");
            var popup = root.AddComponent<PopupSaveMe>();
            var anchor = Child(root, PopupSaveMe.kAnchorName);
            anchor.AddComponent<UiAnchor>();
            var timer = Child(anchor, "LayoutTimer");
            popup.LayoutTimer = timer;
            popup.LabelTimerContent = Label(timer, "LabelTimerContent").Label;
            popup.LabelTimer = Label(timer, "LabelTimer").Label;
            var buy = Child(anchor, "LayoutBuySecondChance");
            popup.LayoutBuySecondChance = buy;
            popup.LabelSecondChanceContent = Label(buy, "LabelSecondChanceContent").Label;
            popup.LabelSecondChanceCost = Label(buy, "LabelSecondChanceCost").Label;
            var button = Child(buy, "ButtonBuy");
            button.AddComponent<UiSprite>();
            popup.BuyButton = button.AddComponent<UiButton>();
            return root;
        });
    }

    /// <summary>
    /// The popup's fields take the localize components and not the labels, so each label here needs
    /// a key for Label to create one.
    /// </summary>
    private static SceneObject BuildPopupMenu()
    {
        var root = new SceneObject("PopupDialog");
        var popup = root.AddComponent<PopupMenu>();
        popup.TitleLabel = Label(root, "Title", "Popup_RestartTitle").Localize;
        popup.ContentLabel = Label(root, "Content", "Popup_Restart").Localize;
        var two = Child(root, "TwoButtons");
        popup.TwoButtonParent = two;
        popup.TwoButtonYesKey = Label(two, "Yes", "Popup_ButtonYes").Localize;
        popup.TwoButtonNoKey = Label(two, "No", "Popup_ButtonNo").Localize;
        var one = Child(root, "OneButton");
        popup.OneButtonParent = one;
        popup.OneButtonKey = Label(one, "Ok", "Popup_ButtonOk").Localize;
        return root;
    }

    public static SceneObject Child(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, keepWorldPose: false);
        return obj;
    }

    private static (UiLabel Label, QeltLocalize? Localize) Label(SceneObject parent, string name, string? key = null)
    {
        var obj = Child(parent, name);
        var label = obj.AddComponent<UiLabel>();
        QeltLocalize? localize = null;
        if (key is not null)
        {
            localize = obj.AddComponent<QeltLocalize>();
            localize.Key = key;
        }
        return (label, localize);
    }

    /// <summary>A gameplay window manager with an empty "HUD" window and a pause menu (with its Stages button).</summary>
    public static void GameplayScene(out Func<GameUIManager> manager, out Func<PauseMenu> menu, out Func<SceneObject> stages)
    {
        // Out parameters cannot be captured by a lambda, so the builder writes to these locals and
        // the getters read them. A getter called before BuildGameplay has run returns null despite
        // its non-null type.
        GameUIManager? createdManager = null;
        PauseMenu? createdMenu = null;
        SceneObject? createdStages = null;
        manager = () => createdManager!;
        menu = () => createdMenu!;
        stages = () => createdStages!;
        // This replaces the builder of an earlier call, so only the latest getters see the next
        // scene.
        s_gameplayBuilder = () =>
        {
            var managerObject = new SceneObject("GameUI");
            createdManager = managerObject.AddComponent<GameUIManager>();
            createdManager.StartWindow = UIManager.kHUDWindow;
            var hud = Child(managerObject, UIManager.kHUDWindow).AddComponent<UIWindow>();
            var menuObject = Child(managerObject, UIManager.kPauseMenuWindow);
            createdStages = Child(menuObject, "ButtonStages");
            createdMenu = menuObject.AddComponent<PauseMenu>();
            createdMenu.GameUI = createdManager;
            createdMenu.LevelSelectButton = createdStages;
            createdManager.WindowList = [hud, createdMenu];
        };
    }

    /// <summary>
    /// Static and kept after a test ends, so a test calls GameplayScene before BuildGameplay to get
    /// objects of its own; with no builder stored, BuildGameplay does nothing.
    /// </summary>
    private static Action? s_gameplayBuilder;

    /// <summary>The scene built by the last <see cref="GameplayScene"/> call.</summary>
    public static void BuildGameplay() => s_gameplayBuilder?.Invoke();


    /// <summary>
    /// Reads the text from the widget behind the localize component; a null component or a widget
    /// that is not a label throws.
    /// </summary>
    public static string LabelText(QeltLocalize? localize) => ((UiLabel)localize!.Widget!).Text;
}
