namespace Zeph.Content;

/// <summary>Oscillator shapes of the synth.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    Square,
    Saw,
    /// <summary>Sine with a quieter octave above, a soft bell-like colour.</summary>
    Bell,
}
