using Zeph.Engine.Core;

namespace Zeph.Game.Services;

/// <summary>A named sound template of a <see cref="SoundController"/>.</summary>
public class SoundClip
{
    public string Name = "";
    public Template? Clip;
}
