using Zeph.Engine.Core;

namespace Zeph.Game.Gamelib;

/// <summary>
/// The plain loading screen: covers the screen, swaps the pending scene in, uncovers the new scene and removes
/// itself. It runs on real time and ignores the game's pause.
/// </summary>
public class LoadingScreen : Behaviour
{
    public enum eTransitionPhase
    {
        eTransitionIn = 0,
        eChangeScene = 1,
        eTransitionOut = 2,
        eTransitionDone = 3,
    }

    public float mf_fadeInTime = 1f;
    public float mf_fadeOutTime = 1f;
    public eTransitionPhase me_transitionPhase = eTransitionPhase.eTransitionIn;

    protected SystemChrono mo_TransitionChrono = new();
    protected bool mb_isLoading;

    protected override void SetUp()
    {
        SceneDirector.KeepAcrossLoads(SceneObject);
        GameFlowManager.SetPause(true);
        mo_TransitionChrono = new SystemChrono();
    }

    protected override void BeforeFirstFrame() => StartTransitionIn();

    protected override void OnDestroyed() => GameFlowManager.SetPause(false);

    protected override void FrameStep()
    {
        switch (me_transitionPhase)
        {
            case eTransitionPhase.eTransitionIn:
                IndicatorPluginBinding.IndicatorShow();
                if (UpdateTransitionIn())
                {
                    LoadScene();
                    ChangeTransitionPhase(eTransitionPhase.eChangeScene);
                }
                break;
            case eTransitionPhase.eChangeScene:
                UpdateLoadingAnimation();
                if (!mb_isLoading && CanTransitionOut())
                {
                    StartTransitionOut();
                    ChangeTransitionPhase(eTransitionPhase.eTransitionOut);
                }
                break;
            case eTransitionPhase.eTransitionOut:
                if (UpdateTransitionOut())
                    ChangeTransitionPhase(eTransitionPhase.eTransitionDone);
                break;
            case eTransitionPhase.eTransitionDone:
                IndicatorPluginBinding.IndicatorHide();
                Destroy(SceneObject);
                break;
        }
    }

    public virtual void StartTransitionIn() => mo_TransitionChrono.Start();

    /// <summary>True once the cover is complete.</summary>
    public virtual bool UpdateTransitionIn() => mo_TransitionChrono.GetTime() > mf_fadeInTime;

    public virtual void UpdateLoadingAnimation()
    {
    }

    public virtual void StartTransitionOut() => mo_TransitionChrono.Reset();

    /// <summary>True once the new scene is uncovered.</summary>
    public virtual bool UpdateTransitionOut() => mo_TransitionChrono.GetTime() > mf_fadeOutTime;

    public virtual bool CanTransitionOut() => true;

    /// <summary>The swap: the pending scene replaces the current one and the game runs again.</summary>
    protected void LoadScene()
    {
        mb_isLoading = true;
        GameFlowManager.ChangeScene();
        mb_isLoading = false;
        GameFlowManager.LoadingComplete();
    }

    public void ChangeTransitionPhase(eTransitionPhase ae_Phase) => me_transitionPhase = ae_Phase;

    public eTransitionPhase GetTransitionPhase() => me_transitionPhase;

    /// <summary>Chrono time over the fade-in time; 1 for an instant fade.</summary>
    public float GetTransitionInPercent() =>
        mf_fadeInTime == 0f ? 1f : mo_TransitionChrono.GetTime() / mf_fadeInTime;

    /// <summary>Chrono time over the fade-out time; 1 for an instant fade.</summary>
    public float GetTransitionOutPercent() =>
        mf_fadeOutTime == 0f ? 1f : mo_TransitionChrono.GetTime() / mf_fadeOutTime;

    public bool IsLoading() => mb_isLoading;
}
