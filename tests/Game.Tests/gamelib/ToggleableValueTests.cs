/*
 * Checks how a toggle steps through its list of state names and how a registered callback can veto
 * a step. Each test starts a headless host, builds the component through Make and then drives it
 * by its public calls.
 */
using Zeph.Engine.Core;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Tests;

public sealed class ToggleableValueTests
{
    /// <summary>
    /// The object stays inactive until the states are assigned, because the component's set-up runs
    /// on activation and checks the array then.
    /// </summary>
    private static ToggleableValue Make(params string[] states)
    {
        var obj = new SceneObject("Toggle");
        obj.SetActive(false);
        var value = obj.AddComponent<ToggleableValue>();
        value.mtsz_ToggleStates = states;
        obj.SetActive(true);
        return value;
    }

    [Fact]
    public void ARefusedStateLeavesTheValueAndReportsNoChange()
    {
        using var host = ToolsHost.Start();
        var value = Make("Off", "On");
        var asked = new List<int>();
        // Only state 1 is refused. The toggle from 0 offers 1 and stays put; ApplyValue then
        // offers the current state 0, which gives the record [1, 0].
        value.RegisterCallback(state => { asked.Add(state); return state != 1; });

        Assert.False(value.ToggleValue());
        Assert.Equal(0, value.GetToggleState());
        Assert.Equal("Off", value.GetCurrentToggleStateName());
        Assert.False(value.HasToggleStateChanged());
        Assert.True(value.ApplyValue());
        Assert.Equal([1, 0], asked);
    }

    [Fact]
    public void WithoutACallbackTheValueWrapsAround()
    {
        using var host = ToolsHost.Start();
        var value = Make("Low", "Mid", "High");
        // Starting on the last of three states makes the next step go from 2 to 0.
        value.mi_CurrentToggleState = 2;
        Assert.True(value.ToggleValue());
        Assert.Equal(0, value.GetToggleState());
        Assert.Equal("Low", value.GetCurrentToggleStateName());
        Assert.True(value.HasToggleStateChanged());
    }

    [Fact]
    public void AnAcceptedStateMovesOnAndAReplacedCallbackIsTheOneAsked()
    {
        using var host = ToolsHost.Start();
        var value = Make("A", "B");
        // This callback would refuse the step, so the successful toggle shows that the second
        // registration replaced it.
        value.RegisterCallback(_ => false);
        value.RegisterCallback(_ => true);
        Assert.True(value.ToggleValue());
        Assert.Equal("B", value.GetCurrentToggleStateName());
        Assert.True(value.HasToggleStateChanged());
    }

    [Fact]
    public void NoStatesAssertAtSetUpAndToggleNothing()
    {
        using var host = ToolsHost.Start();
        var value = Make();
        Assert.Contains("ToggleableValue Toggle mtsz_ToggleStates has 0 Length\n", host.Errors());
        Assert.False(value.ToggleValue());
        Assert.False(value.ApplyValue()); // no callback either
        Assert.Equal(string.Empty, value.GetCurrentToggleStateName());
    }
}
