using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Text;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;
using Zeph.Engine.Rendering;

namespace Zeph.Game.Gamelib;

/// <summary>Diagnostics of the game library: asserts, warnings, hierarchy paths, list printing, call-site counts and line markers.</summary>
public static class DebugTools
{
    /// <summary>One line to draw.</summary>
    public sealed class DrawInfo
    {
        public Vector3 StartPosition { get; set; }

        public Vector3 EndPosition { get; set; }
    }

    private const string kSeparator = "////////////////////////////\n";
    private const string kTraceFolderName = "Logs";
    private const string kTraceFileName = "Test.txt";
    private const float kDefaultMarkerSize = 0.5f;

    private static Dictionary<string, int> tracedNews = [];

    /// <summary>The colour the next overlay lines are drawn in.</summary>
    internal static Color OverlayColor { get; private set; } = Color.White;

    /// <summary>Called for every overlay line (start, end, colour); the headless host draws nothing itself.</summary>
    internal static Action<Vector3, Vector3, Color>? OverlayLineDrawn { get; set; }

    /// <summary>Called for every debug line (start, end, colour).</summary>
    internal static Action<Vector3, Vector3, Color>? DebugLineDrawn { get; set; }

    /// <summary>How many debugger breaks were requested (development builds only).</summary>
    internal static int BreakRequestCount { get; private set; }

    /// <summary>Replaces the viewing axis of overlay arrows (the main camera's forward, else world forward).</summary>
    internal static Func<Vector3>? OverlayViewForward { get; set; }

    internal static IReadOnlyDictionary<string, int> TracedNews => tracedNews;

    public static void Assert(bool condition, string message)
    {
        if (condition)
            return;
        EngineLog.Error(message);
        RequestBreak();
    }

    public static void Warning(bool condition, string message)
    {
        if (!condition)
            Warning(message);
    }

    public static void Warning(string message) => EngineLog.Warning(message);

    /// <summary>The object's path from its root, names joined by "/", wrapped in double quotes.</summary>
    public static string GetHierarchy(SceneObject? ao_Object)
    {
        if (!ao_Object.IsAlive())
            return "\"null\"";
        return "\"" + ao_Object.HierarchyPath + "\"";
    }

    public static string GetHierarchy(Component? ao_Component) =>
        ao_Component.IsAlive() ? GetHierarchy(ao_Component.SceneObject) : "\"null\"";

    public static void PrintArray<T>(T[]? ato_Array) => PrintElements(ato_Array ?? []);

    public static void PrintList<T>(List<T>? ato_List) => PrintElements(ato_List ?? []);

    private static void PrintElements<T>(IEnumerable<T> elements)
    {
        EngineLog.Info(kSeparator);
        foreach (var element in elements)
            EngineLog.Info(string.Format("   {0}\n", element));
        EngineLog.Info(kSeparator);
    }

    /// <summary>Counts calls per call site (the caller's stack frame is the key).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void TraceNew()
    {
        string trace = new StackTrace(0, true).ToString();
        string[] lines = trace.Split('\n');
        string key = lines.Length > 1 ? lines[1].TrimEnd('\r') : trace;
        tracedNews.TryGetValue(key, out int count);
        tracedNews[key] = count + 1;
    }

    /// <summary>Writes the call-site counts, lowest first, to the log folder of the data folder (development builds only).</summary>
    public static void DumpNewTraces()
    {
        if (EngineContext.Current is not { Options.IsDevelopmentBuild: true })
        {
            EngineLog.Warning("DebugTools.DumpNewTraces: trace dumps are only written in a development build");
            return;
        }
        var pairs = tracedNews.ToList();
        pairs.Sort((a, b) => a.Value.CompareTo(b.Value));
        var text = new StringBuilder();
        foreach (var pair in pairs)
            text.Append(string.Format("{0}\t{1}\n", pair.Value, pair.Key));
        try
        {
            string folder = Path.Combine(EnginePaths.PersistentData, kTraceFolderName);
            Directory.CreateDirectory(folder);
            string path = Path.Combine(folder, kTraceFileName);
            File.Delete(path);
            File.AppendAllText(path, text.ToString());
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("DebugTools.DumpNewTraces: " + exception.Message);
        }
    }

    public static void DrawMarkerAtPosition(Vector3 av3_Position, Color ao_Color, int ai_DirectionToDraw) =>
        DrawMarkerAtPosition(av3_Position, ao_Color, kDefaultMarkerSize, true, ai_DirectionToDraw);

    /// <summary>Overlay star of up to seven lines, limited to the directions set in the mask.</summary>
    public static void DrawMarkerAtPosition(Vector3 av3_Position, Color ao_Color, float af_Size, bool ab_DrawSecondaryLines, int ai_DirectionToDraw)
    {
        if (ai_DirectionToDraw == 0)
            return;
        OverlayColor = ao_Color;
        var info = new DrawInfo();
        foreach (var segment in MarkerSegments(af_Size, ab_DrawSecondaryLines))
        {
            if (GetDrawInfoFromDirectionMask(ai_DirectionToDraw, av3_Position, segment.Start, segment.End, segment.Offset, info))
                DrawOverlayLine(info.StartPosition, info.EndPosition);
        }
    }

