/*
 * Draws one mini-game's entry on the carousel and turns a tap on it into an OnClick event.
 * GameSelection fills the public fields after instantiating the capsule, then calls UpdateValues
 * to copy lock, score and stars from the save. UpdateInterface switches the widgets between the
 * playable and coming-soon faces, and FrameStep polls the touch area.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Ui;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Frontend;

/// <summary>A mini-game's capsule on the game selection: its total high score and stars, or its coming-soon face.</summary>
public class GameCapsule : BaseCapsule
{
    public UiTexture? Background;
    public UiLabel? LabelTotalScoreTitle;
    public UiLabel? LabelTotalScore;
    public UiLabel? LabelStarCount;
    public UiLabel? LabelFreeUpgrade;
    public UiSprite? SpriteRibbonFreeUpgrade;
    public UiLabel? LabelComingSoon;

    /// <summary>The capsule's own touch area.</summary>
    public InputControl? Input;

    public Transform? BottomPart;
    public Transform? BottomPartDownload;

    public GameManager.Minigame MiniGame;
    public bool HasTutorial;
    public bool Playable;

    public event Action<GameCapsule>? OnClick;

    /// <summary>Lock, total high score and stars from the save's best-run record of the mini-game.</summary>
    public void UpdateValues()
    {
        var records = GameData.Instance.CurrentPlayerData.RunsBestData;
        int index = (int)MiniGame;
        // A mini-game without a record in the save keeps its present lock state and texts.
        if (index < 0 || index >= records.Count)
            return;
        var record = records[index];
        IsLocked = !record.IsUnlocked;
        if (LabelTotalScore.IsAlive())
            LabelTotalScore.Text = QeltLocalization.Instance.GetFormattedInt(record.GetTotalHighScore());
        if (LabelStarCount.IsAlive())
            LabelStarCount.Text = record.GetTotalStarCount() + "/" + record.GetMaximumStarCount();
    }

    public override void UpdateInterface()
    {
        base.UpdateInterface();
        SetEnabled(LabelTotalScoreTitle, Playable);
        SetEnabled(LabelTotalScore, Playable);
        SetEnabled(LabelStarCount, Playable);
        SetEnabled(LabelFreeUpgrade, !Playable);
        SetEnabled(SpriteRibbonFreeUpgrade, !Playable);
        SetEnabled(LabelComingSoon, !Playable);
        // Must come before the two bottom parts, which read _isDownloaded. A capsule that is
        // downloaded but not playable shows neither part; one not downloaded shows the download
        // part whether playable or not.
        UpdateDownloadedStatus();
        if (BottomPart.IsAlive())
            BottomPart.SceneObject.SetActive(_isDownloaded && Playable);
        if (BottomPartDownload.IsAlive())
            BottomPartDownload.SceneObject.SetActive(!_isDownloaded);
        // The lock picture stays hidden even on a locked capsule; the lock acts through FrameStep,
        // which drops its clicks.
        if (LockObject.IsAlive())
            LockObject.SetActive(false);
    }

    protected override void FrameStep()
    {
        base.FrameStep();
        if (OnClick is null || _isLocked || !Playable || !Input.IsAlive())
            return;
        var touches = Input.AssignedTouches;
        // Looks at the first assigned touch alone, so a click by a further finger is ignored.
        if (touches is { Count: > 0 } && touches[0].GetTouchInfo().IsClicked())
            OnClick(this);
    }

    private static void SetEnabled(Behaviour? widget, bool enabled)
    {
        if (widget.IsAlive())
            widget.Enabled = enabled;
    }
}
