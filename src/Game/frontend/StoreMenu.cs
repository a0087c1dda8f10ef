/*
 * Runs the coin store as a row of capsules under tab buttons. Choosing a tab goes through the
 * SelectedTab setter to UpdateTabs, which destroys the old capsules and dots and builds new ones
 * from the store data. The carousel moves the strip and asks this class, through callbacks, where
 * each capsule lies and which is nearest. Each frame steps the tabs and the carousel and refreshes
 * the counters. A purchase comes back as the capsule's buy event and refreshes the capsules on
 * show.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;
using Zeph.Engine.Ui;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Frontend;

/// <summary>
/// The coin store: a tab of boost levels and one of second-chance packs, each a carousel of capsules bought with
/// coins, with the player's level, coins and second chances. It saves when it opens, when it is left, when the
/// application is paused and after each purchase.
/// </summary>
public class StoreMenu : UIWindow
{
    public enum TabType
    {
        Boost = 0,
        Item = 1,
    }

    /// <summary>One tab button, set in the scene.</summary>
    public sealed class Tab
    {
        public SceneObject? TabObject;
        public TabType Type;

        private UiSprite? _button;
        private UiLabel? _label;
        private Transform? _tabCachedTransform;
        private bool _isActive;
        /// <summary>
        /// The tab's speed, carried from frame to frame so that its movement builds up and slows
        /// down smoothly.
        /// </summary>
        private Vector3 _lastSpeed;

        public UiSprite? Button => _button;

        public UiLabel? Label => _label;

        public Transform? CachedTransform => _tabCachedTransform;

        public string ButtonSelectedSpriteName { get; set; } = "";

        public string ButtonUnselectedSpriteName { get; set; } = "";

        public Color SelectedLabelColor { get; set; }

        public Color UnselectedLabelColor { get; set; }

        public float SelectedYOffset { get; set; }

        public bool IsActive
        {
            get => _isActive;
            set
            {
                // The sprite and colour change at once, while the position follows over the next
                // frames in Step.
                _isActive = value;
                UpdateValues();
            }
        }

        /// <summary>
        /// Has to run before IsActive is first set, because UpdateValues needs the widgets and the
        /// names copied here. The copies don't follow later changes to the store's fields.
        /// </summary>
        internal void SetUp(StoreMenu store)
        {
            if (TabObject.IsAlive())
            {
                _tabCachedTransform = TabObject.Transform;
                _button = TabObject.GetComponentInChildren<UiSprite>(includeInactive: true);
                _label = TabObject.GetComponentInChildren<UiLabel>(includeInactive: true);
            }
            _lastSpeed = Vector3.Zero;
            ButtonSelectedSpriteName = store.TabButtonSelectedSpriteName;
            ButtonUnselectedSpriteName = store.TabButtonUnselectedSpriteName;
            SelectedLabelColor = store.TabSelectedLabelColor;
            UnselectedLabelColor = store.TabUnselectedLabelColor;
            SelectedYOffset = store.SelectedYOffset;
        }

        /// <summary>The selected or unselected sprite and label colour.</summary>
        public void UpdateValues()
        {
            if (_button.IsAlive())
                _button.SpriteName = _isActive ? ButtonSelectedSpriteName : ButtonUnselectedSpriteName;
            if (_label.IsAlive())
                _label.Color = _isActive ? SelectedLabelColor : UnselectedLabelColor;
        }

        /// <summary>Rises towards its offset when selected, back to 0 when not.</summary>
        internal void Step(float deltaTime)
        {
            if (!_tabCachedTransform.IsAlive())
                return;
            var local = _tabCachedTransform.LocalPosition;
            var target = new Vector3(local.X, _isActive ? SelectedYOffset : 0f, local.Z);
            // Yields a change of speed, not a position. It is added to the kept speed, and the
            // speed then moves the tab: 120 units per second over 0.02 seconds is 2.4 units. X and
            // Z are left as they are.
            VectorTools.MoveToPosition3D(local, target, _lastSpeed, 1000f, 1000f, deltaTime, out Vector3 change);
            _lastSpeed += change;
            _tabCachedTransform.LocalPosition = new Vector3(local.X, local.Y + _lastSpeed.Y * deltaTime, local.Z);
        }
    }

    public const int kDebugCoins = 1000;

    public SceneObject? CapsuleObject;
    public SceneObject? SelectDotObject;
    public Template? SelectDotPrefab;
    public float DistanceBetweenSelectedDots = 35f;
    /// <summary>
    /// Indexed by the number of the TabType, so the boost prefab comes first and the item prefab
    /// second.
    /// </summary>
    public List<Template?> CapsulePrefabs = [];
    public InputControl? SwipeInputControl;
    public UiLabel? LabelLevel;
    public UiLabel? LabelCoinCount;
    public UiLabel? LabelSecondChanceCount;
    public SceneObject? DebugMenu;
    public string TabButtonSelectedSpriteName = "";
    public string TabButtonUnselectedSpriteName = "";
    public Color TabSelectedLabelColor = Color.White;
    public Color TabUnselectedLabelColor = Color.White;
    public float SelectedYOffset;
    public List<Tab> Tabs = [];
    public float MaxAcceleration = 8000f;
    public float MaxSpeed = 30000f;
    public bool canSweep = true;
    public float _capsuleXSpacingOffset;

    private readonly SwipeCarousel _carousel = new();
    /// <summary>
    /// This list, _capsules and _cachedCapsulesTransform run in parallel: one index means the same
    /// capsule in each. Add to them and clear them together.
    /// </summary>
    private readonly List<SceneObject> _capsuleObjects = [];
    private readonly List<StoreCapsule> _capsules = [];
    private readonly List<Transform> _cachedCapsulesTransform = [];
    private List<GameSelectionSelectDot> _selectDots = [];
    /// <summary>
    /// Starts at -1 so that setting SelectedTab to 0 in SetUp counts as a change and builds the
    /// first tab.
    /// </summary>
    private int _selectedTab = -1;
    private int _lastCoinCount = -1;
    private int _lastSecondChanceCount = -1;
    private bool _leaving;

    public IReadOnlyList<StoreCapsule> Capsules => _capsules;

    public IReadOnlyList<GameSelectionSelectDot> SelectDots => _selectDots;

    public SwipeCarousel Carousel => _carousel;

    public int SelectedTab
    {
        get => _selectedTab;
        set
        {
            // Clicking the tab already shown doesn't rebuild it, so the carousel keeps its place.
            if (value == _selectedTab)
                return;
            _selectedTab = value;
            UpdateTabs();
        }
    }

    public int CurrentSelection
    {
        get => _carousel.CurrentSelection;
        set => _carousel.CurrentSelection = value;
    }

    public int WantedSelection
    {
        get => _carousel.WantedSelection;
        set => _carousel.WantedSelection = value;
    }

    /// <summary>
    /// An index outside Tabs falls back to the boost tab.
    /// </summary>
    private TabType SelectedType => _selectedTab >= 0 && _selectedTab < Tabs.Count ? Tabs[_selectedTab].Type : TabType.Boost;

    protected override void SetUp()
    {
        base.SetUp();
        _carousel.MaxAcceleration = MaxAcceleration;
        _carousel.MaxSpeed = MaxSpeed;
        _carousel.Strip = CapsuleObject.IsAlive() ? CapsuleObject.Transform : null;
        // The strip moves opposite to the capsule: one at X 600 is in place when the strip stands
        // at -600. The index must lie inside the list.
        _carousel.TargetXOf = index => -_cachedCapsulesTransform[index].LocalPosition.X;
        _carousel.NearestItemOf = NearestCapsule;
        // Reads the _selectDots field at the time of the call, which matters because
        // UpdateCapsules replaces the list.
        _carousel.WantedSelectionChanged = () => GameSelectionSelectDot.Select(_selectDots, _carousel.WantedSelection);
        foreach (var tab in Tabs)
            tab.SetUp(this);

        var data = GameData.Instance;
        if (LabelLevel.IsAlive())
            LabelLevel.Text = (data.PlayerLevel + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        CurrentSelection = 0;
        WantedSelection = 0;
        // Builds the first capsules, so the carousel callbacks and the tabs must already be set
        // up.
        SelectedTab = 0;
        UpdateCounts(force: true);
        if (DebugMenu.IsAlive())
            DebugMenu.SetActive(BuildConfig_Data.Instance.StoreDebugMenu);
        // Opening the store counts as having seen the new powerups; the save below keeps that.
        data.CurrentPlayerData.HasNewPowerUpUnlocked = false;
        GameData.Save();
    }

    protected override void BeforeFirstFrame()
    {
        base.BeforeFirstFrame();
        StartRoutine(MenuScenes.MenuMusicRoutine());
    }

    protected override void FrameStep()
    {
        float deltaTime = EngineTime.DeltaTime;
        foreach (var tab in Tabs)
            tab.Step(deltaTime);
        // While sweeping is off the carousel gets no input but still steps. ShowNotEnoughCoins in
        // the capsules turns canSweep off until its popup is closed.
        _carousel.Step(canSweep ? SwipeInputControl : null, deltaTime);
        UpdateCounts(force: false);
    }

    public override bool HandlesBackKey => IsOpenedOrOpening;

    public override void OnBackKey()
    {
        // With a popup open the back key does nothing here, so the store isn't left from
        // underneath it.
        if (!PopupMenu.PopupActive)
            OnBackClicked();
    }

    public void OnTabBoostsClicked() => SelectedTab = 0;

    public void OnTabSecondChancesClicked() => SelectedTab = 1;

    public void OnBackClicked()
    {
        // A load that returns false leaves the button usable; a started one blocks further clicks.
        if (!_leaving)
            _leaving = MenuScenes.Load(MenuScenes.MainMenu);
    }

    public void OnDebugGiveMoneyClicked()
    {
        GameData.Instance.AddCoins(kDebugCoins, true);
        GameData.Save();
    }

    /// <summary>Marks the selected tab and rebuilds its capsules.</summary>
    public void UpdateTabs()
    {
        for (int i = 0; i < Tabs.Count; i++)
            Tabs[i].IsActive = i == _selectedTab;
        UpdateCapsules();
    }

    public void OnCapsuleClick(StoreCapsule capsule)
    {
    }

    /// <summary>Every capsule follows the purchase: lock states, prices and banners.</summary>
    public void OnCapsuleBuy(StoreCapsule capsule)
    {
        // The capsule just bought is in the list too. All are refreshed since one purchase can
        // make the next level of the same boost buyable.
        foreach (var each in _capsules)
        {
            if (each.IsAlive())
                each.UpdateInterface();
        }
    }

    private void UpdateCapsules()
    {
        var type = SelectedType;
        EngineLog.Info("StoreMenu.UpdateCapsules(), currentType=" + type);
        foreach (var obj in _capsuleObjects)
        {
            if (obj.IsAlive())
                EngineObject.Destroy(obj);
        }
        foreach (var dot in _selectDots)
        {
            if (dot.IsAlive())
                EngineObject.Destroy(dot.SceneObject);
        }
        _capsuleObjects.Clear();
        _capsules.Clear();
        _cachedCapsulesTransform.Clear();
        // The list is replaced before the selection is reset, so a selection change reported by
        // the carousel doesn't reach the destroyed dots.
        _selectDots = [];
        _carousel.Count = 0;
        CurrentSelection = 0;
        WantedSelection = 0;

        float offset = 0f;
        var store = Store_Data.Instance;
        if (type == TabType.Item)
        {
            // Packs have no levels, so -1 is passed and StoreItemCapsule ignores it.
            foreach (var item in store.TabItems?.Items ?? [])
                CreateCapsule(item, -1, ref offset);
        }
        else
        {
            var boosts = store.TabBoosts?.Items ?? [];
            // Levels form the outer loop, so the row is grouped by level: boosts A and B give A0,
            // B0, A1, B1, A2, B2. A boost with fewer levels drops out of the later rounds, and
            // levels from 3 up aren't shown.
            for (int level = 0; level < 3; level++)
            {
                foreach (var boost in boosts)
                {
                    if (boost?.Levels is { } levels && level < levels.Count)
                        CreateCapsule(boost, level, ref offset);
                }
            }
        }
        // Set after building, because CreateCapsule can skip a row and the count must match the
        // capsules that exist.
        _carousel.Count = _capsules.Count;
        SetupSelectDotsForCurrentCapsuleList();
        // The first capsule is placed at X 0, so this strip position matches selection 0.
        if (CapsuleObject.IsAlive())
            CapsuleObject.Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>
    /// Builds one capsule at the given offset and moves the offset on for the next. If the prefab,
    /// the strip or the capsule component is missing, nothing is listed and the offset stays, which
    /// leaves no gap in the row.
    /// </summary>
    private void CreateCapsule(object data, int level, ref float offset)
    {
        int index = (int)SelectedType;
        var prefab = index < CapsulePrefabs.Count ? CapsulePrefabs[index] : null;
        if (prefab is null || !CapsuleObject.IsAlive())
            return;
        var obj = prefab.Instantiate(CapsuleObject.Transform);
        obj.Transform.LocalPosition = new Vector3(offset, 0f, 0f);
        obj.Transform.LocalScale = Vector3.One;
        var capsule = obj.GetComponent<StoreCapsule>();
        if (capsule is null)
        {
            EngineObject.Destroy(obj);
            return;
        }
        _capsuleObjects.Add(obj);
        _cachedCapsulesTransform.Add(obj.Transform);
        // The width is measured before SetValues fills in texts and icon. With a width of 400 and
        // a spacing of 20 the capsules stand at 0, 420 and 840.
        offset += UiMath.CalculateRelativeWidgetBounds(CapsuleObject.Transform, obj.Transform).Size.X + _capsuleXSpacingOffset;
        capsule.TabType = SelectedType;
        capsule.SetValues(data, level, this);
        // Subscribed after SetValues, so events can't arrive from a capsule that has not been
        // filled.
        capsule.OnBuy += OnCapsuleBuy;
        capsule.OnClick += OnCapsuleClick;
        _capsules.Add(capsule);
    }

    /// <summary>One dot per capsule, the row centred under the carousel, the wanted capsule's dot selected.</summary>
    private void SetupSelectDotsForCurrentCapsuleList()
    {
        if (_capsules.Count == 0 || SelectDotPrefab is null || !SelectDotObject.IsAlive())
            return;
        var parent = SelectDotObject.Transform;
        for (int i = 0; i < _capsules.Count; i++)
        {
            var obj = SelectDotPrefab.Instantiate(parent);
            obj.Transform.LocalPosition = new Vector3(DistanceBetweenSelectedDots * i, 0f, 0f);
            obj.Transform.LocalScale = Vector3.One;
            if (obj.GetComponent<GameSelectionSelectDot>() is { } dot)
                _selectDots.Add(dot);
        }
        var local = parent.LocalPosition;
        // Shifts the parent left by half the row's length: four dots 35 apart span 105, so X
        // becomes -52.5 and the dots lie from -52.5 to 52.5.
        parent.LocalPosition = new Vector3(-0.5f * DistanceBetweenSelectedDots * (_capsules.Count - 1), local.Y, local.Z);
        int wanted = _carousel.WantedSelection;
        // Falls back to the first dot if the wanted selection has none.
        GameSelectionSelectDot.Select(_selectDots, wanted >= 0 && wanted < _selectDots.Count ? wanted : 0);
    }

    /// <summary>The capsule whose place is nearest to the strip's rest position, the first on a tie.</summary>
    private int NearestCapsule(float stripX)
    {
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < _cachedCapsulesTransform.Count; i++)
        {
            // The sum is 0 when the capsule is in place, as the strip's X is the negative of the
            // capsule's. With capsules at 0, 300 and 600 and the strip at -320 the distances are
            // 320, 20 and 280, so index 1 wins. An empty list gives 0.
            float distance = MathF.Abs(_cachedCapsulesTransform[i].LocalPosition.X + stripX);
            if (distance < bestDistance)
            {
                best = i;
                bestDistance = distance;
            }
        }
        return best;
    }

    /// <summary>
    /// Called each frame; a label is formatted again just when its number has changed or force is
    /// set.
    /// </summary>
    private void UpdateCounts(bool force)
    {
        var player = GameData.Instance.CurrentPlayerData;
        var localization = QeltLocalization.Instance;
        if ((force || player.Coins != _lastCoinCount) && LabelCoinCount.IsAlive())
            LabelCoinCount.Text = localization.GetFormattedInt(player.Coins);
        if ((force || player.SecondChanceCount != _lastSecondChanceCount) && LabelSecondChanceCount.IsAlive())
            LabelSecondChanceCount.Text = localization.GetFormattedInt(player.SecondChanceCount);
        // Remembered even when a label is missing, so the comparison always refers to the previous
        // call.
        _lastCoinCount = player.Coins;
        _lastSecondChanceCount = player.SecondChanceCount;
    }

    protected override void OnAppPause(bool paused)
    {
        // Saves on going into the pause, not on coming back from it.
        if (paused)
            GameData.Save();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        GameData.Save();
    }
}
