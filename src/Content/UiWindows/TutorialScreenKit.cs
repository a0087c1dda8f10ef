using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Ui;
using Zeph.Game.Services;

namespace Zeph.Content;

/// <summary>Where and how big a tutorial's screens draw their panel, icon (inset from the panel's left edge) and text.</summary>
public readonly record struct TutorialPanelStyle(int Depth, float FadeTime, Vector3 PanelPosition, Vector2 PanelSize, float TextSize, int TextLineWidth,
    float IconSize = TutorialScreenKit.IconSize, float IconInset = TutorialScreenKit.IconInset);

/// <summary>The mini-games' tutorial screens: a window root that fades in and out, and a panel with an icon and its localized text.</summary>
public static class TutorialScreenKit
{
    public const float IconSize = 72f;
    public const float IconInset = 64f;

    /// <summary>
    /// The panel centred under the HUD's top bars, clear of its wallet and scores; over the HUD (10), the results (15)
    /// and the pause menu (20), under the popups (35 and more).
    /// </summary>
    public static readonly TutorialPanelStyle UnderTheHud = new(30, 0.2f, new Vector3(0f, 175f, 0f), new Vector2(700f, 120f), UiSkin.BodySize * 1.2f, 560);

    /// <summary>The completion screens' button, its label and the real time during which a tap does not close them yet.</summary>
    public static readonly Vector2 ButtonSize = new(300f, 90f);
    public const string ButtonKey = "Popup_ButtonOk";
    public const float CompleteFreezeTime = 0.5f;

    public static T Screen<T>(Transform parent, UiAtlas atlas, TutorialPanelStyle style, string name, string textKey, string icon, Color iconColor,
        float iconTurn = 0f) where T : GenericTutorialScreen, new()
    {
        var root = InGameUiWidgets.WindowRoot(name, style.Depth);
        root.Transform.SetParent(parent, false);
        var screen = root.AddComponent<T>();

        var fade = root.AddComponent<UiTweenAlpha>();
        fade.From = 0f;
        fade.To = 1f;
        fade.Duration = style.FadeTime;
        fade.Enabled = false;
        screen.Tweens = [fade];

        var box = InGameUiWidgets.Child("Box", root.Transform, style.PanelPosition);
        InGameUiWidgets.Panel(box.Transform, atlas, style.PanelSize, opaque: true);
        float iconX = -style.PanelSize.X * 0.5f + style.IconInset;
        var mark = InGameUiWidgets.Sprite<UiSprite>(box.Transform, "Icon", atlas, icon, new Vector3(iconX, 0f, 0f),
            new Vector2(style.IconSize, style.IconSize), 3);
        mark.Color = iconColor;
        mark.Transform.LocalRotation = Quaternion.Euler(0f, 0f, iconTurn);

        var text = InGameUiWidgets.Label(box.Transform, "Text", textKey, new Vector3(40f, 0f, 0f), style.TextSize, style.TextLineWidth, maxLines: 2);
        text.Effect = UiLabelEffect.Shadow;
        text.EffectColor = UiSkin.BackgroundBottom.WithAlpha(0.8f);
        text.EffectDistance = new Vector2(2f, -2f);
        InGameUiWidgets.Localized(text, textKey);
        return screen;
    }

    /// <summary>
    /// A lesson's arrow: the icon turned by the given degrees about the view axis, bobbing back and forth along a
    /// direction (by default the way it points), hidden once the game goes on.
    /// </summary>
    public static UiSprite BobbingArrow(GenericTutorialScreen screen, UiAtlas atlas, string icon, Vector3 at, Vector2 size, float turn, float travel,
        Vector3? along = null)
    {
        var arrow = InGameUiWidgets.Sprite<UiSprite>(screen.Transform, "Arrow", atlas, icon, at, size, 3);
        arrow.Color = UiSkin.Gold;
        arrow.Transform.LocalRotation = Quaternion.Euler(0f, 0f, turn);
        var direction = along ?? arrow.Transform.LocalRotation * Vector3.Right;
        var bob = arrow.SceneObject.AddComponent<UiTweenPosition>();
        bob.From = at - direction * (travel * 0.5f);
        bob.To = at + direction * (travel * 0.5f);
        bob.Duration = 0.6f;
        bob.Style = UiTweenStyle.PingPong;
        bob.Method = UiTweenMethod.EaseInOut;
        screen.ToDisableOnTimerUnpause = [arrow.SceneObject];
        return arrow;
    }
}
