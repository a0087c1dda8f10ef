using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Assets;
using Zeph.Game.Runner;
using Zeph.Game.Services;
using SoundType = Zeph.Game.Assets.HWLibrarian.SoundType;

namespace Zeph.Game.Stealth;

/// <summary>
/// The librarian: keeps one detection record per registered character, raises ratios on noise while it listens,
/// lets them decay each frame and measures its distance light to the player. Its control moves it.
/// </summary>
public class HWLibrarian : HWCharacter
{
    public delegate void SoundEventHandler(HWCharacter character, float power, SoundType type);

    public Template<HWLibrarianTentacle>? TentaclePrefab;
    public HWLibrarianControl? Control;
    public Transform? ModelTransform;
    public AudioSample? GrowlAudio;
    public AudioSample? ShhhhhAudio;
    public float MinimumDetectionMultiplier = 1f;
    public float MaximumDetectionMultiplier = 1.3f;
    public float MinimumMultiplierDistance = 20f;
    public AudioSample? MoveAudio;

    private HWSuspect? _suspectToConsiderThrowingOut;
    private Quaternion _originalStartRotation = Quaternion.Identity;
    private Vector3 _originalStartPosition;
    private readonly Dictionary<HWCharacter, HWSuspect> _suspects = [];
    private readonly List<HWSuspect> _order = [];
    private int _reservedSuspects;
    private const int kUnpooledSuspects = 4;
    private bool _listensToSuspects;
    private HWLibrarianTentacle? _tentacle;
    private float _detectionDecreaseRate;
    private Detectometer.DetectionLights _detectionLight = Detectometer.DetectionLights.Green;

    public event SoundEventHandler? OnSoundEvent;

    public HWSuspect? SuspectToConsiderThrowingOut
    {
        get => _suspectToConsiderThrowingOut;
        set => _suspectToConsiderThrowingOut = value;
    }

    public HWCharacter? CharacterToThrowOut => _suspectToConsiderThrowingOut?.Character;

    /// <summary>The registered characters' records, in registration order.</summary>
    public IReadOnlyList<HWSuspect> Suspects => _order;

    public int SuspectCount => _order.Count;

    /// <summary>Suspects the librarian holds before its lists grow (for tests).</summary>
    internal int SuspectRoom => _order.Capacity;

    public bool ListensToSuspects
    {
        get => _listensToSuspects;
        set => _listensToSuspects = value;
    }

    public float DetectionDecreaseRate
    {
        get => _detectionDecreaseRate;
        set => _detectionDecreaseRate = value;
    }

    public Detectometer.DetectionLights DetectionLight
    {
        get => _detectionLight;
        set => _detectionLight = value;
    }

    public HWLibrarianTentacle? Tentacle => _tentacle.IsAlive() ? _tentacle : null;

    public Vector3 OriginalStartPosition => _originalStartPosition;

    protected override void SetUp()
    {
        base.SetUp();
        if (TentaclePrefab is not null)
        {
            _tentacle = TentaclePrefab.Instantiate();
            _tentacle.Deactivate();
        }
        _originalStartRotation = Transform.LocalRotation;
        _originalStartPosition = Transform.Position;
        _detectionDecreaseRate = HWGame_Data.GetLevelInfo()?.DetectionDecreaseRate ?? 0f;
        _detectionLight = Detectometer.DetectionLights.Green;
    }

    public override void Reset()
    {
        base.Reset();
        Tentacle?.Deactivate();
        Transform.Position = _originalStartPosition;
        Transform.LocalRotation = _originalStartRotation;
        _suspects.Clear();
        _order.Clear();
        if (Control.IsAlive())
            Control!.Reset();
    }

    /// <summary>
    /// Room for one more suspect, asked for by each pooled character as it is made, so that a stretch of track with
    /// more of them laid at once than before grows neither the records nor their order in play.
    /// </summary>
    public void ReserveSuspect()
    {
        _reservedSuspects++;
        // Characters that are not pooled (the player) register too: a little room beyond the pooled ones.
        int room = _reservedSuspects + kUnpooledSuspects;
        if (_order.Capacity < room)
        {
            _order.EnsureCapacity(room);
            _suspects.EnsureCapacity(_order.Capacity);
        }
    }

    public void RegisterSuspect(HWCharacter? character)
    {
        if (character is null || _suspects.ContainsKey(character))
            return;
        // A pooled student or canister laid again gets its own record back, as new.
        var suspect = character.SuspectRecord ??= new HWSuspect(character);
        suspect.Renew();
        _suspects.Add(character, suspect);
        _order.Add(suspect);
    }

    public void UnregisterSuspect(HWCharacter? character)
    {
        if (character is null || !_suspects.Remove(character, out var suspect))
            return;
        for (int i = 0; i < _order.Count; i++)
        {
            if (ReferenceEquals(_order[i], suspect))
            {
                _order.RemoveAt(i);
                return;
            }
        }
    }

    public HWSuspect? GetSuspect(HWCharacter? character) =>
        character is not null && _suspects.TryGetValue(character, out var suspect) ? suspect : null;

    /// <summary>Noise of a moving source: always told to the listeners, raises the ratio only while listening.</summary>
    public void SoundEvent(HWCharacter character, float power, SoundType type) => Hear(character, power, type);

    /// <summary>Noise of a static source; the same effect as <see cref="SoundEvent"/>.</summary>
    public void StaticSoundEvent(HWCharacter character, float power, SoundType type) => Hear(character, power, type);

    private void Hear(HWCharacter character, float power, SoundType type)
    {
        OnSoundEvent?.Invoke(character, power, type);
        var manager = HWGameManager.Instance;
        if (!_listensToSuspects || (manager is not null && manager.DeactivateLibrarianDetection))
            return;
        var suspect = GetSuspect(character);
        if (suspect is not null)
            suspect.DetectedRatio += power;
    }

    /// <summary>Decays every ratio but the target's and updates the distance light from the player.</summary>
    public void ManageDetectionRatio()
    {
        float decay = _detectionDecreaseRate * EngineTime.DeltaTime;
        for (int i = 0; i < _order.Count; i++)
        {
            var suspect = _order[i];
            if (!ReferenceEquals(suspect, _suspectToConsiderThrowingOut))
                suspect.DetectedRatio -= decay;
            if (suspect.Character.GetType() == typeof(HWMainCharacter))
                UpdateLight();
        }
    }

    private void UpdateLight()
    {
        var manager = HWGameManager.Instance;
        var player = manager?.MainCharacter;
        if (player is null)
            return;
        float dx = MathF.Abs(player.Transform.Position.X - Transform.Position.X);
        int stage = GameManager.SelectedDifficulty;
        var previous = _detectionLight;
        if (dx <= HWGame_Data.GetDistanceForLight(Detectometer.DetectionLights.Red, stage))
            _detectionLight = Detectometer.DetectionLights.Red;
        else if (dx <= HWGame_Data.GetDistanceForLight(Detectometer.DetectionLights.Yellow, stage))
            _detectionLight = Detectometer.DetectionLights.Yellow;
        else
            _detectionLight = Detectometer.DetectionLights.Green;
        if (previous == Detectometer.DetectionLights.Green && _detectionLight == Detectometer.DetectionLights.Yellow)
        {
            var shush = manager!.Librarian?.ShhhhhAudio;
            if (shush.IsAlive())
                shush!.Play();
        }
    }
}
