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

    // The lists are gathered at the first frame; set-up (when the block is made, during the loading) makes room for them.
    protected override void SetUp()
    {
        int renderers = _renderers.Count, colliders = _colliders.Count;
        Gather();
        _renderers.RemoveRange(renderers, _renderers.Count - renderers);
        _colliders.RemoveRange(colliders, _colliders.Count - colliders);
    }

    protected override void BeforeFirstFrame() => Gather();

    private void Gather()
    {
        SceneObject.GetComponentsInChildren(_renderers, true);
        SceneObject.GetComponentsInChildren(_colliders, true);
        SceneObject.GetComponents(_renderers);
        SceneObject.GetComponents(_colliders);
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
