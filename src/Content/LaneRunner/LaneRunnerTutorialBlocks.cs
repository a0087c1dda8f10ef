using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;
using Zeph.Game.LaneRunner;

namespace Zeph.Content;

/// <summary>
/// The tutorial's blocks: copies of the lane runner's straights and hurdle blocks, filled with coins only, carrying
/// the trigger volumes that open the tutorial screens. The lane lessons come first on a straight (left to lane 2, then
/// right back to lane 3), then the urchin and clock notes on another straight, then the jump lesson before the
/// barriers and the slide lesson before the bars, each placed so the move it forces clears the row, and the
/// completion screen after the bars, on the block before the last.
/// </summary>
public static class LaneRunnerTutorialBlocks
{
    public const string LanesPath = LaneRunnerBlocks.ResourceFolder + "BWLR_Tut_Lanes";
    public const string NotesPath = LaneRunnerBlocks.ResourceFolder + "BWLR_Tut_Notes";
    public const string JumpPath = LaneRunnerBlocks.ResourceFolder + "BWLR_Tut_Jump";
    public const string SlidePath = LaneRunnerBlocks.ResourceFolder + "BWLR_Tut_Slide";
    public const string FinishPath = LaneRunnerBlocks.ResourceFolder + "BWLR_Tut_Finish";

    /// <summary>Where the volumes stand along their block (the centre of the volume, from the block's start).</summary>
    public const float SwipeLeftAt = 6f;
    public const float SwipeRightAt = 26f;
    public const float UrchinsAt = 4f;
    public const float TimerAt = 24f;
    public const float CompleteAt = 32f;

    /// <summary>How far before its row of obstacles the jump lesson's volume stands (measured on the headless host).</summary>
    public const float JumpLead = 1.0f;

    /// <summary>How far before its row of bars the slide lesson's volume stands (measured on the headless host).</summary>
    public const float SlideLead = 1.5f;

    /// <summary>Where the hurdle rows stand along their block.</summary>
    public const float RowAt = LaneRunnerBlocks.HurdleRowT * TrackBlocks.BlockLength;

    public const float VolumeDepth = 0.5f;
    public const float VolumeHeight = 4f;
    public const float VolumeWidth = TrackBlocks.DeckHalfWidth * 2f;

    public static readonly IReadOnlyList<string> CoinPatternTypes = ["coins"];

    /// <summary>The tutorial's track, start block first.</summary>
    public static IReadOnlyList<string> TrackPaths =>
    [
        TrackBlocks.AssetPath(LaneRunnerBlocks.Start1Path), TrackBlocks.AssetPath(LanesPath), TrackBlocks.AssetPath(NotesPath),
        TrackBlocks.AssetPath(JumpPath), TrackBlocks.AssetPath(SlidePath), TrackBlocks.AssetPath(FinishPath),
    ];

    public static IReadOnlyList<string> AllResourcePaths => [LanesPath, NotesPath, JumpPath, SlidePath, FinishPath];

    /// <summary>Every volume: its block, the window it opens and its distance along the block.</summary>
    public static IReadOnlyList<(string Block, string Window, float At)> Volumes =>
    [
        (LanesPath, LaneRunnerTutorial.SwipeLeft, SwipeLeftAt),
        (LanesPath, LaneRunnerTutorial.SwipeRight, SwipeRightAt),
        (NotesPath, LaneRunnerTutorial.Urchins, UrchinsAt),
        (NotesPath, LaneRunnerTutorial.Timer, TimerAt),
        (JumpPath, LaneRunnerTutorial.SwipeUp, RowAt - JumpLead),
        (SlidePath, LaneRunnerTutorial.SwipeDown, RowAt - SlideLead),
        (SlidePath, LaneRunnerTutorial.Complete, CompleteAt),
    ];

    public static void Register()
    {
        ContentRegistry.RegisterTemplate(LanesPath, () => Build(LaneRunnerBlocks.StraightPath, LanesPath));
        ContentRegistry.RegisterTemplate(NotesPath, () => Build(LaneRunnerBlocks.StraightPath, NotesPath));
        ContentRegistry.RegisterTemplate(JumpPath, () => Build(LaneRunnerBlocks.JumpHurdlesPath, JumpPath));
        ContentRegistry.RegisterTemplate(SlidePath, () => Build(LaneRunnerBlocks.SlideHurdlesPath, SlidePath));
        ContentRegistry.RegisterTemplate(FinishPath, () => Build(LaneRunnerBlocks.StraightPath, FinishPath));
    }

    // A copy of a lane-runner block under the tutorial's name, with coin patterns only and its volumes.
    private static SceneObject Build(string basePath, string path)
    {
        if (!ContentRegistry.TryGetTemplateBuilder(basePath, out var builder))
            throw new InvalidOperationException("The lane runner's block " + basePath + " is not registered.");
        var root = builder();
        root.Name = path[LaneRunnerBlocks.ResourceFolder.Length..];
        var loader = root.GetComponent<BWPatternLoader>();
        if (loader is not null)
            loader._supportedPatternTypes = [.. CoinPatternTypes];
        foreach (var (block, window, at) in Volumes)
        {
            if (block == path)
                AddVolume(root.Transform, window, at);
        }
        return root;
    }

    // A thin trigger wall across the whole deck, high enough for a jumping runner.
    private static void AddVolume(Transform block, string window, float at)
    {
        var volume = TrackPalette.AddEmpty(block, "TutorialEvent_" + window, new Vector3(0f, VolumeHeight * 0.5f, at), Quaternion.Identity,
            GameLayers.Trigger);
        var box = volume.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(VolumeWidth, VolumeHeight, VolumeDepth);
        volume.AddComponent<BW_TutorialEvent>().StateName = window;
    }
}