    /// <summary>Fills the part of the line position ± offset that the mask allows; false when it allows neither end.</summary>
    public static bool GetDrawInfoFromDirectionMask(int ai_Mask, Vector3 av3_Position, Direction3D ae_StartDirection, Direction3D ae_EndDirection, Vector3 av3_Offset, DrawInfo ao_DrawInfo)
    {
        bool start = IsAllowed(ai_Mask, ae_StartDirection);
        bool end = IsAllowed(ai_Mask, ae_EndDirection);
        if (!start && !end)
            return false;
        ao_DrawInfo.StartPosition = start ? av3_Position - av3_Offset : av3_Position;
        ao_DrawInfo.EndPosition = end ? av3_Position + av3_Offset : av3_Position;
        return true;
    }

    public static void DrawDebugMarkerAtPosition(Vector3 av3_Position, Color ao_Color) =>
        DrawDebugMarkerAtPosition(av3_Position, ao_Color, kDefaultMarkerSize, true);

    /// <summary>The whole star as debug lines.</summary>
    public static void DrawDebugMarkerAtPosition(Vector3 av3_Position, Color ao_Color, float af_Size, bool ab_DrawSecondaryLines)
    {
        foreach (var segment in MarkerSegments(af_Size, ab_DrawSecondaryLines))
            DrawDebugLine(av3_Position - segment.Offset, av3_Position + segment.Offset, ao_Color);
    }

    /// <summary>Overlay arrow whose head (at most one unit) faces the viewing camera.</summary>
    public static void DrawArrow(Vector3 av3_From, Vector3 av3_To, Color ao_Color)
    {
        OverlayColor = ao_Color;
        Vector3 delta = av3_To - av3_From;
        Vector3 direction = delta.Normalized;
        float headLength = EngineMath.Clamp(0.5f * delta.Magnitude, 0f, 1f);
        Vector3 head = direction * headLength;
        Vector3 axis = OverlayViewForward?.Invoke() ?? ViewForward();
        Vector3 p1 = av3_To - VectorTools.TurnBy(head, axis, 15f);
        Vector3 p2 = av3_To - VectorTools.TurnBy(head, axis, -15f);
        DrawOverlayLine(av3_From, av3_To - head);
        DrawOverlayLine(av3_To, p1);
        DrawOverlayLine(av3_To, p2);
        DrawOverlayLine(p1, p2);
    }

    /// <summary>Debug-line arrow with one-unit head lines.</summary>
    public static void DrawDebugArrow(Vector3 av3_From, Vector3 av3_To, Color ao_Color)
    {
        Vector3 direction = (av3_To - av3_From).Normalized;
        DrawDebugLine(av3_From, av3_To, ao_Color);
        DrawDebugLine(av3_To, av3_To - VectorTools.TurnBy(direction, Vector3.Forward, 25f), ao_Color);
        DrawDebugLine(av3_To, av3_To - VectorTools.TurnBy(direction, Vector3.Forward, -25f), ao_Color);
    }

    internal static void ResetStatics()
    {
        tracedNews = [];
        OverlayColor = Color.White;
        OverlayLineDrawn = null;
        DebugLineDrawn = null;
        OverlayViewForward = null;
        BreakRequestCount = 0;
    }

    /// <summary>The forward of the camera the overlay is seen through: the main camera, else world forward.</summary>
    private static Vector3 ViewForward()
    {
        if (EngineContext.Current is null)
            return Vector3.Forward;
        var camera = Camera.Main;
        return camera.IsAlive() ? camera.Transform.Forward : Vector3.Forward;
    }

    private static bool IsAllowed(int mask, Direction3D direction) => ((int)direction & mask) == (int)direction;

    private readonly record struct MarkerSegment(Direction3D Start, Direction3D End, Vector3 Offset);

    private static IEnumerable<MarkerSegment> MarkerSegments(float size, bool secondaryLines)
    {
        Vector3 right = Vector3.Right;
        Vector3 up = Vector3.Up;
        Vector3 forward = Vector3.Forward;
        yield return new MarkerSegment(Direction3D.eLeft, Direction3D.eRight, right * size);
        yield return new MarkerSegment(Direction3D.eBottom, Direction3D.eTop, up * size);
        yield return new MarkerSegment(Direction3D.eBackward, Direction3D.eForward, forward * size);
        if (!secondaryLines)
            yield break;
        yield return new MarkerSegment(Direction3D.eBackwardBottom, Direction3D.eForwardTop, (forward + up) * size);
        yield return new MarkerSegment(Direction3D.eBackwardTop, Direction3D.eForwardBottom, (forward - up) * size);
        yield return new MarkerSegment(Direction3D.eBottomLeft, Direction3D.eTopRight, (right + up) * size);
        yield return new MarkerSegment(Direction3D.eTopLeft, Direction3D.eBottomRight, (right - up) * size);
    }

    private static void DrawOverlayLine(Vector3 from, Vector3 to) => OverlayLineDrawn?.Invoke(from, to, OverlayColor);

    /// <summary>One engine debug line; the headless host draws nothing.</summary>
    internal static void DrawDebugLine(Vector3 from, Vector3 to, Color color) => DebugLineDrawn?.Invoke(from, to, color);

    /// <summary>Stops in an attached debugger, only in a development build; never throws.</summary>
    private static void RequestBreak()
    {
        if (EngineContext.Current is not { Options.IsDevelopmentBuild: true })
            return;
        BreakRequestCount++;
        if (Debugger.IsAttached)
            Debugger.Break();
    }
}
