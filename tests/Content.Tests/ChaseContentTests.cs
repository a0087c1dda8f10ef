/*
 * Checks the templates and generators the chase is built from. A test opens a host on the start
 * scene so that the content is registered, loads templates by resource path, and inspects their
 * Prototype directly, without spawning them or stepping frames. The block test runs once per block
 * path; the others cover the generators, obstacles, player templates and mascot rig.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Physics;
using Zeph.Engine.Resources;
using Zeph.Game.Chase;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;
using Zeph.Tests.Shared;

namespace Zeph.Content.Tests;

/// <summary>The chase's content: its block kit, generators, player templates and mascot rig.</summary>
public sealed class ChaseContentTests
{
    private static SceneHarness Start() => GameHarness.Open(GameContent.StartScene, new HarnessOptions { Content = GameContent.Register });

    public static TheoryData<string> BlockPaths => new(ChaseBlocks.AllResourcePaths);

    [Theory]
    [MemberData(nameof(BlockPaths))]
    public void EveryBlockFollowsTheBlockRules(string path)
    {
        using var host = Start();
        var root = PackagedResources.Load<Template>(path)!.Prototype;
        var block = root.GetComponent<PathComponent>()!;
        // Levels must be 0 to 30 without gaps or repeats; sorting first makes their stored order
        // irrelevant.
        Assert.Equal(Enumerable.Range(0, 31), block.Levels.Order());
        // A block must be left in the configuration it was entered in, so laying it does not
        // change what the next block has to match.
        Assert.Equal(block.PathInInfo.Configuration, block.PathOutInfo.Configuration);
        // The bitwise and keeps the environments both ends allow, so a flag missing at either end
        // fails.
        Assert.Equal(ChaseBlocks.AllEnvironments, block.PathInInfo.EnvType & block.PathOutInfo.EnvType);

        var spline = Assert.Single(root.GetComponentsInChildren<SplineFrom3DPoint>(true));
        // Masking with 3 looks at the two lowest bits only; higher flags may be set without
        // failing this line.
        Assert.Equal((int)(SplineType.eMainCharacter | SplineType.eTarget), spline.SplineTypeMask & 3);
        Assert.Equal(spline.SplineTypeMask, spline.NEWSplineTypeMask);
        Assert.Equal(block.PathInInfo.LocalPosition, spline.StartPoint);
        // The end is compared by distance, which allows a rounding error below 0.0001, while the
        // start above is compared with Equal.
        Assert.True((block.PathOutInfo.LocalPosition - spline.EndPoint).Magnitude < 1e-4f);
        // Zero decimals means the length is rounded to a whole number first, so 49.8 passes and
        // 50.7 does not.
        Assert.Equal(50f, spline.GetMaxSplineDistance(), 0);

        var floors = root.GetComponentsInChildren<BoxCollider>(true).Where(c => !c.IsTrigger).ToList();
        Assert.NotEmpty(floors);
        Assert.All(floors, f => Assert.Equal(GameLayers.Environment, f.SceneObject.Layer));

        // Coins and other collectables come from spawners of this type too, so they are taken out
        // by class and by coin path. What remains must match the obstacle count the block
        // declares, so adding an obstacle means raising that number.
        var obstacles = root.GetComponentsInChildren<SimpleObjectSpawner>(true)
            .Where(s => s is not CollectableSpawner && s.mo_Prefab?.Path != TrackPickups.CoinPath).ToList();
        Assert.Equal(block.NumberOfObstacles, obstacles.Count);
        var multis = root.GetComponentsInChildren<MultiCollectableSpawner>(true);
        // Start and end blocks stop here: they may have no obstacles, and the collectable rules
        // below do not apply to them.
        if (path == ChaseBlocks.StartPath || path == ChaseBlocks.EndPath)
            return;
        Assert.True(obstacles.Count >= 1);
        var multi = Assert.Single(multis);
        // Types 0 to 6 must appear once each and in enum order, as the sequences are compared by
        // position.
        Assert.Equal(Enumerable.Range(0, 7).Select(i => (CollectableType)i),
            multi.SceneObject.GetComponentsInChildren<CollectableSpawner>(true).Select(c => c.CollectableSpawnerType));
        Assert.Contains(root.GetComponentsInChildren<SimpleObjectSpawner>(true), s => s.mo_Prefab?.Path == TrackPickups.CoinPath);
    }

    [Fact]
    public void TheKitHasOrdinaryGroupsAndGeneratorsForEveryStage()
    {
        using var host = Start();
        for (int stage = 0; stage < GameManager.kNumDifficulty; stage++)
        {
            var generator = PackagedResources.Load<Template>(ChaseGenerators.PathOf(stage))!.Prototype.GetComponent<TrackGenerator>()!;
            // Stage 0 lays the tutorial's track first, then its obstacle-free blocks.
            Assert.Equal(stage == 0 ? ChaseTutorialBlocks.TrackPaths : ChaseBlocks.StartPaths, generator._startingComponentPaths);
            Assert.Equal(stage == 0 ? ChaseTutorialBlocks.OrdinaryPaths : ChaseBlocks.OrdinaryPaths, generator._pathComponentPaths);
            // The ending blocks are the same for stage 0 as for later stages, unlike the two lists
            // above.
            Assert.Equal(ChaseBlocks.EndPaths, generator._endingComponentPaths);
            Assert.Equal(10, generator.mi_InitialBlockToSpawnCount);
            // The range includes both ends, so 3 and 17 groups pass.
            Assert.InRange(generator.GeneratePathGroups().Count, 3, 17);
        }
        // Ordinary paths go through GetResourcesPath before loading, unlike the resource paths the
        // block test loads directly.
        var turns = ChaseBlocks.OrdinaryPaths
            .Select(p => PackagedResources.Load<Template>(GameObjectTools.GetResourcesPath(p))!.Prototype.GetComponent<PathComponent>()!)
            .Select(b => b.PathOutInfo.LocalRotationEulerAngles.Y).ToList();
        // Turns must cancel out over the set: a block of +90 needs one of -90. The same turn
        // stored as 270 would give 90 + 270 = 360 and fail.
        Assert.Equal(0f, turns.Sum());
    }

    [Fact]
    public void ObstaclesSendAHitToThePlayerAndADodgeToTheMascot()
    {
        using var host = Start();
        foreach (string path in new[] { ChaseObstacles.BinPath, ChaseObstacles.CratePath })
        {
            var root = PackagedResources.Load<Template>(path)!.Prototype;
            Assert.Equal(ItemType.Obstacle, root.GetComponent<SimpleObjectSpawnable>()!.OwnItemType);
            var zone = root.GetComponentInChildren<Qelt_EventSenderTriggerZone>(true)!;
            Assert.True(zone.GetComponent<BoxCollider>()!.IsTrigger);
            // Pairs the event enum's type with its number, because members of two enums can have
            // equal numbers and the number alone would not tell the player's event from the
            // mascot's.
            var sent = zone.SceneObject.GetComponentsInChildren<Qelt_EventSender>(true).Select(s => (s.GetEventType(), s.mi_EventToSend)).ToList();
            Assert.Contains((typeof(ChasePudgeMCEventList.eEvents), (int)ChasePudgeMCEventList.eEvents.ke_Hit), sent);
            Assert.Contains((typeof(PudgeEventList.eEvents), (int)PudgeEventList.eEvents.ke_Dodge), sent);
            // With no solid collider on it, an obstacle reports contact through events and does
            // not physically block a body.
            Assert.DoesNotContain(root.GetComponentsInChildren<Collider>(true), c => !c.IsTrigger);
        }
    }

    [Fact]
    public void ThePlayerTemplatesCarryTheSharedModelsAndTheFourColliders()
    {
        using var host = Start();
        // Count only closes the enum and has no player template, so it is left out.
        var characters = Enum.GetValues<GameManager.Characters>().Where(c => c != GameManager.Characters.Count).ToList();
        // Order matters: PlayerPaths must follow the order of the enum values.
        Assert.Equal(characters.Select(c => ChaseCharacters.PlayerPathPrefix + c), ChaseCharacters.PlayerPaths);
        foreach (var character in characters)
        {
            var root = PackagedResources.Load<Template>(ChaseCharacters.PlayerPathPrefix + character)!.Prototype;
            var body = root.GetComponent<ChasePudgeMC>()!;
            Assert.Equal(LaneRunnerCharacters.ModelPathPrefix + character, body.mo_ModelAndAnimatorPrefab!.Path);
            var rigid = root.GetComponent<RigidBody>()!;
            Assert.False(rigid.IsKinematic);
            Assert.True(rigid.UseGravity);
            // The order pairs with the flags expected below: solid then trigger for the normal
            // stance, solid then trigger for the slide.
            Qelt_Collider[] colliders = [body.mo_ColliderNormal!, body.mo_ColliderNormalTrigger!, body.mo_ColliderSlide!, body.mo_ColliderSlideTrigger!];
            Assert.Equal([false, true, false, true], colliders.Select(c => c.GetComponent<Collider>()!.IsTrigger));
            // Same compares object identity, so a collider must point back to the body of its own
            // template and not to an equal one elsewhere.
            Assert.All(colliders, c => Assert.Same(body, c.mo_owner));
            Assert.All(colliders, c => Assert.Equal(GameLayers.Character, c.SceneObject.Layer));
            Assert.IsType<ChasePudgeMCEventList>(root.GetComponent<Qelt_EventReceiver>()!.mo_EventList);
        }
        var control = PackagedResources.Load<Template>(ChaseCharacters.ControlPath)!.Prototype.GetComponent<ChasePudgeMCControl>()!;
        Assert.IsType<ChasePudgeMCState_Start>(control.mo_StartState);
        Assert.NotNull(PackagedResources.Load<Template>(ChaseCharacters.ControllerPath)!.Prototype.GetComponent<ChasePudgeMCController_Human>());
    }

    [Fact]
    public void TheMascotRigHasItsControlSeatTapZoneAndEffects()
    {
        using var host = Start();
        var root = PackagedResources.Load<Template>(ChasePudgeRig.Path)!.Prototype;
        var pudge = root.GetComponent<Pudge>()!;
        // The control is found by the name in the game manager's constant, so a renamed child in
        // the rig makes this lookup fail.
        var control = root.Transform.Find(ChasePudgeGameManager.kPudgeControlName)!.SceneObject.GetComponent<PudgeControl>()!;
        Assert.Same(pudge, control.mo_ControlledObject);
        Assert.IsType<PudgeState_Start>(control.mo_StartState);
        // Effect names are compared by position, so the dictionary and EffectNames must list them
        // in the same order.
        Assert.Equal(ChasePudgeRig.EffectNames, control._particleDictionary!._editorDictionary.Select(p => p._name));
        Assert.Equal(GameLayers.Clickable, pudge.mo_TapZone!.SceneObject.Layer);
        Assert.NotNull(pudge.mo_CharacterSnapPosition);
        Assert.NotNull(pudge._hightlightedMaterial);
        Assert.NotNull(root.GetComponentInChildren<CameraFacingBillboard>(true));
        Assert.False(pudge.mo_TiredParticles!.ActiveSelf);
        Assert.Equal(["Squeel", "SpeedBoost", "LandReaction"], pudge.mo_PudgeSoundBankPrefab!.Prototype.GetComponent<SoundBank>()!.SoundGroups.Select(g => g._name));
        // Passing the name as the message lets a failure show which animator parameter is missing.
        foreach (string name in ChasePudgeRig.AnimatorBools)
            Assert.True(pudge.mo_Animator!.Controller!.Parameters.Any(p => p.Name == name), name);
    }
}
