using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Stealth;

/// <summary>
/// The impact effects of the player's obstacle hits: a copy of the template is made when none is free and kept (its
/// self-destruction off); a copy that has run out leaves its impact point, and the next hit moves it and plays it again.
/// </summary>
public sealed class HWImpactEffects
{
    private readonly List<HWImpactEffect> _effects = [];

    /// <summary>Copies made so far and still in the scene.</summary>
    public int Count => _effects.Count;

    /// <summary>
    /// Makes a copy ahead, while none is free: off and under no impact point, as a run-out copy waits, so the first hit
    /// makes nothing.
    /// </summary>
    public void Prepare(Template template)
    {
        if (TakeFree() is not null)
            return;
        var copy = template.Instantiate();
        if (copy.GetComponent<AutoDestructCindrel>() is { } destruct)
            destruct.Enabled = false;
        _effects.Add(copy.AddComponent<HWImpactEffect>());
        copy.SetActive(false);
    }

    /// <summary>Plays the effect under <paramref name="at"/>, at its origin and unturned.</summary>
    public SceneObject Play(Template template, Transform at)
    {
        var effect = TakeFree();
        if (effect is null)
        {
            var copy = template.Instantiate(at);
            Place(copy.Transform);
            if (copy.GetComponent<AutoDestructCindrel>() is { } destruct)
                destruct.Enabled = false;
            _effects.Add(copy.AddComponent<HWImpactEffect>());
            return copy;
        }
        var transform = effect.Transform;
        transform.SetParent(at, false);
        Place(transform);
        effect.SceneObject.SetActive(true);
        if (effect.System.IsAlive())
        {
            effect.System!.Clear();
            effect.System.Play();
        }
        return effect.SceneObject;
    }

    private static void Place(Transform transform)
    {
        transform.LocalPosition = Vector3.Zero;
        transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>A kept copy that is free; copies destroyed with their impact point are forgotten.</summary>
    private HWImpactEffect? TakeFree()
    {
        for (int i = _effects.Count - 1; i >= 0; i--)
        {
            var effect = _effects[i];
            if (!effect.IsAlive())
            {
                _effects.RemoveAt(i);
                continue;
            }
            if (effect.IsFree)
                return effect;
        }
        return null;
    }
}
