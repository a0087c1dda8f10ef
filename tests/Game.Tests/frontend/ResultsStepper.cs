using Zeph.Engine.Core;
using Zeph.Engine.Input;
using Zeph.Game.Frontend.Results;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

/// <summary>Plays a results screen through as a player would, for the mini-games' end-to-end runs.</summary>
internal static class ResultsStepper
{
    /// <summary>
    /// Steps the results screen to its final state, declining an offer popup on the way with the Back key as a player
    /// would; fails after <paramref name="maxFrames"/>.
    /// </summary>
    public static void StepThroughResults(SceneHarness host, int maxFrames = 3000)
    {
        var tally = SceneObject.FindFirstOfType<CP_TallyScreen>() ?? throw new InvalidOperationException("No results screen.");
        for (int frame = 0; frame < maxFrames && tally.CurrentState != CP_TallyScreen.State.FinalResult; frame++)
        {
            if (frame % 30 == 29 && SceneObject.FindFirstOfType<PopupDialogBuy>() is { } offer && offer.SceneObject.ActiveInHierarchy)
                host.Input.KeyPress(Key.Escape);
            host.Step();
        }
        Assert.True(tally.CurrentState == CP_TallyScreen.State.FinalResult, "the results did not reach their final state: " + tally.CurrentState);
    }
}
