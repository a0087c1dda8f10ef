using Zeph.Engine.Core;

namespace Zeph.Engine.Ui;

/// <summary>
/// The UI toolkit's per-context state: live widgets, panels, hit areas and UI cameras, the immediate GUI entries
/// and the draw list, rebuilt in the render phase after every hook of the frame ran.
/// </summary>
public sealed class UiModule : EngineModule
{
    internal readonly List<UiWidget> Widgets = [];
    internal readonly List<UiHitArea> HitAreas = [];
    internal readonly List<UiCamera> Cameras = [];
    internal readonly List<UiToggle> Toggles = [];
    internal readonly UiDrawListBuilder DrawList = new();
    internal readonly ImmediateGuiState Gui = new();
    internal readonly UiEventState Events = new();
    internal UiFont? DefaultFont;
    internal UiInput? SelectedInput;

    /// <summary>
    /// Raised by the changes the draw list cannot find by comparing its widgets: widgets and cameras coming and
    /// going, panels coming, going or set.
    /// </summary>
    internal int Version;

    /// <summary>Raised when a panel comes or goes: widgets then look their panel up again.</summary>
    internal int PanelSetVersion;

    public UiModule(EngineContext context) : base(context)
    {
    }

    /// <summary>The toolkit state of the running context.</summary>
    internal static UiModule Require() =>
        EngineContext.Require().GetModule<UiModule>() ?? throw new InvalidOperationException("The UI module is not registered.");

    internal static UiModule? Find() => EngineContext.Current?.GetModule<UiModule>();

    protected internal override void BeginFrame() => Gui.BeginFrame();

    protected internal override void Render() => DrawList.Update(this);

    public override void Dispose()
    {
        Widgets.Clear();
        HitAreas.Clear();
        Cameras.Clear();
        Toggles.Clear();
        DrawList.Clear();
        Gui.Clear();
        Events.Clear();
        DefaultFont = null;
        SelectedInput = null;
        base.Dispose();
    }
}
