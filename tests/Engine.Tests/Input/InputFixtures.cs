using Zeph.Engine.Core;
using Zeph.Engine.Input;
using Zeph.Tests.Shared;

namespace Zeph.Engine.Tests.Input;

internal static class InputHosts
{
    /// <summary>A host with an empty start scene and a 1280x720 screen.</summary>
    public static SceneHarness Start(Action? scene = null, double frameTime = 1.0 / 60.0) =>
        SceneHarness.Open("InputTest", scene ?? (static () => { }), new HarnessOptions { FrameTime = frameTime });

    /// <summary>This frame's touches as "finger Phase (x, y)", oldest first, joined by " | ".</summary>
    public static string DescribeTouches()
    {
        var parts = new List<string>();
        for (int i = 0; i < DeviceInput.TouchCount; i++)
        {
            var t = DeviceInput.GetTouch(i);
            parts.Add($"{t.FingerId} {t.Phase} ({t.Position.X:0.##}, {t.Position.Y:0.##})");
        }
        return string.Join(" | ", parts);
    }

    /// <summary>Runs one frame per step, applying the step's script first, and describes the touches after each.</summary>
    public static List<string> Run(SceneHarness host, IReadOnlyList<Action<InputScript>> steps)
    {
        var seen = new List<string>();
        foreach (var step in steps)
        {
            step(host.Input);
            host.Step();
            seen.Add(DescribeTouches());
        }
        return seen;
    }

    /// <summary>Key state this frame as "Down Held Up" flags, e.g. "D H -".</summary>
    public static string DescribeKey(Key key) =>
        $"{(DeviceInput.GetKeyDown(key) ? "D" : "-")} {(DeviceInput.GetKey(key) ? "H" : "-")} {(DeviceInput.GetKeyUp(key) ? "U" : "-")}";
}

/// <summary>One scripted input case: per-frame script steps and what each frame should show.</summary>
public sealed record InputCase(string Name, Action<InputScript>[] Steps, string[] Expected)
{
    public override string ToString() => Name;
}

/// <summary>Reads a key's release in its frame step and after-frame hook, optionally consuming it.</summary>
internal class KeyUpReader : Behaviour
{
    public Key Watched = Key.Escape;
    public bool Consume;
    public readonly List<string> Seen = [];

    protected override void FrameStep()
    {
        bool up = DeviceInput.GetKeyUp(Watched);
        Seen.Add($"step {EngineTime.FrameCount} {up}");
        if (up && Consume)
            DeviceInput.ConsumeKeyUp(Watched);
    }

    protected override void AfterFrame() => Seen.Add($"after {EngineTime.FrameCount} {DeviceInput.GetKeyUp(Watched)}");
}

[ExecutionOrder(-10)]
internal sealed class EarlyKeyUpReader : KeyUpReader
{
}

[ExecutionOrder(10)]
internal sealed class LateKeyUpReader : KeyUpReader
{
}
