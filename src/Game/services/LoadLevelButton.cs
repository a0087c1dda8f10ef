/*
 * Turns a completed press and release into a scene load. FrameStep sets mb_load when
 * UpdatePressRelease reports the click, and the next FrameStep starts the load, so the click's own
 * frame runs to its end first.
 */
using System.Globalization;
using Zeph.Engine.Core;
using Zeph.Engine.Rendering;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Services;

/// <summary>A touch button that loads a scene behind a loading screen, at the start of the frame after the click.</summary>
[ExecutionOrder(-20000)]
public class LoadLevelButton : InputControl
{
    public enum eState
    {
        up = 0,
        down = 1,
    }

    public eState me_state = eState.up;
    public string msz_level = "";
    public string msz_loadingScreenPrefabResource = "";
    public TextMesh? mo_buttonText;

    private bool mb_load;

    protected override void BeforeFirstFrame()
    {
        base.BeforeFirstFrame();
        DebugTools.Assert(!string.IsNullOrEmpty(msz_level),
            string.Format(CultureInfo.InvariantCulture, "{0} Load Level Button does not have a level string!\n", SceneObject.Name));
    }

    protected override void FrameStep()
    {
        if (mb_load)
        {
            // Cleared before the load, so one click starts one load.
            mb_load = false;
            GameFlowManager.LoadScene(msz_level, msz_loadingScreenPrefabResource);
        }
        base.FrameStep();
        // UpdatePressRelease works on a bool, so the state is converted, passed by reference and
        // stored back.
        bool down = me_state == eState.down;
        if (UpdatePressRelease(ref down))
            mb_load = true;
        me_state = down ? eState.down : eState.up;
    }
}
