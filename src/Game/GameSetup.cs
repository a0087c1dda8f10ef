using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game;

/// <summary>
/// The game's wiring: fills the hooks through which a lower layer reaches a higher one at run time (the game flow
/// resetting the input controller, unloading the scene's assets and requesting a scene's bundle; the audio asking
/// for the player's options; the cameras asking for the laid track; ...). Each hook asks the higher layer the same
/// question the lower layer used to ask it directly, so the game behaves as before.
/// </summary>
internal static class GameSetup
{
    /// <summary>
    /// Runs once, before any code of the game: the program, the tests and the benchmarks all use the game, and none
    /// of them has to remember a set-up call. The hooks are wiring, not state: <see cref="GameStatics.ResetAll"/>
    /// leaves them.
    /// </summary>
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255:The 'ModuleInitializer' attribute should not be used in libraries",
        Justification = "The game's composition root: its hooks must be filled before any game code runs, in every host.")]
    internal static void Install()
    {
        GameFlowManager.ResetInput = static () => InputController.GetInstance()?.Reset();
        GameFlowManager.UnloadSceneAssets = static () =>
        {
            if (AssetsSceneManager.IsValid())
                AssetsSceneManager.Instance?.Unload();
        };
        GameFlowManager.RequestSceneBundle = CDNSceneInfo.RequestForSceneChange;

        AudioManager.OptionsSource = static () => SettingsManager.Instance?.GameSettings;
        UIManager.GamePaused = static pause =>
        {
            if (GameManager.IsValid())
                GameManager.Instance!.OnGamePause(pause);
        };
        CameraPivotFollow.CurrentTrack = static () => TrackGenerator.IsValid() ? TrackGenerator.Instance : null;

        AssetsSceneManager.SelectedCharacterName = static () => GameManager.SelectedCharacter.ToString();
    }
}
