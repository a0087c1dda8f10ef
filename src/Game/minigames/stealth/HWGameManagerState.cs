/*
 * Links the stealth run's states to their machine and manager, cached before the first frame and
 * looked up again by Manager and Machine once a cached one is dead, so states read these
 * properties, not the fields.
 */
using Zeph.Engine.Core;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Stealth;

/// <summary>Base of the flow states: the machine and the manager, looked up before the first frame.</summary>
public abstract class HWGameManagerState : State
{
    protected HWGameManagerStateMachine? _sm;
    protected HWGameManager? _gm;

    protected override void BeforeFirstFrame()
    {
        _sm = GetComponent<HWGameManagerStateMachine>();
        _gm = _sm?.GameManager ?? HWGameManager.Instance;
        string path = DebugTools.GetHierarchy(SceneObject);
        DebugTools.Assert(_sm.IsAlive(), string.Format("{0} has no _sm for state {1}\n", path, GetStateName()));
        DebugTools.Assert(_gm.IsAlive(), string.Format("{0} has no _gm for state {1}\n", path, GetStateName()));
    }

    /// <summary>
    /// Still null when no manager instance exists, so callers test the result or use a
    /// null-conditional call.
    /// </summary>
    protected HWGameManager? Manager => _gm.IsAlive() ? _gm : (_gm = HWGameManager.Instance);

    protected HWGameManagerStateMachine? Machine => _sm.IsAlive() ? _sm : (_sm = GetComponent<HWGameManagerStateMachine>());

    protected static float DeltaTime => EngineTime.DeltaTime;
}
