namespace Zeph.Engine.Ui;

/// <summary>
/// What the backend draws of the toolkit: every visible widget of the frame in draw order (panel depth, widget
/// depth, then larger z first), brought up to date in the render phase after all hooks ran: kept when nothing it
/// draws changed, refilled for the widgets that changed, built again when the order or the set of items changed.
/// Items are reused from frame to frame; read them with an index loop.
/// </summary>
public static class UiDrawList
{
    /// <summary>This frame's items, first drawn first.</summary>
    public static IReadOnlyList<UiDrawItem> Items => UiModule.Require().DrawList;

    /// <summary>Number of items.</summary>
    public static int Count => UiModule.Require().DrawList.Count;

    /// <summary>The frame the list was last brought up to date in.</summary>
    public static int FrameBuilt => UiModule.Require().DrawList.FrameBuilt;

    /// <summary>Times the items changed, wholly or in part; a frame where nothing drawn changed leaves it.</summary>
    public static int BuildCount => UiModule.Require().DrawList.BuildCount;

    /// <summary>Times the whole list was built (the rest of <see cref="BuildCount"/> refilled changed widgets in place).</summary>
    public static int FullBuildCount => UiModule.Require().DrawList.FullBuildCount;

    /// <summary>Builds the whole list now from the current state (the loop updates it every frame).</summary>
    public static void Rebuild()
    {
        var module = UiModule.Require();
        module.DrawList.Build(module);
    }

    /// <summary>The immediate GUI entries of this frame.</summary>
    public static IReadOnlyList<ImmediateGuiEntry> GuiEntries => UiModule.Require().Gui.Entries;

    /// <summary>The UI cameras, highest depth first.</summary>
    public static IReadOnlyList<UiCamera> Cameras
    {
        get
        {
            var module = UiModule.Require();
            UiDrawListBuilder.SortCameras(module.Cameras);
            return module.Cameras;
        }
    }
}
