using Zeph.Engine.Core;
using Zeph.Engine.Physics;
using Zeph.Engine.Rendering;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;

namespace Zeph.Game.Chase;

/// <summary>Scenery that is hidden, renderers and colliders off, while the chase player rides the mascot.</summary>
public class DissapearWhenRidingPudge : Behaviour
{
    /// <summary>The run's player control, published by the chase manager at each run set-up.</summary>
    public static ChasePudgeMCControl? sMainCharacter;

    public List<Renderer> _renderers = [];
    public List<Collider> _colliders = [];
    private bool _wasVisible = true;

    public List<Renderer> CachedRenderers => _renderers;

    public List<Collider> CachedColliders => _colliders;

    public static void ResetStatics() => sMainCharacter = null;

    protected override void BeforeFirstFrame()
    {
        _renderers.AddRange(GetComponentsInChildren<Renderer>(true));
        _colliders.AddRange(GetComponentsInChildren<Collider>(true));
        _renderers.AddRange(SceneObject.GetComponents<Renderer>());
        _colliders.AddRange(SceneObject.GetComponents<Collider>());
    }

    /// <summary>Whether the scenery shows now.</summary>
    public static bool IsVisible()
    {
        if (GameManager.CurrentMinigame != GameManager.Minigame.ChasePudge)
            return true;
        var player = sMainCharacter;
        return player.IsAlive() && !player.StatusFlags.GetFlag(ChasePudgeMCControl.eStatusFlags.ke_RidingPudge);
    }

    protected override void AfterFrame()
    {
        if (GameFlowManager.IsPaused())
            return;
        bool visible = IsVisible();
        if (visible != _wasVisible)
        {
            foreach (var renderer in _renderers)
            {
                if (renderer.IsAlive())
                    renderer.Enabled = visible;
            }
            foreach (var collider in _colliders)
            {
                if (collider.IsAlive())
                    collider.Enabled = visible;
            }
        }
        _wasVisible = visible;
    }
}
