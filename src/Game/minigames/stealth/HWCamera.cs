using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Stealth;

/// <summary>The run's camera: a side view that keeps the player at its offset along x, after each frame.</summary>
public class HWCamera : Qelt_GameObject
{
    public Vector3 Offset = new(2f, 3.2f, -15f);
    public float FollowSharpness = 8f;

    private HWGameManager? _gameManager;

    public HWGameManager? GameManager
    {
        get => _gameManager.IsAlive() ? _gameManager : HWGameManager.Instance;
        set => _gameManager = value;
    }

    /// <summary>Puts the camera at its place beside the player at once.</summary>
    public void Reset()
    {
        var player = GameManager?.MainCharacter;
        if (player is not null)
            Transform.Position = player.Transform.Position + Offset;
    }

    protected override void AfterFrame()
    {
        var player = GameManager?.MainCharacter;
        if (player is null)
            return;
        var wanted = player.Transform.Position + Offset;
        float t = 1f - MathF.Exp(-FollowSharpness * EngineTime.DeltaTime);
        var position = Transform.Position;
        Transform.Position = new Vector3(position.X + (wanted.X - position.X) * t, wanted.Y, wanted.Z);
    }
}
