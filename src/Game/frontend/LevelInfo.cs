namespace Zeph.Game.Frontend;

/// <summary>A stage's name, text key and loading screen, as a plain record; no screen reads it.</summary>
public class LevelInfo
{
    public string mo_Name = "";
    public string mo_String = "";
    public string mo_LoadingScreen = "";

    public string Name => mo_Name;

    public string String => mo_String;

    public string LoadingScreen => mo_LoadingScreen;
}
