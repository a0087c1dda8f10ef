/*
 * Gathers a set of renderers once and then switches them on or off as a unit. Init builds the
 * private list from the scene-assigned array and, if auto-adding is on, from the object's
 * hierarchy; SetUp calls it. SetVisible then writes the flag to that list and recurses into the
 * nested groups.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Rendering;

namespace Zeph.Game.Gamelib;

/// <summary>Renderers shown and hidden together, with nested groups.</summary>
public class VisualList : Behaviour
{
    // Scene values.
    public Renderer[] mto_Renderers = [];
    public VisualList[] mto_SubVisualLists = [];
    public bool mb_AutoAddRenderers = true;

    private readonly List<Renderer> mto_ChildRenderers = [];
    private bool mb_Initialized;
    /// <summary>
    /// Set only while SetVisible is on the stack; it breaks cycles such as A containing B
    /// containing A.
    /// </summary>
    private bool mb_SettingVisible;

    public IReadOnlyList<Renderer> Renderers => mto_ChildRenderers;

    /// <summary>Collects the listed renderers, then (when auto-adding) those of the object and its children; once.</summary>
    public void Init()
    {
        if (mb_Initialized)
            return;
        mb_Initialized = true;
        foreach (var renderer in mto_Renderers)
        {
            // Hand-listed renderers usually turn up again in the hierarchy search, so both loops
            // check for duplicates.
            if (renderer is not null && !mto_ChildRenderers.Contains(renderer))
                mto_ChildRenderers.Add(renderer);
        }
        if (mb_AutoAddRenderers)
        {
            foreach (var renderer in GetComponentsInChildren<Renderer>(true))
            {
                if (!mto_ChildRenderers.Contains(renderer))
                    mto_ChildRenderers.Add(renderer);
            }
        }
        mto_Renderers = [];
    }

    public void SetVisible(bool ab_Visible)
    {
        // A group nested in itself is visited once.
        if (mb_SettingVisible)
            return;
        mb_SettingVisible = true;
        try
        {
            // Until Init has run, a call leaves this group's own renderers alone but still reaches
            // the nested groups.
            if (mb_Initialized)
            {
                foreach (var renderer in mto_ChildRenderers)
                {
                    if (renderer.IsAlive())
                        renderer.Enabled = ab_Visible;
                }
            }
            foreach (var sub in mto_SubVisualLists)
            {
                if (sub.IsAlive())
                    sub.SetVisible(ab_Visible);
            }
        }
        finally
        {
            // Cleared in a finally block, since an exception that left it set would make later
            // calls return without effect.
            mb_SettingVisible = false;
        }
    }

    protected override void SetUp() => Init();

    protected override void BeforeFirstFrame()
    {
    }

    protected override void OnDestroyed()
    {
    }
}
