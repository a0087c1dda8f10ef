/*
 * Shows one stage's number, background and stars according to its state, and passes button clicks
 * on to a subscriber. Other code simply writes Level, StarCount and CurrentState; FrameStep
 * compares them with the values last drawn and calls UpdateInterface when one differs, so no
 * explicit refresh is needed.
 */
using System.Globalization;
using Zeph.Engine.Core;
using Zeph.Engine.Ui;

namespace Zeph.Game.Frontend;

/// <summary>A numbered stage on the level selection: locked, new, or played with its stars.</summary>
public class LevelCapsule : Behaviour
{
    public enum StateType
    {
        Locked = 0,
        New = 1,
        Played = 2,
    }

    public UiLabel? LabelNew;
    public UiLabel? LabelPlayed;
    public UiSprite? BackGround;
    public SceneObject? Stars;
    public List<UiSprite> StarSprites = [];
    public string BackgroundSpriteNameLocked = "";
    public string BackgroundSpriteNameNew = "";
    public string BackgroundSpriteNamePlayed = "";
    public string BackgroundSpriteNameFinished = "";
    public string StarSpriteNameEmpty = "";
    public string StarSpriteNameFilled = "";

    /// <summary>The 1-based stage.</summary>
    public int Level;
    public int StarCount;
    public StateType CurrentState;

    /// <summary>
    /// Copies of the three inputs as last drawn. Sprite names and the star list are not tracked, so
    /// after changing those UpdateInterface must be called by hand.
    /// </summary>
    private int _lastLevel;
    private int _lastStarCount;
    private StateType _lastCurrentState;

    /// <summary>
    /// Raised in any state, locked included, so the subscriber has to check CurrentState itself.
    /// </summary>
    public event Action<LevelCapsule>? OnCapsuleClick;

    /// <summary>Whether a screen listens to this capsule's clicks.</summary>
    public bool HasClickHandler => OnCapsuleClick is not null;

    /// <summary>
    /// Draws once unconditionally: a locked capsule with level 0 and no stars equals the initial
    /// copies, and FrameStep would see no change.
    /// </summary>
    protected override void BeforeFirstFrame() => UpdateInterface();

    protected override void FrameStep()
    {
        if (Level != _lastLevel || StarCount != _lastStarCount || CurrentState != _lastCurrentState)
            UpdateInterface();
    }

    public void UpdateInterface()
    {
        _lastLevel = Level;
        _lastStarCount = StarCount;
        _lastCurrentState = CurrentState;
        string number = Level.ToString(CultureInfo.InvariantCulture);
        if (LabelNew.IsAlive())
            LabelNew.Text = number;
        if (LabelPlayed.IsAlive())
            LabelPlayed.Text = number;
        switch (CurrentState)
        {
            case StateType.Played:
                Show(LabelNew, false);
                Show(LabelPlayed, true);
                Show(Stars, true);
                // The finished background needs as many stars as there are sprites: with three
                // sprites, 2 stars give the played one and 3 the finished one. An empty sprite
                // list counts as finished.
                SetBackground(StarCount < StarSprites.Count ? BackgroundSpriteNamePlayed : BackgroundSpriteNameFinished);
                for (int i = 0; i < StarSprites.Count; i++)
                {
                    // Stars fill from the front: a count of 2 with three sprites gives filled,
                    // filled, empty.
                    if (StarSprites[i].IsAlive())
                        StarSprites[i].SpriteName = i < StarCount ? StarSpriteNameFilled : StarSpriteNameEmpty;
                }
                break;
            case StateType.New:
                Show(LabelNew, true);
                Show(LabelPlayed, false);
                Show(Stars, false);
                SetBackground(BackgroundSpriteNameNew);
                break;
            // Takes Locked and any value outside the enum, so an unexpected state appears locked.
            default:
                Show(LabelNew, false);
                Show(LabelPlayed, false);
                Show(Stars, false);
                SetBackground(BackgroundSpriteNameLocked);
                break;
        }
    }

    /// <summary>The capsule's button handler.</summary>
    public void OnButtonClick() => OnCapsuleClick?.Invoke(this);

    private void SetBackground(string sprite)
    {
        if (BackGround.IsAlive())
            BackGround.SpriteName = sprite;
    }

    /// <summary>
    /// Switches the label's whole scene object, so its children disappear with it.
    /// </summary>
    private static void Show(Component? target, bool shown)
    {
        if (target.IsAlive())
            target.SceneObject.SetActive(shown);
    }

    private static void Show(SceneObject? target, bool shown)
    {
        if (target.IsAlive())
            target.SetActive(shown);
    }
}
