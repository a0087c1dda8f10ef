using System.Collections;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Runner;

/// <summary>
/// Drives a generator endlessly with a moving object: lays blocks ahead of it, removes the old ones behind it and
/// moves the object along the main-character spline.
/// </summary>
public class TestPathCreationManager : ManagerSingleton<TestPathCreationManager>
{
    private const int kAllEnvironments = 0xFFFFFF;
    private const int kBlocksKeptBehind = 2;

    /// <summary>Paces the removal of old blocks while the track is short.</summary>
    public GameTimer timer = new(0.2f, true);

    public SplineFollowerData mo_SplineFollowerData = new();
    public int mi_MaxPathElement = 50;

    /// <summary>The moving object (a scene value).</summary>
    public Transform? mo_ControlledObjectTransform;

    public float mf_Speed = 100f;
    public float mf_RotateSpeed = 1f;
    public int mi_playerNearPathEndMinBlockCount = 10;

    /// <summary>The generator driven; the scene's registered one when none is set.</summary>
    public TrackGenerator? Generator;

    private bool _isReady;

    /// <summary>True once the templates are loaded and the first blocks laid.</summary>
    public bool IsReady => _isReady;

    protected override void BeforeFirstFrame() => StartRoutine(Begin());

    private TrackGenerator? CurrentGenerator => Generator.IsAlive() ? Generator : (TrackGenerator.IsValid() ? TrackGenerator.Instance : null);

    private IEnumerator Begin()
    {
        var generator = CurrentGenerator;
        if (generator is null)
        {
            EngineLog.Error("TestPathCreationManager has no track generator");
            yield break;
        }
        var preload = generator.PreloadLevel(false);
        while (preload.MoveNext())
            yield return preload.Current;
        generator.InitLevel(kAllEnvironments, 0);
        if (generator.PathElementsObjects.Count == 0)
        {
            EngineLog.Error("TestPathCreationManager: the generator laid no block");
            yield break;
        }
        mo_SplineFollowerData.SplineDistance = 0f;
        mo_SplineFollowerData.Init(SplineType.eMainCharacter, generator.PathElementsObjects[0], 0f, generator);
        if (mo_ControlledObjectTransform.IsAlive())
            mo_ControlledObjectTransform.Position = mo_SplineFollowerData.GetCurrentPosition();
        _isReady = true;
    }

    protected override void FrameStep()
    {
        var generator = CurrentGenerator;
        if (!_isReady || generator is null)
            return;
        float dt = EngineTime.DeltaTime;
        var track = generator.PathElementsObjects;
        int index = track.IndexOf(mo_SplineFollowerData.GetPath()!);
        bool leftBehind = index > kBlocksKeptBehind || index < 0;

        if (track.Count <= mi_MaxPathElement)
        {
            if (timer.UpdateTimer(dt) && leftBehind)
                generator.RemoveFirstBlock();
        }
        else if (leftBehind)
        {
            generator.RemoveFirstBlock();
        }

        if (index == track.Count - mi_playerNearPathEndMinBlockCount || track.Count + 1 < mi_MaxPathElement)
            generator.SpawnNextElement(leftBehind);

        var position = mo_SplineFollowerData.GetNextPosition(mf_Speed * dt);
        if (!mo_ControlledObjectTransform.IsAlive())
            return;
        mo_ControlledObjectTransform.Position = position;
        var block = mo_SplineFollowerData.GetPath();
        if (block.IsAlive())
            mo_ControlledObjectTransform.Rotation = Quaternion.Lerp(mo_ControlledObjectTransform.Rotation, block.CachedTransform.Rotation, mf_RotateSpeed * dt);
    }
}
