using Zeph.Engine.Animation;
using Zeph.Engine.Audio;
using Zeph.Engine.Core;
using Zeph.Engine.Hosting;
using Zeph.Engine.Tests.Core;

namespace Zeph.Engine.Tests.Media;

/// <summary>Small scenes for the media tests: an empty host and objects made between frames.</summary>
internal static class MediaScene
{
    public const float Frame = 1f / 60f;

    public static HeadlessHost Host() => Hosts.Empty();

    public static T Add<T>(string name = "Thing") where T : Component, new() => new SceneObject(name).AddComponent<T>();

    public static MediaModule Media(this HeadlessHost host) => host.Context.GetModule<MediaModule>()!;

    public static AnimationModule Animation(this HeadlessHost host) => host.Context.GetModule<AnimationModule>()!;

    /// <summary>A silent clip of the given length at 1000 sample frames per second.</summary>
    public static AudioClip Clip(float seconds, string name = "Tone") =>
        AudioClip.Create(name, (int)System.Math.Round(seconds * 1000), 1, 1000, null);
}

/// <summary>Records the animation-event messages its object receives as "Name(arg)@frame".</summary>
internal sealed class EventReceiver : Behaviour
{
    public List<string> Received { get; } = [];

    public Action? OnStepDo;

    private void OnStep() => Received.Add($"OnStep@{EngineTime.FrameCount}");

    private void OnStart() => Received.Add($"OnStart@{EngineTime.FrameCount}");

    private void OnHalf(string side) => Received.Add($"OnHalf({side})@{EngineTime.FrameCount}");

    private void OnFoot()
    {
        Received.Add($"OnFoot@{EngineTime.FrameCount}");
        OnStepDo?.Invoke();
    }

    public int Count(string prefix) => Received.Count(r => r.StartsWith(prefix, StringComparison.Ordinal));
}
