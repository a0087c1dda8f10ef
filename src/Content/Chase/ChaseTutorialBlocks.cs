using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;
using Zeph.Game.Chase;

namespace Zeph.Content;

/// <summary>
/// Stage 0's track: the start block, then road, park and plaza blocks with coins and no obstacles. One road block carries
/// the volume that calls the mascot back beside the player, a few seconds into play; the pounce, the ride's lessons
/// and the completion screen follow from the run itself.
/// </summary>
public static class ChaseTutorialBlocks
{
    public const string ChasePath = ChaseBlocks.ResourceFolder + "CP_Tut_Chase_01";

    /// <summary>Where the volume stands along its block (the centre of the volume, from the block's start).</summary>
    public const float ChaseAt = 10f;

    public const float VolumeDepth = 0.5f;
    public const float VolumeHeight = 4f;
    public const float VolumeWidth = ChaseBlocks.GroundHalfWidth * 2f;

    /// <summary>The tutorial's laid track, start block first; the volume block is the fourth.</summary>
    public static IReadOnlyList<string> TrackPaths =>
    [
        .. new[]
        {
            ChaseBlocks.StartPath, ChaseBlocks.TutorialRoadPath, ChaseBlocks.TutorialParkPath, ChasePath, ChaseBlocks.TutorialPlazaPath,
            ChaseBlocks.TutorialRoadPath, ChaseBlocks.TutorialParkPath, ChaseBlocks.TutorialPlazaPath,
        }.Select(TrackBlocks.AssetPath),
    ];

    /// <summary>The blocks laid after the track: the same three, without obstacles.</summary>
    public static IReadOnlyList<string> OrdinaryPaths => [.. ChaseBlocks.TutorialResourcePaths.Select(TrackBlocks.AssetPath)];

    public static void Register() => ContentRegistry.RegisterTemplate(ChasePath, Build);

    // The tutorial road block under its own name, with the volume across the whole ground.
    private static SceneObject Build()
    {
        if (!ContentRegistry.TryGetTemplateBuilder(ChaseBlocks.TutorialRoadPath, out var builder))
            throw new InvalidOperationException("The chase's block " + ChaseBlocks.TutorialRoadPath + " is not registered.");
        var root = builder();
        root.Name = ChasePath[ChaseBlocks.ResourceFolder.Length..];
        var volume = TrackPalette.AddEmpty(root.Transform, "TutorialEvent_" + ChaseTutorial.Chase, new Vector3(0f, VolumeHeight * 0.5f, ChaseAt),
            Quaternion.Identity, GameLayers.Trigger);
        var box = volume.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(VolumeWidth, VolumeHeight, VolumeDepth);
        volume.AddComponent<CP_TutorialEvent>().StateName = ChaseTutorial.Chase;
        return root;
    }
}
