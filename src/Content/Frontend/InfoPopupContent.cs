/*
 * Builds the information popup and its page sets in code and registers each as a template under
 * its own path. The popup's template carries only the frame, buttons and empty parents for pages
 * and dots. The pages come from separate templates, one per mini-game, which differ only in their
 * text keys.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Resources;
using Zeph.Game.Frontend;

namespace Zeph.Content;

/// <summary>The game-information popup ("UIWindow/PopupInfo") and the three pages of each playable mini-game.</summary>
public static class InfoPopupContent
{
    /// <summary>
    /// Suffix completes the template path and Code the text keys: "CP" gives
    /// "UIWindow/PopupInfoTabsCP" and "Info_CP_Page1".
    /// </summary>
    private static readonly (string Suffix, string Code)[] s_pageSets = [("BW", "BW"), ("CP", "CP"), ("HW", "HW")];

    public static void Register()
    {
        ContentRegistry.RegisterTemplate(PopupInfo.kPopupResourcePath, BuildPopupInfo);
        // Each pass has its own code variable, so every stored builder keeps the code of its own
        // set.
        foreach (var (suffix, code) in s_pageSets)
            ContentRegistry.RegisterTemplate("UIWindow/PopupInfoTabs" + suffix, () => BuildPages(code));
    }

    private static SceneObject BuildPages(string code)
    {
        var root = InGameUiWidgets.Child("Tabs", null, Vector3.Zero);
        // Pages count from 1 in both the object names and the text keys, so a fourth page also
        // needs its own "_Page4" text.
        for (int page = 1; page <= 3; page++)
        {
            var child = InGameUiWidgets.Child("Page_0" + page, root.Transform, Vector3.Zero);
            string key = "Info_" + code + "_Page" + page;
            var label = InGameUiWidgets.Label(child.Transform, "Text", key, new Vector3(0f, 40f, 0f), UiSkin.TitleSize, lineWidth: 760, maxLines: 3);
            InGameUiWidgets.Localized(label, key);
        }
        return root;
    }

    private static SceneObject BuildPopupInfo()
    {
        var skin = InGameUiWidgets.Atlas();
        var root = InGameUiWidgets.WindowRoot("PopupInfo", ResultsContent.DialogDepth);
        var popup = root.AddComponent<PopupInfo>();
        InGameUiWidgets.Backdrop(root.Transform, skin, 0.6f);
        InGameUiWidgets.Panel(root.Transform, skin, new Vector2(900f, 540f), opaque: true);
        // Same size as the panel, but at z = 1, behind the buttons at -1 and -2, so that they get
        // their touches before the swipe zone.
        popup.BackgroundInputControl = FrontendKit.TouchZone(root.Transform, "SwipeZone", new Vector3(0f, 0f, 1f), new Vector2(900f, 540f));
        popup.PopupsParent = InGameUiWidgets.Child("Pages", root.Transform, new Vector3(0f, 40f, -1f)).Transform;
        popup.TabIconsParent = InGameUiWidgets.Child("TabIcons", root.Transform, new Vector3(0f, -90f, -1f)).Transform;
        // The dots share the tab icons' parent, so moving that object moves both.
        popup.SelectDotContainer = popup.TabIconsParent;
        popup.SelectDotObject = PackagedResources.Load<Template>(FrontendKit.SelectDotPath);
        popup.TabSelectedColor = UiSkin.Gold;
        popup.TabUnselectedColor = UiSkin.Card;

        var movie = InGameUiWidgets.Button(root.Transform, "ButtonWatchIntro", skin, "Info_WatchIntro", new Vector3(-190f, -190f, -1f), popup.OnWatchIntroClick,
            new Vector2(340f, 80f), "icon_play");
        popup.MovieButton = movie.Root;
        var replay = InGameUiWidgets.Button(root.Transform, "ButtonReplayTutorial", skin, "Info_ReplayTutorial", new Vector3(190f, -190f, -1f),
            popup.OnReplayTutorialClick, new Vector2(340f, 80f), "icon_back");
        popup.ReplayTutorialButton = replay.Root;
        var close = InGameUiWidgets.Button(root.Transform, "ButtonClose", skin, "", new Vector3(420f, 240f, -2f), popup.OnClickBack, new Vector2(64f, 64f), "icon_close");
        // Besides its click handler, each button reports its press to the popup; the relay's other
        // callback does nothing.
        foreach (var button in new[] { movie.Button, replay.Button, close.Button })
            PressRelay.Add(button, popup.OnWidgetButtonPress, static () => { });
        return root;
    }
}
