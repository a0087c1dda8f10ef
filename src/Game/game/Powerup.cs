using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Runner;

/// <summary>
/// A powerup pickup. Its duration and parameters come from the store's boost table at the level of the boost the
/// player owns; a powerup with a duration above 0 is timed, others act at once.
/// </summary>
public class Powerup : Collectable
{
    /// <summary>Spin rate in radians per second.</summary>
    public const float kRotationSpeed = 5f;

    private readonly List<Transform> _rendererTransforms = [];

    public virtual float Duration => GetPowerupDuration(Type);

    public virtual float FloatParam2 => GetFloatParam2(Type);

    public virtual int IntParam1 => GetIntParam1(Type);

    public virtual PowerupType Type => PowerupType.None;

    public IReadOnlyList<Transform> RendererTransforms => _rendererTransforms;

    protected override void SetUp()
    {
        base.SetUp();
        _rendererTransforms.Clear();
        foreach (var renderer in _renderers)
        {
            if (renderer.IsAlive())
                _rendererTransforms.Add(renderer.Transform);
        }
    }

    protected override void AfterFrame()
    {
        base.AfterFrame();
        if (GameFlowManager.IsPaused())
            return;
        TurnAboutUp(_rendererTransforms, kRotationSpeed * EngineTime.DeltaTime * EngineMath.Rad2Deg);
    }

    /// <summary>Turns each transform about the world up axis through its own position.</summary>
    public static void TurnAboutUp(IReadOnlyList<Transform> transforms, float degrees)
    {
        var turn = Quaternion.AngleAxis(degrees, Vector3.Up);
        for (int i = 0; i < transforms.Count; i++)
        {
            var transform = transforms[i];
            if (transform.IsAlive())
                transform.Rotation = turn * transform.Rotation;
        }
    }

    // ----- boost values -----

    /// <summary>The boost level the player owns for the type, at least 0.</summary>
    public static int GetOwnedLevel(PowerupType type)
    {
        var levels = GameData.Instance.CurrentPlayerData.BoostUnlockLevel;
        int index = (int)type;
        if (levels is null || index < 0 || index >= levels.Count)
            return 0;
        return Math.Max(0, levels[index]);
    }

    public static float GetPowerupDuration(PowerupType type) => GetPowerupDuration(type, GetOwnedLevel(type));

    public static float GetPowerupDuration(PowerupType type, int level) => GetLevel(type, level)?.ParamFloat_1 ?? 0f;

    public static float GetFloatParam2(PowerupType type) => GetFloatParam2(type, GetOwnedLevel(type));

    public static float GetFloatParam2(PowerupType type, int level) => GetLevel(type, level)?.ParamFloat_2 ?? 0f;

    public static int GetIntParam1(PowerupType type) => GetIntParam1(type, GetOwnedLevel(type));

    public static int GetIntParam1(PowerupType type, int level) => GetLevel(type, level)?.ParamInt_1 ?? 0;

    /// <summary>The player level at which the boost's first level becomes available.</summary>
    public static int GetUnlockLevel(PowerupType type) => GetLevel(type, 0)?.UnlockLevel ?? 0;

    /// <summary>
    /// The boost item's level; a level past the table answers its last level and a negative one its first, each with
    /// an error; a type without an item answers none.
    /// </summary>
    internal static Store_Data.JSONLevels? GetLevel(PowerupType type, int level)
    {
        var items = Store_Data.Instance.TabBoosts?.Items;
        int index = (int)type;
        if (items is null || index < 0 || index >= items.Count || items[index]?.Levels is not { Count: > 0 } levels)
        {
            EngineLog.Error("Powerup: no boost levels for " + type);
            return null;
        }
        if (level < 0 || level >= levels.Count)
        {
            int clamped = Math.Clamp(level, 0, levels.Count - 1);
            EngineLog.Error("Powerup: boost level " + level + " of " + type + " is outside 0.." + (levels.Count - 1) + ", using " + clamped);
            level = clamped;
        }
        return levels[level];
    }
}
