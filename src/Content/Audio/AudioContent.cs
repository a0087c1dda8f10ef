using Zeph.Engine.Core;

namespace Zeph.Content;

/// <summary>Registers the audio configuration, its synthesized sounds and the listening-room scene.</summary>
public static class AudioContent
{
    public static void Register()
    {
        AudioManagerConfigTemplate.Register();
        ContentRegistry.RegisterScene(AudioDemoScene.Name, AudioDemoScene.Build);
    }
}
