using Zeph.Engine.Core;

namespace Zeph.Game.Gamelib;

/// <summary>A value that cycles through named states; a callback may refuse a new state.</summary>
public class ToggleableValue : Behaviour
{
    public delegate bool ToggleValueCallback(int ai_NewValue);

    /// <summary>The state names (a scene value).</summary>
    public string[] mtsz_ToggleStates = [];

    /// <summary>The current state (a scene value).</summary>
    public int mi_CurrentToggleState;

    private int mi_NumToggleStates;
    private bool mb_ToggleStateChanged;
    private ToggleValueCallback? mo_Callback;

    /// <summary>Moves to the next state unless the callback refuses it; true when the state moved on.</summary>
    public bool ToggleValue()
    {
        if (mi_NumToggleStates <= 0)
        {
            DebugTools.Assert(false, string.Format("ToggleableValue {0} has no state to toggle to\n", SceneObject.Name));
            return false;
        }
        int next = (mi_CurrentToggleState + 1) % mi_NumToggleStates;
        if (mo_Callback is not null)
        {
            mb_ToggleStateChanged = mo_Callback(next);
            if (!mb_ToggleStateChanged)
                return false;
        }
        else
        {
            mb_ToggleStateChanged = true;
        }
        mi_CurrentToggleState = next;
        return true;
    }

    /// <summary>The callback's answer for the current state.</summary>
    public bool ApplyValue()
    {
        if (mo_Callback is null)
        {
            DebugTools.Assert(false, string.Format("ToggleableValue {0} has no callback\n", SceneObject.Name));
            return false;
        }
        return mo_Callback(mi_CurrentToggleState);
    }

    public void RegisterCallback(ToggleValueCallback? ao_Callback) => mo_Callback = ao_Callback;

    public int GetToggleState() => mi_CurrentToggleState;

    public string GetCurrentToggleStateName()
    {
        if (mi_CurrentToggleState >= 0 && mi_CurrentToggleState < mtsz_ToggleStates.Length)
            return mtsz_ToggleStates[mi_CurrentToggleState];
        DebugTools.Assert(false, string.Format("ToggleableValue {0} has no state {1}\n", SceneObject.Name, mi_CurrentToggleState));
        return string.Empty;
    }

    public bool HasToggleStateChanged() => mb_ToggleStateChanged;

    protected override void SetUp()
    {
        mtsz_ToggleStates ??= [];
        DebugTools.Assert(mtsz_ToggleStates.Length > 0,
            string.Format("ToggleableValue {0} mtsz_ToggleStates has 0 Length\n", SceneObject.Name));
        mi_NumToggleStates = mtsz_ToggleStates.Length;
    }

    protected override void BeforeFirstFrame()
    {
    }

    protected override void OnDestroyed()
    {
    }
}
