/*
 * Keeps one information popup in a static field and fills it, in SetUp, with the pages listed for
 * the mini-game current at that moment. SetPage keeps pages and dots in step, and FrameStep turns
 * swipes on the background into single page steps. Show registers a back callback, opens the popup
 * and moves it under the caller's parent; the back button and the Back key both end in Dispose,
 * which runs the callback and closes. The replay and movie buttons start another scene instead,
 * and _isBusy lets only one button action through at a time.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;
using Zeph.Engine.Resources;
using Zeph.Engine.Ui;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Frontend;

/// <summary>
/// The current mini-game's information popup: pages swiped one by one with their dots, a watch-the-tutorial-movie
/// button and a replay-the-tutorial button. Built on first use and placed under the caller at each showing.
/// </summary>
public class PopupInfo : UIWindow
{
    public const string kPopupResourcePath = "UIWindow/PopupInfo";
    public const string kInstanceName = "PopupInfoSingleton";

    public delegate void PopupInfoBackDelegate();

    /// <summary>
    /// Indexed by the numeric value of GameManager.CurrentMinigame, so the order must follow that
    /// enum: value 2 takes the "HW" pages.
    /// </summary>
    private static readonly string[] s_tabTemplates =
    [
        "UIWindow/PopupInfoTabsCP", "UIWindow/PopupInfoTabsBW", "UIWindow/PopupInfoTabsHW",
        "UIWindow/PopupInfoTabsCB", "UIWindow/PopupInfoTabsNQ", "UIWindow/PopupInfoTabsFD",
    ];

    private static PopupInfo? s_instance;
    /// <summary>
    /// Show adds to this with +=, so callbacks from several showings pile up until Dispose clears
    /// them.
    /// </summary>
    private static PopupInfoBackDelegate? s_backEvent;

    public Transform? PopupsParent;
    public Transform? TabIconsParent;
    public SceneObject? MovieButton;
    public SceneObject? ReplayTutorialButton;
    public Color TabSelectedColor = Color.White;
    public Color TabUnselectedColor = Color.Gray;
    public InputControl? BackgroundInputControl;
    public Transform? SelectDotContainer;
    public Template? SelectDotObject;
    public float DistanceBetweenSelectDots = 50f;

    public SceneObject? TabContainersParent;
    private int _currentTab;
    private readonly List<SceneObject> _tabContainers = [];
    private readonly List<GameSelectionSelectDot> _tabIcons = [];
    /// <summary>
    /// Set by the first accepted button click so that further clicks are ignored; cleared by Show,
    /// or when a scene fails to start.
    /// </summary>
    private bool _isBusy;
    /// <summary>
    /// False from a press on one of the popup's buttons until the touch is released, so that
    /// dragging off a button does not turn the page.
    /// </summary>
    private bool _canSwipe = true;

    public static bool IsValid => s_instance.IsAlive();

    /// <summary>The popup, built from its template on first use; none when the template is missing.</summary>
    public static PopupInfo? Instance
    {
        get
        {
            if (s_instance.IsAlive())
                return s_instance;
            var popup = GameObjectTools.InstanciateFromRessource<PopupInfo>(kPopupResourcePath);
            // The static field is set only after this check, so a failed build is tried again at
            // the next access.
            if (!popup.IsAlive())
                return null;
            popup.SceneObject.Name = kInstanceName;
            s_instance = popup;
            return popup;
        }
    }

    public int CurrentTab => _currentTab;

    public int PageCount => _tabContainers.Count;

    public IReadOnlyList<GameSelectionSelectDot> Dots => _tabIcons;

    public bool IsBusy => _isBusy;

    protected override void SetUp()
    {
        base.SetUp();
        int minigame = (int)GameManager.CurrentMinigame;
        // A mini-game value outside the table gives a null template instead of an index error; the
        // popup then exists with no pages.
        var template = minigame >= 0 && minigame < s_tabTemplates.Length ? PackagedResources.Load<Template>(s_tabTemplates[minigame]) : null;
        if (template is null)
        {
            EngineLog.Warning("PopupInfo - no pages for " + GameManager.CurrentMinigame);
        }
        else
        {
            var tabs = template.Instantiate(PopupsParent);
            tabs.Name = "Tabs";
            TabContainersParent = tabs;
            var pages = new List<SceneObject>();
            for (int i = 0; i < tabs.Transform.ChildCount; i++)
                pages.Add(tabs.Transform.GetChild(i).SceneObject);
            // Page order comes from the object names, not the child order. The comparison is
            // ordinal, so "Page10" would come before "Page2".
            pages.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
            _tabContainers.AddRange(pages);
            for (int i = 0; i < pages.Count && SelectDotObject is not null; i++)
            {
                var dot = SelectDotObject.Instantiate(SelectDotContainer);
                // Centres the row on its container: with a distance of 50, three pages put dots at
                // -50, 0 and 50, and four at -75, -25, 25 and 75.
                dot.Transform.LocalPosition = new Vector3((i - (pages.Count - 1) / 2f) * DistanceBetweenSelectDots, 0f, 0f);
                dot.Transform.LocalScale = Vector3.One;
                if (dot.GetComponent<GameSelectionSelectDot>() is { } icon)
                    _tabIcons.Add(icon);
            }
        }
        if (MovieButton.IsAlive() && !QeltLocalization.Instance.IsCurrentLanguageMediaSupported)
            MovieButton.SetActive(false);
        // Must follow the filling of both lists, since it switches on the first page and switches
        // off the others.
        SetPage(0);
        _isBusy = false;
    }

    /// <summary>Shows one page (limited to the pages there are) and selects its dot.</summary>
    public void SetPage(int page)
    {
        // The inner Max keeps the upper limit at 0 when there are no pages; Math.Clamp throws if
        // the maximum is below the minimum. With three pages, a request for 5 gives 2.
        _currentTab = Math.Clamp(page, 0, Math.Max(0, _tabContainers.Count - 1));
        for (int i = 0; i < _tabContainers.Count; i++)
            _tabContainers[i].SetActive(i == _currentTab);
        for (int i = 0; i < _tabIcons.Count; i++)
            _tabIcons[i].Selected = i == _currentTab;
    }

    /// <summary>Opens the popup under the parent with the back callback.</summary>
    public void Show(PopupInfoBackDelegate? back, Transform? parent)
    {
        if (back is not null)
            s_backEvent += back;
        _isBusy = false;
        Open();
        // Placed with its local pose kept rather than its world pose; the scale is then set back
        // to one under the new parent.
        Transform.SetParent(parent, keepWorldPose: false);
        Transform.LocalScale = Vector3.One;
    }

    protected override void FrameStep()
    {
        base.FrameStep();
        var touches = BackgroundInputControl.IsAlive() ? BackgroundInputControl.AssignedTouches : null;
        if (touches is not { Count: > 0 })
            return;
        var touch = touches[0].GetTouchInfo();
        bool released = touch.IsReleased();
        // Swipes are allowed again before the test below, so the frame of the release is itself
        // still checked for a swipe.
        if (released)
            _canSwipe = true;
        if (!released && !_canSwipe)
            return;
        if (touch.IsSwiped())
        {
            int step = SwipeCarousel.SwipeStep(touch.GetSwipeDirection());
            // The ends do not wrap: on the last of three pages, a step of +1 would give 3 and is
            // ignored.
            if (step != 0 && _currentTab + step >= 0 && _currentTab + step < _tabContainers.Count)
                SetPage(_currentTab + step);
        }
    }

    public override bool HandlesBackKey => IsOpenedOrOpening;

    /// <summary>Back closes the popup once it is open, unless a generic popup is in front.</summary>
    public override void OnBackKey()
    {
        if (!IsInTransition && !PopupMenu.PopupActive)
            Dispose();
    }

    /// <summary>Calls the back callback, clears it and closes.</summary>
    public void Dispose()
    {
        // The field is emptied before the call, so a callback that gets back into Dispose cannot
        // run a second time.
        var back = s_backEvent;
        s_backEvent = null;
        back?.Invoke();
        Close();
    }

    public void OnClickBack()
    {
        if (_isBusy)
            return;
        _isBusy = true;
        Dispose();
    }

    /// <summary>Plays the tutorial stage again from the menu.</summary>
    public void OnReplayTutorialClick()
    {
        if (_isBusy)
            return;
        _isBusy = true;
        if (ReplayTutorialButton.IsAlive() && ReplayTutorialButton.GetComponentInChildren<UiButtonSound>() is { } sound)
            sound.Volume = 0f;
        GameManager.SelectedDifficulty = 0;
        GameManager.sIsTutorialFromMenu = true;
        // On success _isBusy stays set while the scene changes; on failure the buttons must work
        // again.
        if (!MenuScenes.StartGame())
            _isBusy = false;
    }

    /// <summary>Shows the tutorial movie, which then returns to the level selection.</summary>
    public void OnWatchIntroClick()
    {
        if (_isBusy)
            return;
        _isBusy = true;
        // Static, so it survives the scene change; PreTutorialMovieMenu.OnMovieFinished reads it
        // to go back to the level selection instead of starting the tutorial stage.
        PreTutorialMovieMenu.ReturnToStageSelectAfterMovie = true;
        if (!MenuScenes.Load(MenuScenes.PreTutorialMovie))
            _isBusy = false;
    }

    /// <summary>A button of the popup was pressed: swipes wait until the touch is released.</summary>
    public void OnWidgetButtonPress() => _canSwipe = false;

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        // Only the registered popup clears the field, so destroying another instance leaves the
        // current one reachable.
        if (ReferenceEquals(s_instance, this))
            s_instance = null;
    }

    internal static void ResetStatics()
    {
        s_instance = null;
        s_backEvent = null;
    }
}
