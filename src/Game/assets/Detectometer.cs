/*
 * Turns the librarian's light and the player's detection ratio into one lit light and one visible
 * noise bar. UpdateDetectoMeter works in a fixed order: it advances the blink state first, since
 * SetNumLights and UpdateRedLight read it, then smooths the ratio, picks the bar and writes its
 * value. The lights follow their input at once, while the bar drops to a lower band only after a
 * delay. Missing widgets are skipped.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Ui;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Assets;

/// <summary>
/// The stealth game's detection meter: three lights for the librarian's distance light and one noise bar per
/// detection band. Its lights index the stealth settings, so it lives with them; the stealth manager feeds it the
/// librarian's values each frame of play.
/// </summary>
public class Detectometer : Behaviour
{
    /// <summary>The librarian's detection light.</summary>
    public enum DetectionLights
    {
        /// <summary>
        /// The values double as indices into Lights, and a light's value plus one is the count
        /// passed to SetNumLights, so the order and the numbering from 0 must stay.
        /// </summary>
        Green = 0,
        Yellow = 1,
        Red = 2,
        Count = 3,
    }

    public const float kRedLightBlinkingInterval = 0.4f;
    public const float kRedLightBlinkingPercentLength = 0.25f;
    public const float MINIMUM_TIME_ON_THE_SAME_COLOR = 0.5f;

    public UiSprite?[] Lights = new UiSprite?[(int)DetectionLights.Count];
    public UiSlider?[] ProgressBars = [];

    private int _numLights;
    private int _activeProgressBar;
    private float _wantedValue;
    private float _currentValue;
    private float _blinkingPhase;
    private readonly Timer _redLightBlinkTimer = new();
    private bool _redLightBlinkingOn = true;
    private int _lastLightIndex;
    /// <summary>
    /// The lowest float makes the first update pass the minimum-time test, so the first band is
    /// accepted at once.
    /// </summary>
    private float _lastLightChangeTime = float.MinValue;

    public int NumLights => _numLights;

    public int ActiveProgressBar => _activeProgressBar;

    public float CurrentValue => _currentValue;

    public bool RedLightBlinkingOn => _redLightBlinkingOn;

    protected override void SetUp()
    {
        // Forced because the fields already hold 0; without force, a light or bar left active in
        // the scene could stay on.
        SetNumLights(0, true);
        SetActiveProgressBar(0, true);
    }

    protected override void BeforeFirstFrame() => _redLightBlinkTimer.Start(kRedLightBlinkingInterval);

    /// <summary>
    /// The per-frame step: <paramref name="distraction"/> when the librarian is about to throw out someone else,
    /// <paramref name="light"/> the librarian's light for the player, <paramref name="detectedRatio"/> the player's.
    /// </summary>
    public void UpdateDetectoMeter(bool distraction, DetectionLights light, float detectedRatio)
    {
        float dt = EngineTime.DeltaTime;
        _redLightBlinkTimer.Update(dt);
        // Red is lit while more than a quarter of the interval remains: about 0.3 s on and 0.1 s
        // off in each 0.4 s.
        _redLightBlinkingOn = _redLightBlinkTimer.GetPercentTimeLeft() > kRedLightBlinkingPercentLength;
        if (_redLightBlinkTimer.IsDone())
        {
            // At the end of the interval the line above has just given off, so flipping it starts
            // the next interval lit.
            _redLightBlinkingOn = !_redLightBlinkingOn;
            _redLightBlinkTimer.AddTime(kRedLightBlinkingInterval);
        }

        // The phase grows by 7 a second and a blink cycle spans 2, so a distraction blinks the
        // first light about 3.5 times a second. Zero keeps the phase test true, for a steady
        // light.
        _blinkingPhase = distraction ? _blinkingPhase + dt * 7f : 0f;
        int count = distraction ? 1 : (int)light + 1;
        // Forced during a distraction, since the count stays at 1 and the blink would otherwise
        // not be applied again.
        SetNumLights(count, distraction);
        UpdateRedLight(count);

        _wantedValue = detectedRatio;
        // Closes a share of the gap that depends on elapsed time, not on frame count: 80 percent
        // after half a second, 96 percent after one, for a steady target.
        _currentValue += (1f - MathF.Pow(0.04f, dt)) * (_wantedValue - _currentValue);

        int index = (int)(detectedRatio * ProgressBars.Length);
        float now = EngineTime.Time;
        // A higher band shows at once; a lower one must wait until more than 0.5 s have passed
        // since the last accepted update, which stops the bars from flickering.
        if (now - _lastLightChangeTime > MINIMUM_TIME_ON_THE_SAME_COLOR || index > _lastLightIndex)
        {
            _lastLightIndex = index;
            _lastLightChangeTime = now;
        }
        SetActiveProgressBar(_lastLightIndex, false);
        var bar = ActiveBar();
        if (bar is not null)
            bar.Value = _currentValue * 0.9f + 0.2f;
    }

    public void SetNumLights(int numLights, bool force)
    {
        // An unchanged count is skipped only while some light is lit; with all dark, the loop runs
        // so that a blinking light can come back on.
        if (numLights == _numLights && !force && AnyLightLit())
            return;
        _numLights = numLights;
        for (int i = 0; i < Lights.Length; i++)
        {
            bool lit = i == numLights - 1 && _blinkingPhase % 2f < 1f && (i != (int)DetectionLights.Red || _redLightBlinkingOn);
            SetLit(i, lit);
        }
    }

    public void UpdateRedLight(int numLights)
    {
        // Needed because SetNumLights returns early while red is lit with the same count, and so
        // would never turn it off for the blink.
        if (numLights == (int)DetectionLights.Count)
            SetLit((int)DetectionLights.Red, _redLightBlinkingOn);
    }

    public void SetActiveProgressBar(int index, bool force)
    {
        if (index == _activeProgressBar && !force)
            return;
        // A ratio of 1 with four bars gives index 4, which is capped to 3. With no bars the result
        // is -1, for which ActiveBar returns null.
        _activeProgressBar = Math.Min(index, ProgressBars.Length - 1);
        for (int i = 0; i < ProgressBars.Length; i++)
        {
            if (ProgressBars[i].IsAlive())
                ProgressBars[i]!.SceneObject.SetActive(i == _activeProgressBar);
        }
    }

    /// <summary>Whether the light is lit now.</summary>
    public bool IsLit(DetectionLights light)
    {
        int i = (int)light;
        return i < Lights.Length && Lights[i].IsAlive() && Lights[i]!.SceneObject.ActiveSelf;
    }

    /// <summary>The shown bar's slider; null before the bars are set.</summary>
    public UiSlider? ActiveBar() =>
        _activeProgressBar >= 0 && _activeProgressBar < ProgressBars.Length && ProgressBars[_activeProgressBar].IsAlive()
            ? ProgressBars[_activeProgressBar] : null;

    private bool AnyLightLit()
    {
        foreach (var light in Lights)
        {
            if (light.IsAlive() && light!.SceneObject.ActiveSelf)
                return true;
        }
        return false;
    }

    private void SetLit(int index, bool lit)
    {
        if (index < Lights.Length && Lights[index].IsAlive())
            Lights[index]!.SceneObject.SetActive(lit);
    }
}
