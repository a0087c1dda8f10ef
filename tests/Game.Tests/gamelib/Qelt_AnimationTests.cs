/*
 * Checks two animation wrappers: one that plays and fades clips on a LegacyAnimation, and one that
 * hands a renderer its default material back. Build sets up a character with two clips whose poses
 * can be told apart by position, and the tests then step the host and read clip weights, times,
 * speeds and the current name. The current name is the state that links the wrapper's calls: it
 * decides whether a clip is started, left running or reported. Frame times are fixed where the
 * numbers depend on them.
 */
using Zeph.Engine.Animation;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Tests;

public sealed class Qelt_AnimationTests
{
    private sealed class Rig
    {
        public SceneObject Character = null!;
        public LegacyAnimation Animation = null!;
        public Qelt_AnimationLegacy Wrapper = null!;
    }

    // Idle poses x = 1, Run poses x = 2 + time: the pose shows which clip was written last.
    private static Rig Build(float globalSpeed = 1f)
    {
        // Components and clips are added while the character is inactive, so the wrapper is set up
        // with the animation and the global speed already in place. Automatic play is off, so a
        // clip runs only when the wrapper starts it.
        var rig = new Rig { Character = new SceneObject("Hero") };
        rig.Character.SetActive(false);
        rig.Animation = rig.Character.AddComponent<LegacyAnimation>();
        rig.Animation.PlayAutomatically = false;
        rig.Animation.AddClip(new AnimationClip("Idle", 1f, (root, _) => root.LocalPosition = new Vector3(1f, 0f, 0f)));
        rig.Animation.AddClip(new AnimationClip("Run", 0.5f, (root, t) => root.LocalPosition = new Vector3(2f + t, 0f, 0f)));
        rig.Wrapper = rig.Character.AddComponent<Qelt_AnimationLegacy>();
        rig.Wrapper.mf_globalAnimationSpeed = globalSpeed;
        rig.Character.SetActive(true);
        return rig;
    }

    [Fact]
    public void CrossFadeBlendsFromTheCurrentClipAndEndsIt()
    {
        using var host = ToolsHost.Start(frameTime: 0.05);
        var rig = Build();
        rig.Wrapper.PlayAnim("Idle", WrapMode.Loop);
        host.Step(2);
        Assert.Equal(new Vector3(1f, 0f, 0f), rig.Character.Transform.LocalPosition);

        rig.Wrapper.CrossFade("Run", 0.2f, WrapMode.Loop);
        // The name changes as soon as the fade begins, not when it ends.
        Assert.Equal("Run", rig.Wrapper.CurrentAnimName);
        host.Step(2);
        var idle = rig.Animation["Idle"]!;
        var run = rig.Animation["Run"]!;
        Assert.True(idle.Enabled && run.Enabled);
        // Two steps of 0.05 s are half of the 0.2 s fade, so both clips weigh 0.5.
        Assert.Equal(0.5f, run.Weight, 3);
        Assert.Equal(0.5f, idle.Weight, 3);

        // Three more steps bring the fade to 0.25 s, past its end: Idle is switched off and Run
        // alone sets the pose, which puts X at 2 or more.
        host.Step(3);
        Assert.False(idle.Enabled);
        Assert.Equal(1f, run.Weight);
        Assert.True(rig.Character.Transform.LocalPosition.X >= 2f);
        // A looping clip is not reported as done, however long it runs.
        Assert.False(rig.Wrapper.IsAnimDone());
    }

    [Fact]
    public void TheSpeedIsTheGlobalFactorTimesTheGivenOneAndTheDefaultModeIsOnce()
    {
        using var host = ToolsHost.Start(frameTime: 0.05);
        var rig = Build(globalSpeed: 2f);
        rig.Wrapper.PlayAnim("Run", 0.5f);
        // Global factor 2 times 0.5 gives 1, so the 0.5 s clip plays in real time.
        Assert.Equal(1f, rig.Animation["Run"]!.Speed);
        Assert.Equal(WrapMode.Once, rig.Animation.WrapMode);
        // Four steps reach 0.2 s, before the end of the clip; eight more reach 0.6 s, past it.
        host.Step(4);
        Assert.False(rig.Wrapper.IsAnimDone());
        host.Step(8);
        Assert.True(rig.Wrapper.IsAnimDone());

        // The new speed replaces the earlier 0.5 and is scaled by the global factor again: 2 * 3 =
        // 6. It is accepted although the clip has already ended.
        rig.Wrapper.SetCurrentAnimSpeed(3f);
        Assert.Equal(6f, rig.Animation["Run"]!.Speed);
    }

