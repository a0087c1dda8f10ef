using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Game.Runner;

/// <summary>
/// Shows one copy of every block template for one frame, so that the first real block does not stall the frame,
/// then destroys itself with the copies.
/// </summary>
public class TrackGeneratorGraphicPreloader : Behaviour
{
    /// <summary>Local position of the copies (a scene value).</summary>
    public Vector3 _spawnLocation;

    private bool _readyForPreload;
    private bool _hasRendered;

    public bool IsReadyForPreload => _readyForPreload;

    public bool HasRendered => _hasRendered;

    /// <summary>Makes an active copy of each template under the preloader and preloads it.</summary>
    public void PreloadPathComponents(IEnumerable<PathComponent> templates)
    {
        foreach (var template in templates)
        {
            if (!template.IsAlive() || !template.SourceTemplate.IsAlive())
                continue;
            var copy = template.SourceTemplate.Instantiate(Transform);
            copy.Transform.LocalPosition = _spawnLocation;
            copy.GetComponent<PathComponent>()?.Preload();
            copy.SetActive(true);
        }
        _readyForPreload = true;
    }

    protected override void AfterFrame()
    {
        if (_readyForPreload)
            _hasRendered = true;
    }

    protected override void FrameStep()
    {
        if (_hasRendered)
            Destroy(SceneObject);
    }
}
