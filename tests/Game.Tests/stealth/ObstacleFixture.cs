using Zeph.Content;
using Zeph.Engine.Mathematics;
using Zeph.Game.Stealth;
using Lights = Zeph.Game.Assets.Detectometer.DetectionLights;
using SoundType = Zeph.Game.Assets.HWLibrarian.SoundType;

namespace Zeph.Game.Tests;

/// <summary>Places obstacle items on the floor row beside the player and records what the librarian hears.</summary>
internal sealed class ObstacleFixture
{
    public readonly record struct Heard(HWCharacter Character, float Power, SoundType Type, Lights Light);

    private readonly StealthHost _run;

    public ObstacleFixture(StealthHost run)
    {
        _run = run;
        run.Librarian.OnSoundEvent += (character, power, type) => Sounds.Add(new Heard(character, power, type, run.Librarian.DetectionLight));
    }

    public List<Heard> Sounds { get; } = [];

    public IEnumerable<Heard> Of(SoundType type) => Sounds.Where(s => s.Type == type && ReferenceEquals(s.Character, _run.Player));

    /// <summary>A pooled copy of the item, <paramref name="dx"/> ahead of the player on the floor row.</summary>
    public T Spawn<T>(string path, float dx) where T : HWObstacle
    {
        var player = _run.Player.Transform.Position;
        var position = new Vector3(player.X + dx, player.Y + StealthPatterns.LineHeights[2], 0f);
        var item = _run.Manager.SpawnObjectAtPosition(path, position, Quaternion.Identity, null)
            ?? throw new InvalidOperationException(path + " did not spawn.");
        _run.Step();
        return item.GetComponent<T>() ?? throw new InvalidOperationException(path + " has no " + typeof(T).Name);
    }

    /// <summary>The level's footsteps factor, the only multiplier the player carries off the zones.</summary>
    public static float DetectionLevel => Assets.HWGame_Data.GetLevelInfo(Runner.GameManager.SelectedDifficulty)!.DetectionLevel;
}
