/*
 * Lets a listener try the game's audio by hand: every frame it reads the keys and asks the shared
 * AudioManager for music, effects or voices. Two cursors remember which effect and which character
 * come next and wrap around at the end of their lists. Playing either sets the swell to 1, and the
 * end of the same frame step lets it decay and turns it into the object's scale.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Input;
using Zeph.Engine.Mathematics;
using Zeph.Game.Services;

namespace Zeph.Content;

/// <summary>Keys of the listening room; the speaker swells while effects play.</summary>
public sealed class AudioDemoBoard : Behaviour
{
    /// <summary>
    /// The position is the key: entry 0 answers to 1 and entry 3 to 4. A fifth entry would share
    /// key 5 with the victory jingle. Entry 0 is also the music at the start and after a jingle.
    /// </summary>
    private static readonly string[] kMusic =
    [
        "Music.Menu.GH_Grimh_MainMenu", "Music.Game.Brine.GH_Grimh_Brine", "Music.Game.Run.BackgroundMusic",
        "Music.Game.Hushwatch.GH_Grimh_Hushmere",
    ];

    private static readonly string[] kEffects =
    [
        "SFX.Game.Pickup.Coin", "SFX.Game.Pickup.Powerup", "SFX.UI.Tally.StarPop", "SFX.UI.GameManager.GotHim",
        "SFX.Game.Character.Jump", "SFX.Game.Brine.Urchin.Explode", "SFX.Game.HW.Footstep.Sneak.Carpet",
        "SFX.Game.HW.Librarian.Shush", "SFX.UI.MainMenu.CharacterIdle", "SFX.Game.Pudge.RidingPudgeScoreEffect",
    ];

    private int _effect;
    private int _character;
    private float _swell;

    protected override void BeforeFirstFrame() => AudioManager.Instance?.PlayMusic(kMusic[0]);

    protected override void FrameStep()
    {
        var manager = AudioManager.Instance;
        if (manager is null)
            return;
        for (int i = 0; i < kMusic.Length; i++)
        {
            if (DeviceInput.GetKeyDown(Key.Alpha1 + i))
                manager.PlayMusic(kMusic[i], 0f, true);
        }
        if (DeviceInput.GetKeyDown(Key.Alpha5) || DeviceInput.GetKeyDown(Key.Alpha6))
        {
            // If 5 and 6 go down in the same frame, 5 wins.
            string jingle = DeviceInput.GetKeyDown(Key.Alpha5) ? "Music.Game.Win.GH_Grimh_Victory_Jingle" : "Music.Game.Lose.GH_Grimh_Fail_Jingle";
            manager.PlayMusic(jingle, 0f, true);
            // Queued after the jingle starts; jingles are registered without looping, so they end
            // and the queue can move on.
            manager.QueueMusic(kMusic[0]);
        }
        if (DeviceInput.GetKeyDown(Key.Space))
        {
            manager.GetAudioNode(kEffects[_effect])?.PlayOneShot();
            _effect = (_effect + 1) % kEffects.Length;
            _swell = 1f;
        }
        if (DeviceInput.GetKeyDown(Key.V))
        {
            string character = AudioManagerConfigTemplate.Characters[_character];
            manager.GetAudioNode("SFX/Game/" + character + "/VO/Select")?.PlayOneShot();
            _character = (_character + 1) % AudioManagerConfigTemplate.Characters.Length;
            _swell = 1f;
        }
        // Unscaled time keeps the swell independent of the game's time scale. It falls by 3 a
        // second, so the speaker shrinks from 1.3 times its size to normal in a third of a second.
        _swell = MathF.Max(0f, _swell - EngineTime.UnscaledDeltaTime * 3f);
        Transform.LocalScale = Vector3.One * (1f + 0.3f * _swell);
    }
}
