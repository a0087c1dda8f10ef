/*
 * Assembles the chase's in-game interface under one root that carries the UI camera and the window
 * manager. Build takes the HUD, pause menu and tally screen from their own builders, makes the
 * level-up and cutscene windows here, and gives the manager the whole list. A window left out of
 * that list is not known to the manager through this code.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Ui;
using Zeph.Game.Chase;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Content;

/// <summary>
/// "CP_GameUI": the chase's window manager with its own UI camera and the windows "HUD", "PauseMenu", "TallyScreen",
/// "LevelUpScreen" and "EndGameCutSceneLike" (letterbox bars that close in while the run ends).
/// </summary>
public static class ChaseGameUi
{
    public const string ObjectName = "CP_GameUI";
    public const string EndGameCutSceneWindow = "EndGameCutSceneLike";
    public const float UiCameraDepth = 10f;
    public const int HudDepth = 10;

    public static GameUIManager Build()
    {
        var root = InGameUiWidgets.UiRootWithCamera(ObjectName, UiCameraDepth);
        var manager = root.AddComponent<GameUIManager>();
        manager.StartWindow = UIManager.kHUDWindow;
        var hud = ChaseHud.Build(root.Transform, HudDepth);
        var pause = InGameUiContent.BuildPauseMenu(manager);
        // The pause menu is built without this root as parent, so it is attached here; false keeps
        // its local placement.
        pause.Transform.SetParent(root.Transform, false);
        var tally = ResultsContent.BuildTallyScreen(root);
        var levelUp = Empty(root.Transform, GameUIManager.kLevelUpScreenWindow);
        var cutScene = BuildCutScene(root.Transform);
        manager.WindowList = [hud, pause.GetComponent<UIWindow>()!, tally, levelUp, cutScene];
        return manager;
    }

    public const float LetterboxHeight = 80f;

    private static UIWindow BuildCutScene(Transform parent)
    {
        var atlas = InGameUiWidgets.Atlas();
        // Two below HudDepth, so the letterbox window gets depth 8 against the HUD's 10.
        var root = InGameUiWidgets.WindowRoot(EndGameCutSceneWindow, HudDepth - 2);
        root.Transform.SetParent(parent, false);
        root.Transform.LocalPosition = Vector3.Zero;
        // Inactive while the bars are added, so the window becomes active only once both tweens
        // are in its list.
        root.SetActive(false);
        var window = root.AddComponent<CP_EndGameCutSceneLike>();
        foreach (var (name, side) in new[] { ("Top", UiPivot.Top), ("Bottom", UiPivot.Bottom) })
        {
            var anchor = LaneRunnerGameUi.Anchor(root.Transform, "Anchor_" + name, side);
            var bar = InGameUiWidgets.Sprite<UiSprite>(anchor, "Letterbox" + name, atlas, "white", Vector3.Zero, new Vector2(4000f, 0f), 1);
            // Pivoting on its own screen edge makes a bar grow inwards: the top one downwards, the
            // bottom one upwards. It starts with zero height and so shows nothing until its tween
            // runs.
            bar.Pivot = side;
            bar.Color = Color.Black;
            var tween = bar.SceneObject.AddComponent<UiTweenHeight>();
            tween.From = 0f;
            tween.To = LetterboxHeight;
            tween.Duration = 0.6f;
            tween.Method = UiTweenMethod.EaseInOut;
            // Left off so that activating the root does not close the bars; the window holds the
            // tweens in _tweens.
            tween.Enabled = false;
            window._tweens.Add(tween);
        }
        root.SetActive(true);
        return window;
    }

    /// <summary>
    /// Gives the level-up name a plain UIWindow with no content of its own.
    /// </summary>
    private static UIWindow Empty(Transform parent, string name)
    {
        var root = InGameUiWidgets.WindowRoot(name, HudDepth);
        root.Transform.SetParent(parent, false);
        root.Transform.LocalPosition = Vector3.Zero;
        return root.AddComponent<UIWindow>();
    }
}
