using Zeph.Engine.Core;

namespace Zeph.Game.Services;

/// <summary>A sound started by a <see cref="SoundController"/> and not yet removed.</summary>
public class SoundStructure
{
    public int AnimationID;
    public SceneObject? Sound;
    public string SoundName = "";
    public bool Looping;
}
