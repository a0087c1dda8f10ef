/*
 * Counts down a random wait and, when it ends, raises the animator flag of a randomly drawn break
 * number. Later unpaused frames, while the next wait runs, clear that same flag, which makes the
 * pulse. The number is therefore kept between firings, so that clearing reaches the flag that was
 * raised.
 */
using System.Globalization;
using Zeph.Engine.Animation;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;
using Zeph.Game.Services;

namespace Zeph.Game.Runner;

/// <summary>Plays random idle breaks at random intervals on a menu character, each as a one-frame animator pulse.</summary>
public class IdleBreakController : Behaviour
{
    public const string kIdleBreakParameter = "IdleBreak";
    public const string kIdleSoundPath = "SFX.UI.MainMenu.CharacterIdle";

    public float MinTimeForIdleBreak = 5f;
    public float MaxTimeForIdleBreak = 15f;
    public int NumIdleBreaksOnCharacterAnim = 3;

    private int _idleBreak = 1;
    private readonly Timer _idleBreakTimer = new();
    private Animator? _animator;

    /// <summary>The current break number.</summary>
    public int IdleBreak => _idleBreak;

    public Timer IdleBreakTimer => _idleBreakTimer;

    protected override void BeforeFirstFrame()
    {
        _idleBreakTimer.Start(EngineRandom.Range(MinTimeForIdleBreak, MaxTimeForIdleBreak));
        _animator = GetComponent<Animator>();
    }

    protected override void FrameStep()
    {
        // While paused, neither the wait nor the flag changes, so a flag raised just before a
        // pause stays set until play resumes.
        if (GameFlowManager.IsPaused())
            return;
        _idleBreakTimer.Update(EngineTime.DeltaTime);
        if (!_idleBreakTimer.IsDone())
        {
            SetBreak(_idleBreak, false);
            return;
        }
        _idleBreakTimer.Start(EngineRandom.Range(MinTimeForIdleBreak, MaxTimeForIdleBreak));
        // The + 1 lets the draw reach the configured count: with 3, the bounds passed are 1 and 4.
        _idleBreak = EngineRandom.Range(1, NumIdleBreaksOnCharacterAnim + 1);
        SetBreak(_idleBreak, true);
        if (GameManager.SelectedCharacter == GameManager.Characters.Tobbin && _idleBreak == 3 && AudioManager.IsValid())
            AudioManager.Instance!.GetAudioGroup(kIdleSoundPath)?.Play();
    }

    private void SetBreak(int number, bool value)
    {
        if (_animator.IsAlive() && _animator.Controller is not null)
            _animator.SetBool(ParameterName(number), value);
    }

    // The flag names, made once: the break is cleared every frame.
    private string[] _parameterNames = [];

    /// <summary>
    /// Numbers 0 to 64 come from an array regrown when too short: a first call with 3 stores
    /// IdleBreak0 to IdleBreak3, and a later 2 reuses them. Other numbers are formatted per call,
    /// which bounds the array and keeps negative indexes out.
    /// </summary>
    private string ParameterName(int number)
    {
        if (number < 0 || number > 64)
            return kIdleBreakParameter + number.ToString(CultureInfo.InvariantCulture);
        if (number >= _parameterNames.Length)
        {
            var names = new string[number + 1];
            for (int i = 0; i < names.Length; i++)
                names[i] = kIdleBreakParameter + i.ToString(CultureInfo.InvariantCulture);
            _parameterNames = names;
        }
        return _parameterNames[number];
    }
}
