using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Native;
using Zeph.Engine.Ui;
using Zeph.Game.Chase;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;
using Zeph.Tests.Shared;

namespace Zeph.Content.Tests;

/// <summary>
/// The in-game screens that exist today, in each of the twelve languages: the pause menu and its confirmation popup,
/// the lane runner's HUD and countdown, and the lessons of the lane runner's, the chase's and the stealth game's
/// tutorials. Every label they show keeps its text inside its button or panel and clear of the other labels there
/// (the desktop draws with the same font metrics).
/// </summary>
public sealed class LocalizedScreensFitTests
{
    private static readonly (SystemLanguage System, string? Country, string Pack)[] s_languages =
    [
        (SystemLanguage.English, "US", "English"),
        (SystemLanguage.French, "FR", "French"),
        (SystemLanguage.Italian, "IT", "Italian"),
        (SystemLanguage.German, "DE", "German"),
        (SystemLanguage.Spanish, "ES", "Spanish"),
        (SystemLanguage.Dutch, "NL", "Dutch"),
        (SystemLanguage.Russian, "RU", "Russian"),
        (SystemLanguage.ChineseSimplified, "CN", "Chinese_Simple"),
        (SystemLanguage.ChineseTraditional, "TW", "Chinese_Traditional"),
        (SystemLanguage.Japanese, "JP", "Japanese"),
        (SystemLanguage.Korean, "KR", "Korean"),
        (SystemLanguage.Portuguese, "BR", "BrazilianPortuguese"),
    ];

    /// <summary>
    /// A scene, its mini-game when the scene needs it set, the stage it starts at (-1 none), how many frames it is looked at and, for a tutorial,
    /// the text key of its last screen.
    /// </summary>
    private static readonly (string Scene, GameManager.Minigame? Game, int Stage, int Frames, string? LastLesson)[] s_screens =
    [
        (PopupDemoScene.Name, null, -1, 240, null),
        (LaneRunnerScene.Name, null, 1, 720, null),
        (LaneRunnerScene.Name, null, 0, 3600, "Tut_BW_Complete"),
        (ChaseScene.Name, null, 0, 3600, "Tut_CP_Complete"),
        (StealthScene.Name, GameManager.Minigame.Hushwatch, 0, 6000, "Tut_HW_Complete"),
    ];

    private const int LastLessonFrames = 60;

    /// <summary>The swipes of the tutorial's lessons (screen pixels, y up): left, right, up, down.</summary>
    private static readonly (Vector2 From, Vector2 To)[] s_lessonSwipes =
    [
        (new(800f, 360f), new(480f, 360f)),
        (new(480f, 360f), new(800f, 360f)),
        (new(640f, 240f), new(640f, 480f)),
        (new(640f, 480f), new(640f, 240f)),
    ];

    public static TheoryData<string, int, string> Screens()
    {
        var data = new TheoryData<string, int, string>();
        foreach (var (scene, _, stage, _, _) in s_screens)
        {
            foreach (var language in s_languages)
                data.Add(scene, stage, language.Pack);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryLabelFitsItsButtonOrPanel(string scene, int stage, string pack)
    {
        var (system, country, _) = s_languages.Single(language => language.Pack == pack);
        var (_, game, _, frames, lastLessonKey) = s_screens.Single(screen => screen.Scene == scene && screen.Stage == stage);
        var options = new HarnessOptions
        {
            Content = GameContent.Register,
            Engine = options => options with { Language = system, LocaleCountry = country },
        };
        // A mini-game that reads its stage as its scene is built is loaded from an empty scene, as the menus do.
        using var host = game is null ? GameHarness.Open(scene, options) : GameHarness.Open("FitTestStart", static () => { }, options);
        if (stage >= 0)
            GameManager.SelectedDifficulty = stage;
        if (game is { } minigame)
        {
            GameManager.CurrentMinigame = minigame;
            host.Step();
            GameFlowManager.LoadScene(scene, GameplayLoadingScreens.HushwatchPath);
        }
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int afterLesson = 0;
        for (int frame = 0; frame < frames && afterLesson < LastLessonFrames; frame++)
        {
            // Any open lesson of the tutorial is answered: one swipe a second, each way in turn, up to the last screen,
            // which is looked at for a while (its button over the whole screen would take a swipe as a tap).
            bool lastLesson = lastLessonKey is not null && seen.Contains(QeltLocalization.Instance.GetValue(lastLessonKey));
            // The stealth player's swipes steer it (and a crawl is slow): there they answer only a lesson that waits.
            bool answer = game is null || GameFlowManager.IsPaused();
            if (scene == ChaseScene.Name && lastLessonKey is not null && !lastLesson && ChaseTap() is { } tap && frame % 10 == 9)
            {
                host.Tap(tap);
            }
            else if (scene != ChaseScene.Name && lastLessonKey is not null && !lastLesson && frame % 60 == 59 && answer)
            {
                var (from, to) = s_lessonSwipes[frame / 60 % s_lessonSwipes.Length];
                host.Swipe(from, to);
            }
            else
            {
                host.Step();
            }
            if (lastLesson)
                afterLesson++;
            foreach (var root in SceneObject.FindAllOfType<UiRoot>())
            {
                var camera = root.GetComponentInChildren<UiCamera>() ?? SceneObject.FindAllOfType<UiCamera>().First();
                var labels = LabelFit.SettledLabels([root.SceneObject], camera);
                LabelFit.Check(labels, camera, faults);
                seen.UnionWith(labels.Select(shown => shown.Label.Text));
            }
        }

        Assert.True(lastLessonKey is null || afterLesson == LastLessonFrames,
            "The tutorial's last screen was not reached; shown: " + string.Join(" | ", seen.Order(StringComparer.Ordinal)) + "; errors: " + string.Join(" | ", host.Errors()));
        Assert.Equal(pack, QeltLocalization.Instance.CurrentLanguage);
        Assert.NotEmpty(seen);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        host.AssertNoErrors();
    }

    // The chase tutorial's answer: the waiting lesson's tap (its half of the screen), or while riding a tap on the
    // side away from the lean.
    private static Vector2? ChaseTap()
    {
        if (CP_TutorialManager.IsValid() && GameFlowManager.IsPaused())
        {
            foreach (var window in CP_TutorialManager.Instance!.WindowList)
            {
                if (window is CP_TutorialScreen { PauseGame: true } screen && screen.IsOpenedOrOpening)
                {
                    return screen.GestureType switch
                    {
                        GestureType.TapOnLeftScreen => new Vector2(320f, 360f),
                        GestureType.TapOnRightScreen => new Vector2(960f, 360f),
                        _ => new Vector2(640f, 360f),
                    };
                }
            }
        }
        if (ChasePudgeGameManager.Instance?.GetMainCharacterControl()?.GetCurrentState() is ChasePudgeMCState_RidePudge { CurrentLeanState: not 0 } ride)
            return new Vector2(ride.CurrentLeanState > 0 ? 320f : 960f, 360f);
        return null;
    }
}
