using Zeph.Engine.Core;
using Zeph.Engine.Rendering;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Runner;

/// <summary>
/// Scenery that turns transparent (or hides) while it is nearer to the camera than the running character.
/// </summary>
public class BecomeTransparentWhenBehindMC : Behaviour
{
    public const string kLaneRunnerGameplayScene = "Brineway_GameplaySetup";

    /// <summary>Set by the mini-game that uses the component.</summary>
    public static Transform? sMainCharacterTransform;

    /// <summary>Set by the mini-game that uses the component.</summary>
    public static Transform? sCameraTransform;

    public Material? _transparentMaterial;
    public Renderer? _renderer;

    private Material? _originalMaterial;
    private bool _wasTransparent;
    private Transform? _cachedTransform;

    public Transform CachedTransform => _cachedTransform ?? Transform;

    public Material? TransparentMaterial => _transparentMaterial;

    public Renderer? CachedRenderer => _renderer;

    /// <summary>True when the object is nearer to the camera than the main character (squared distances, no direction test).</summary>
    public bool ShouldBeTransparent
    {
        get
        {
            if (!sMainCharacterTransform.IsAlive() || !sCameraTransform.IsAlive())
                return false;
            var camera = sCameraTransform.Position;
            float own = (CachedTransform.Position - camera).SqrMagnitude;
            float character = (sMainCharacterTransform.Position - camera).SqrMagnitude;
            return own < character;
        }
    }

    protected override void BeforeFirstFrame()
    {
        _cachedTransform = Transform;
        if (!_renderer.IsAlive())
            _renderer = GetComponentInChildren<Renderer>();
        DebugTools.Assert(_renderer.IsAlive(),
            string.Format("BecomeTransparentWhenBehindMC {0} has no renderer!\n", DebugTools.GetHierarchy(SceneObject)));
        if (_renderer.IsAlive())
            _originalMaterial = _renderer.SharedMaterial;
    }

    protected override void AfterFrame()
    {
        if (GameFlowManager.IsPaused() || !_renderer.IsAlive())
            return;
        bool transparent = ShouldBeTransparent;
        if (transparent == _wasTransparent)
            return;
        bool hideInstead = SceneDirector.ActiveSceneName == kLaneRunnerGameplayScene
            || (QualityManager.IsValid() && QualityManager.Instance!.DeactivateInsteadOfTransparent);
        if (hideInstead)
            _renderer.Enabled = !transparent;
        else
            _renderer.SharedMaterial = transparent ? _transparentMaterial : _originalMaterial;
        _wasTransparent = transparent;
    }

    internal static void ResetStatics()
    {
        sMainCharacterTransform = null;
        sCameraTransform = null;
    }
}
