/*
 * Builds the object that runs the stealth game's flow: a state machine with its states as sibling
 * components, registered under a single template path.
 */
using Zeph.Engine.Core;
using Zeph.Game.Stealth;

namespace Zeph.Content;

/// <summary>The stealth run's flow machine with its seven states, starting in the start state.</summary>
public static class StealthFlow
{
    public const string FlowPath = "Templates/Stealth/FlowMachine";

    public static void Register() => ContentRegistry.RegisterTemplate(FlowPath, Build);

    private static SceneObject Build()
    {
        var root = new SceneObject("HWGameManagerStateMachine");
        var machine = root.AddComponent<HWGameManagerStateMachine>();
        // The states are attached before a start state is named. A further state belongs in this
        // group, above the SetStartState call.
        root.AddComponent<HWGameManagerState_Start>();
        root.AddComponent<HWGameManagerState_Intro>();
        root.AddComponent<HWGameManagerState_Game>();
        root.AddComponent<HWGameManagerState_SaveMe>();
        root.AddComponent<HWGameManagerState_Win>();
        root.AddComponent<HWGameManagerState_Fail>();
        root.AddComponent<HWGameManagerState_TallyScreen>();
        machine.SetStartState<HWGameManagerState_Start>();
        return root;
    }
}