    [Fact]
    public void TheCurrentClipIsNotRestartedUntilStop()
    {
        using var host = ToolsHost.Start(frameTime: 0.05);
        var rig = Build();
        rig.Wrapper.PlayAnim("Run", WrapMode.Loop);
        host.Step(3);
        float time = rig.Animation["Run"]!.Time;
        Assert.True(time > 0f);

        // Asking for the clip that is already current, by play or by fade, must leave its time
        // alone. Callers can thus repeat the request every frame without freezing the clip at its
        // start.
        rig.Wrapper.PlayAnim("Run", WrapMode.Loop);
        rig.Wrapper.CrossFade("Run", 0.3f);
        Assert.Equal(time, rig.Animation["Run"]!.Time);

        // Stop clears the current name, and that is what lets the same clip start again from 0.
        rig.Wrapper.Stop();
        Assert.Equal(string.Empty, rig.Wrapper.CurrentAnimName);
        Assert.False(rig.Animation.IsPlaying());
        rig.Wrapper.PlayAnim("Run", WrapMode.Loop);
        Assert.True(rig.Animation.IsPlaying("Run"));
        Assert.Equal(0f, rig.Animation["Run"]!.Time);

        rig.Wrapper.PlayAnim();
        Assert.Equal(0f, rig.Animation["Run"]!.Time);
    }

    [Fact]
    public void AMissingNameWarnsAndKeepsTheCurrentClip()
    {
        using var host = ToolsHost.Start();
        var rig = Build();
        rig.Wrapper.PlayAnim("Idle");
        // An unknown name is rejected before any state changes: Idle keeps playing and stays
        // current, and the warning names both the object and the missing clip.
        rig.Wrapper.PlayAnim("Fly");
        rig.Wrapper.CrossFade("Swim", 0.2f, 2f);
        Assert.Equal("Idle", rig.Wrapper.CurrentAnimName);
        Assert.True(rig.Animation.IsPlaying("Idle"));
        var warnings = host.Log.Warnings.Select(w => w.Text).ToList();
        Assert.Contains("Hero animation \"Fly\" does not exist!", warnings);
        Assert.Contains("Hero animation \"Swim\" does not exist!", warnings);
    }

    [Fact]
    public void LayersStatesClipsAndEnabling()
    {
        using var host = ToolsHost.Start();
        var rig = Build();
        rig.Wrapper.SetAnimationLayer("Run", 2);
        // A layer for an unknown clip must be ignored without throwing.
        rig.Wrapper.SetAnimationLayer("Nope", 3);
        Assert.Equal(2, rig.Wrapper.GetAnimationState("Run")!.Layer);
        Assert.Equal("Run", rig.Wrapper.GetClip("Run")!.Name);
        // Nothing has been played yet, so there is no current state to give.
        Assert.Null(rig.Wrapper.GetCurrentAnimation());
        rig.Wrapper.PlayAnim("Idle");
        Assert.Same(rig.Animation["Idle"], rig.Wrapper.GetCurrentAnimation());

        rig.Wrapper.SetAnimEnable(false);
        Assert.False(rig.Animation.Enabled);
        rig.Wrapper.SetAnimEnable(true);
        Assert.True(rig.Animation.Enabled);
    }

    [Fact]
    public void AWrapperWithoutAnAnimationComponentAsserts()
    {
        using var host = ToolsHost.Start();
        // The object is active, so set-up runs within AddComponent and the error is there straight
        // away.
        var wrapper = new SceneObject("Bare").AddComponent<Qelt_AnimationLegacy>();
        Assert.Equal(["Qelt_AnimationLegacy Bare has no mo_animation\n"], host.Errors());
        // Without an animation PlayAnim must not throw, and the wrapper counts as done, so code
        // waiting for the end does not hang.
        wrapper.PlayAnim("Idle");
        Assert.True(wrapper.IsAnimDone());
    }

    [Fact]
    public void TheMaterialWrapperOnlyGivesTheDefaultMaterialBack()
    {
        using var host = ToolsHost.Start();
        var obj = new SceneObject("Flash");
        obj.SetActive(false);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Material = new Material("Skin");
        var wrapper = obj.AddComponent<Qelt_AnimationMaterial>();
        wrapper.mto_MaterialAnimations = [new Qelt_AnimationMaterial.MaterialAnimation { msz_name = "Hit", mo_Material = new Material("Red"), mf_Time = 0.5f }];
        obj.SetActive(true);
        // Read after activation and used as the reference for both restores below.
        var skin = renderer.Material;

        Assert.True(wrapper.AnimExists("Hit"));
        Assert.False(wrapper.AnimExists("Miss"));
        wrapper.PlayAnim("Hit");
        Assert.Equal("Hit", wrapper.CurrentAnimName);
        // Done is reported at once, without a step, although the entry has a time of 0.5 s; only
        // the name is kept.
        Assert.True(wrapper.IsAnimDone());

        renderer.Material = new Material("Other");
        // Enabling and Stop each put the default material back, so the renderer gets a foreign one
        // before each call. Stop also clears the current name.
        wrapper.SetAnimEnable(true);
        Assert.Same(skin, renderer.Material);
        renderer.Material = new Material("Other");
        wrapper.Stop();
        Assert.Same(skin, renderer.Material);
        Assert.Equal(string.Empty, wrapper.CurrentAnimName);
    }
}
