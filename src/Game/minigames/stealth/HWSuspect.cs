namespace Zeph.Game.Stealth;

/// <summary>The librarian's detection record of one character: a ratio between its floor and 1.</summary>
public class HWSuspect
{
    private readonly HWCharacter _character;
    private float _detectedRatio;
    private float _detectedRatioFloor;

    public HWSuspect(HWCharacter character) => _character = character;

    /// <summary>Back to a new record's values: unnoticed, no floor.</summary>
    internal void Renew()
    {
        _detectedRatio = 0f;
        _detectedRatioFloor = 0f;
    }

    public HWCharacter Character => _character;

    /// <summary>0 unnoticed, 1 caught; a written value is limited to the floor..1.</summary>
    public float DetectedRatio
    {
        get => _detectedRatio;
        set => _detectedRatio = MathF.Max(Math.Clamp(value, 0f, 1f), _detectedRatioFloor);
    }

    public float DetectedRatioFloor
    {
        get => _detectedRatioFloor;
        set
        {
            _detectedRatioFloor = Math.Clamp(value, 0f, 1f);
            DetectedRatio = MathF.Max(_detectedRatio, _detectedRatioFloor);
        }
    }
}
