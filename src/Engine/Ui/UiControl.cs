using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Ui;

/// <summary>
/// Base of the toolkit's interactive components. The UI cameras call these handlers on enabled controls of the
/// hit object before the named message reaches its behaviours.
/// </summary>
public abstract class UiControl : Behaviour
{
    protected virtual void HandlePress(bool pressed) { }

    protected virtual void HandleClick() { }

    protected virtual void HandleDoubleClick() { }

    protected virtual void HandleHover(bool hovered) { }

    protected virtual void HandleDrag(Vector2 delta) { }

    protected virtual void HandleSelect(bool selected) { }

    internal void Dispatch(string message, object? arg)
    {
        try
        {
            switch (message)
            {
                case "OnPress":
                    HandlePress(arg is true);
                    break;
                case "OnClick":
                    HandleClick();
                    break;
                case "OnDoubleClick":
                    HandleDoubleClick();
                    break;
                case "OnHover":
                    HandleHover(arg is true);
                    break;
                case "OnDrag":
                    HandleDrag(arg is Vector2 delta ? delta : Vector2.Zero);
                    break;
                case "OnSelect":
                    HandleSelect(arg is true);
                    break;
            }
        }
        catch (Exception ex) when (!HookGuard.MustPass(ex))
        {
            HookGuard.Report(this, message, ex);
        }
    }

    /// <summary>Invokes callbacks one by one; an exception in one is logged and the others still run.</summary>
    protected void InvokeAll(List<Action> callbacks, string what)
    {
        for (int i = 0; i < callbacks.Count; i++)
        {
            try
            {
                callbacks[i]();
            }
            catch (Exception ex) when (!HookGuard.MustPass(ex))
            {
                HookGuard.Report(this, what, ex);
            }
        }
    }
}
