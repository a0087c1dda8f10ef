namespace Zeph.Game.Services;

/// <summary>A short sound name of a bank and the audio tree path it plays.</summary>
public class SoundGroup
{
    public string _name = "";
    public string _path = "";

    public SoundGroup()
    {
    }

    public SoundGroup(string name, string path)
    {
        _name = name;
        _path = path;
    }
}
