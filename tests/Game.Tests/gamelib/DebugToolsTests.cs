/*
 * Checks the static DebugTools helpers: assertions and warnings, hierarchy paths, list printing,
 * call-site counting, and the marker and arrow drawing, plus the fixed answers of GUIHelper. The
 * drawing tests read lines through two hooks, OverlayLineDrawn and DebugLineDrawn, which the
 * constructor points at lists of this class. Hooks, counters and colour are static, so they are
 * reset before and after each test. Tests that depend on the build kind, scene objects or the log
 * folder start a ToolsHost as well.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;
using Zeph.Engine.Rendering;
using Zeph.Game.Gamelib;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

public sealed class DebugToolsTests : IDisposable
{
    private readonly List<(Vector3 From, Vector3 To, Color Color)> _overlay = [];
    private readonly List<(Vector3 From, Vector3 To, Color Color)> _debug = [];

    /// <summary>
    /// The test framework makes a new instance for each test, so this runs before every one. The
    /// reset comes first because it would clear hooks set earlier.
    /// </summary>
    public DebugToolsTests()
    {
        DebugTools.ResetStatics();
        DebugTools.OverlayLineDrawn = (a, b, c) => _overlay.Add((a, b, c));
        DebugTools.DebugLineDrawn = (a, b, c) => _debug.Add((a, b, c));
    }

    public void Dispose() => DebugTools.ResetStatics();

    [Fact]
    public void AssertLogsOneErrorOnlyWhenFalseAndCarriesOn()
    {
        using var log = new LogCapture();
        DebugTools.Assert(true, "never\n");
        Assert.Empty(log.Entries);

        // The flag proves that a failed assertion returns to its caller instead of throwing.
        bool reachedNextStatement = false;
        DebugTools.Assert(false, "Qelt_Camera \"Cam\" has no mo_Camera\n");
        reachedNextStatement = true;

        Assert.True(reachedNextStatement);
        var entry = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.Equal("Qelt_Camera \"Cam\" has no mo_Camera\n", entry.Text);
    }

    /// <summary>
    /// The error is logged in both build kinds; only the request for a break depends on the
    /// development build. The passing assertion adds neither, hence a single error.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void AssertRequestsABreakOnlyInADevelopmentBuild(bool development, int expectedBreaks)
    {
        using var host = ToolsHost.Start(development: development);
        DebugTools.Assert(false, "failed\n");
        DebugTools.Assert(true, "fine\n");
        Assert.Equal(expectedBreaks, DebugTools.BreakRequestCount);
        Assert.Equal(1, host.Log.Count(LogLevel.Error));
    }

    /// <summary>
    /// With no host running there is no development build to consult, and the assertion must cope
    /// with that and request nothing.
    /// </summary>
    [Fact]
    public void AssertWithoutAnEngineRequestsNoBreak()
    {
        DebugTools.Assert(false, "no engine\n");
        Assert.Equal(0, DebugTools.BreakRequestCount);
    }

    [Fact]
    public void WarningLogsOnlyWhenTheConditionIsFalse()
    {
        using var log = new LogCapture();
        DebugTools.Warning(true, "kept quiet");
        DebugTools.Warning(false, "StateMachine Hero Has no start state!");
        var entry = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, entry.Level);
        Assert.Equal("StateMachine Hero Has no start state!", entry.Text);
    }

    [Fact]
    public void GetHierarchyQuotesThePathFromTheRoot()
    {
        using var host = ToolsHost.Start();
        var root = ToolsHost.Object("A");
        var child = ToolsHost.Object("B", root.Transform);
        var grandChild = ToolsHost.Object("C", child.Transform);

        Assert.Equal("\"A\"", DebugTools.GetHierarchy(root));
        Assert.Equal("\"A/B\"", DebugTools.GetHierarchy(child));
        Assert.Equal("\"A/B/C\"", DebugTools.GetHierarchy(grandChild.Transform));
    }

    [Fact]
    public void PrintListFramesEachElementWithSeparators()
    {
        using var log = new LogCapture();
        DebugTools.PrintList(new List<int>());
        // An empty list still prints both separators, so the frame alone means that there were no
        // elements.
        Assert.Equal(["////////////////////////////\n", "////////////////////////////\n"], log.Entries.Select(e => e.Text));

        log.Clear();
        DebugTools.PrintArray(new[] { "x", "y" });
        Assert.Equal(["////////////////////////////\n", "   x\n", "   y\n", "////////////////////////////\n"], log.Entries.Select(e => e.Text));
    }

    [Fact]
    public void TraceNewCountsPerCallSite()
    {
        // Both passes go through one call site and share a key with count 2. The call after the
        // loop is a second site with count 1, so there are two keys for three calls.
        for (int i = 0; i < 2; i++)
            DebugTools.TraceNew();
        DebugTools.TraceNew();

        Assert.Equal(2, DebugTools.TracedNews.Count);
        Assert.Equal([1, 2], DebugTools.TracedNews.Values.Order());
        Assert.All(DebugTools.TracedNews.Keys, key => Assert.Contains(nameof(TraceNewCountsPerCallSite), key));
    }

    [Fact]
    public void DumpNewTracesWritesCountsLowestFirstUnderTheLogFolderInADevelopmentBuild()
    {
        using var host = ToolsHost.Start(development: true);
        // These two calls must stay on separate lines: together with the loop they form the three
        // call sites behind the expected counts 1, 1 and 3.
        DebugTools.TraceNew();
        DebugTools.TraceNew();
        for (int i = 0; i < 3; i++)
            DebugTools.TraceNew();

        DebugTools.DumpNewTraces();

        string path = Path.Combine(EnginePaths.PersistentData, "Logs", "Test.txt");
        var lines = File.ReadAllText(path).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Each line starts with the count, followed by a tab and the call site.
        Assert.Equal(["1", "1", "3"], lines.Select(l => l.Split('\t')[0]));
        Assert.All(lines, l => Assert.Contains(nameof(DumpNewTracesWritesCountsLowestFirstUnderTheLogFolderInADevelopmentBuild), l));

        // A second dump replaces the file rather than appending to it.
        DebugTools.DumpNewTraces();
        Assert.Equal(3, File.ReadAllText(path).Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public void DumpNewTracesWritesNothingOutsideADevelopmentBuild()
    {
        using var host = ToolsHost.Start(development: false);
        DebugTools.TraceNew();
        DebugTools.DumpNewTraces();
        // Outside a development build not even the folder is created, and the log holds one
        // warning.
        Assert.False(Directory.Exists(Path.Combine(EnginePaths.PersistentData, "Logs")));
        Assert.Equal(1, host.Log.Count(LogLevel.Warning));
    }

    /// <summary>
    /// The line is centred on x = 5 and reaches one unit each way. A half whose direction is
    /// missing from the mask collapses to the centre: with only left allowed the line runs from 4
    /// to 5.
    /// </summary>
    [Theory]
    [InlineData((int)(Direction3D.eLeft | Direction3D.eRight), -1f, 1f)]
    [InlineData((int)Direction3D.eLeft, -1f, 0f)]
    [InlineData((int)Direction3D.eRight, 0f, 1f)]
    [InlineData((int)Direction3D.eAll, -1f, 1f)]
    public void DirectionMaskKeepsTheAllowedHalves(int mask, float startX, float endX)
    {
        var info = new DebugTools.DrawInfo();
        bool drawn = DebugTools.GetDrawInfoFromDirectionMask(mask, new Vector3(5, 0, 0), Direction3D.eLeft, Direction3D.eRight, Vector3.Right, info);
        Assert.True(drawn);
        Assert.Equal(new Vector3(5 + startX, 0, 0), info.StartPosition);
        Assert.Equal(new Vector3(5 + endX, 0, 0), info.EndPosition);
    }

    [Fact]
    public void DirectionMaskWithNeitherEndLeavesTheInfoUnchanged()
    {
        // Both ends start at a value that the call would not produce from a zero centre, so any
        // write to them would be noticed.
        var info = new DebugTools.DrawInfo { StartPosition = Vector3.One, EndPosition = Vector3.One };
        // eTopLeft (1) is set, but a compound direction needs all its bits.
        bool drawn = DebugTools.GetDrawInfoFromDirectionMask((int)Direction3D.eTop, Vector3.Zero,
            Direction3D.eBackwardTop, Direction3D.eForwardBottom, Vector3.Up, info);
        Assert.False(drawn);
        Assert.Equal(Vector3.One, info.StartPosition);
        Assert.Equal(Vector3.One, info.EndPosition);
    }

    [Fact]
    public void MarkerWithOnlyLeftDrawsOneHalfLine()
    {
        var p = new Vector3(1, 2, 3);
        // Secondary lines are requested, but the mask holds only left, so neither they nor the
        // other axes have a direction to draw. What remains runs from x = 1 - 2 = -1 to x = 1.
        DebugTools.DrawMarkerAtPosition(p, Color.Red, 2f, true, (int)Direction3D.eLeft);
        var line = Assert.Single(_overlay);
        Assert.Equal(p - Vector3.Right * 2f, line.From);
        Assert.Equal(p, line.To);
        Assert.Equal(Color.Red, line.Color);
    }

    [Fact]
    public void MarkerWithAllDirectionsAndNoSecondaryLinesDrawsTheThreeAxes()
    {
        var p = new Vector3(1, 2, 3);
        DebugTools.DrawMarkerAtPosition(p, Color.Blue, 0.5f, false, (int)Direction3D.eAll);
        // The order is part of the check: right, up, then forward.
        Assert.Equal(
            [(p - Vector3.Right * 0.5f, p + Vector3.Right * 0.5f), (p - Vector3.Up * 0.5f, p + Vector3.Up * 0.5f), (p - Vector3.Forward * 0.5f, p + Vector3.Forward * 0.5f)],
            _overlay.Select(l => (l.From, l.To)));

        _overlay.Clear();
        // This overload takes no size or secondary flag and draws the full star, three axes and
        // four diagonals.
        DebugTools.DrawMarkerAtPosition(p, Color.Blue, (int)Direction3D.eAll);
        Assert.Equal(7, _overlay.Count);
    }

    [Fact]
    public void MarkerWithAnEmptyMaskDrawsNothingAndKeepsTheColour()
    {
        DebugTools.DrawMarkerAtPosition(Vector3.Zero, Color.Green, 1f, true, (int)Direction3D.eAll);
        // The seven lines all come from the first call. An empty mask returns before the colour is
        // set, so green stays.
        DebugTools.DrawMarkerAtPosition(Vector3.Zero, Color.Red, 1f, true, 0);
        Assert.Equal(7, _overlay.Count);
        Assert.Equal(Color.Green, DebugTools.OverlayColor);
    }

    [Theory]
    [InlineData(true, 7)]
    [InlineData(false, 3)]
    public void DebugMarkerDrawsWholeSegments(bool secondaryLines, int expectedLines)
    {
        var p = new Vector3(0, 1, 0);
        DebugTools.DrawDebugMarkerAtPosition(p, Color.Yellow, 1f, secondaryLines);
        Assert.Equal(expectedLines, _debug.Count);
        // Each segment passes through the position and extends equally to both sides, unlike the
        // overlay marker with its separate halves.
        Assert.All(_debug, l => Approx.Near(p, (l.From + l.To) * 0.5f, Approx.Fine));
        Assert.All(_debug, l => Assert.Equal(Color.Yellow, l.Color));
        Assert.Equal((p - Vector3.Right, p + Vector3.Right), (_debug[0].From, _debug[0].To));
        // The first diagonal follows the three axes. Its offset is the plain sum of two axes, not
        // normalised, so diagonals are longer than axis lines.
        if (secondaryLines)
            Assert.Equal((p - (Vector3.Forward + Vector3.Up), p + (Vector3.Forward + Vector3.Up)), (_debug[3].From, _debug[3].To));
    }

    /// <summary>
    /// An arrow of length 10 gets a head of 1, so its shaft ends at 9. An arrow of length 1 gets a
    /// head of 0.5, so the head takes no more than half of it.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f)]
    [InlineData(1f, 0.5f)]
    public void ArrowShaftStopsAtTheHeadWhoseLengthIsCapped(float length, float headLength)
    {
        var from = Vector3.Zero;
        var to = new Vector3(length, 0, 0);
        DebugTools.DrawArrow(from, to, Color.White);

        Assert.Equal(4, _overlay.Count);
        Approx.Near(from, _overlay[0].From, Approx.Fine);
        Approx.Near(new Vector3(length - headLength, 0, 0), _overlay[0].To, Approx.Fine);
        // Both barbs start at the tip, have the head's length and lie 15 degrees off the shaft.
        foreach (var barb in new[] { _overlay[1], _overlay[2] })
        {
            Approx.Near(to, barb.From, Approx.Fine);
            Assert.Equal(headLength, (barb.To - barb.From).Magnitude, 4);
            Assert.Equal(15f, Vector3.Angle(from - to, barb.To - barb.From), 2);
        }
        // The fourth line joins the free ends of the barbs and closes the head into a triangle.
        Approx.Near(_overlay[1].To, _overlay[3].From, Approx.Fine);
        Approx.Near(_overlay[2].To, _overlay[3].To, Approx.Fine);
    }

    [Fact]
    public void DebugArrowHeadLinesAreOneUnitLong()
    {
        var to = new Vector3(0, 20, 0);
        DebugTools.DrawDebugArrow(Vector3.Zero, to, Color.Cyan);
        // Unlike the overlay arrow, this one has no closing line, and its shaft runs all the way
        // to the tip.
        Assert.Equal(3, _debug.Count);
        Assert.Equal((Vector3.Zero, to), (_debug[0].From, _debug[0].To));
        Assert.Equal(1f, (_debug[1].To - to).Magnitude, 4);
        Assert.Equal(1f, (_debug[2].To - to).Magnitude, 4);
        // The arrow points up, so the angle is measured from straight down, back along the shaft.
        Assert.Equal(25f, Vector3.Angle(Vector3.Down, _debug[1].To - to), 2);
        Assert.NotEqual(_debug[1].To, _debug[2].To);
    }

    [Fact]
    public void GuiHelperNeverReportsActivityOrAConnection()
    {
        Assert.False(GUIHelper.IsActive);
        Assert.False(GUIHelper.CheckInternetAvailability(true));
        Assert.False(GUIHelper.CheckInternetAvailability(false));
    }
    [Fact]
    public void ArrowHeadsTurnAboutTheMainCamerasForward()
    {
        using var host = ToolsHost.Start();
        // Hooked again after the host has started, so the lines reach the list even if the start
        // clears the hook set in the constructor.
        DebugTools.OverlayLineDrawn = (a, b, c) => _overlay.Add((a, b, c));
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.IsMain = true;
        // A quarter turn about X puts the camera's forward on the vertical axis. Barbs turned
        // about that axis keep Y = 0 and spread along Z.
        camera.Transform.Rotation = Quaternion.Euler(90, 0, 0);

        DebugTools.DrawArrow(Vector3.Zero, new Vector3(10, 0, 0), Color.White);

        // Seen from above, the barbs spread in the ground plane.
        Assert.Equal(0f, _overlay[1].To.Y, 4);
        Assert.NotEqual(0f, _overlay[1].To.Z, 2);
    }
}
