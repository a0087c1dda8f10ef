/*
 * Runs full lane-runner sessions headlessly and checks how they end, plus the bot that plays them.
 * Each test loads a fresh fixture, steps it into play, then lets the bot run or leaves the runner
 * alone. The bot loops until the end screen or a frame limit: it reads the track, may queue one
 * swipe, steps the host once and notes state changes. Its counters and its set of answered
 * obstacles last as long as the bot object, so each run needs a new bot on a fixture that is
 * already in play.
 */
using Xunit.Abstractions;
using Zeph.Engine.Core;
using Zeph.Engine.Input;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;
using Zeph.Game.Frontend.Results;
using Zeph.Game.Gamelib;
using Zeph.Game.LaneRunner;
using Zeph.Game.Runner;

namespace Zeph.Game.Tests;

/// <summary>
/// A scripted bot plays a whole lane-runner run on the real scene, from the loading screen to the end block, only
/// through swipes: up over barriers, down under bars, sideways around urchins.
/// </summary>
public sealed class BrinewayBotRunTests(ITestOutputHelper output)
{
    // Top speed 15 over three zones of 300: about a minute of running against a 90 s clock.
    private const int Stage = 3;

    // The clock, the countdown and the braking, with room for a few hits.
    private const int MaxPlayFrames = 90 * 50 + 1000;

    /// <summary>
    /// Sets the save's entry for this minigame to 3 before the run loads. The win test relies on
    /// that start value, because it expects exactly 4 afterwards.
    /// </summary>
    private static void UnlockedUpToStage(GameData save) =>
        save.CurrentPlayerData.MiniGamesUnlockDifficultyLevel[(int)GameManager.Minigame.Brineway] = Stage;

    // The test host has no bundle catalogue, so the scene's bundle check reports its bundles missing.
    private static List<string> UnexpectedErrors(LaneRunnerHost fixture) =>
        fixture.Host.Errors().Where(static e => !e.Contains("bundle", StringComparison.OrdinalIgnoreCase)).ToList();

    /// <summary>
    /// A missing UI manager or an unknown window counts as closed, so the caller's assertion fails
    /// instead of throwing a null reference.
    /// </summary>
    private static bool WindowOpen(string name) => GameUIManager.Instance?.FindWindow(name)?.IsOpenedOrOpening ?? false;

    [Fact]
    public void TheBotWinsASeededRunFromTheLoadingScreenToTheEndBlock()
    {
        using var fixture = LaneRunnerHost.LoadAndEnterRun(Stage, UnlockedUpToStage);
        var manager = fixture.Manager;
        // Read before play starts, because ending the run raises this counter and the later check
        // compares against this value plus one.
        int gamesBefore = GameData.Instance.CurrentPlayerData.NumberOfGamesSinceLastCard;
        fixture.StepIntoPlay();

        var bot = new BrinewayBot(fixture);
        var result = bot.PlayToTheEnd(MaxPlayFrames);
        output.WriteLine(result.ToString());

        Assert.True(manager.HasWon, "the run was lost: " + result);
        Assert.Equal(BrinewayGameManager.GameState.EndScreen, manager.CurrentGameState);
        Assert.True(manager.IsGameEnd);
        Assert.True(manager.IsMinigameSuccess);
        Assert.True(result.SawWinState);
        Assert.True(fixture.Runner.StatusFlags.GetFlag(BrinewayMC.eStatusFlags.DoneBreaking));
        Assert.True(result.Swipes > 0);
        Assert.True(result.Dodged > 0, "no obstacle was met: " + result);

        // The end ran once: one game counted, no repeated end, the results open.
        Assert.Equal(gamesBefore + 1, GameData.Instance.CurrentPlayerData.NumberOfGamesSinceLastCard);
        Assert.DoesNotContain(fixture.Host.Log.Warnings, static w => w.Text.Contains("EndGame called again", StringComparison.Ordinal));
        Assert.True(WindowOpen(GameUIManager.kTallyScreenWindow));
        var run = GameData.Instance.CurrentRunData;
        Assert.True(run.Played);
        Assert.True(run.Win);
        Assert.True(run.StarCount >= 1);

        Assert.Equal(Stage + 1, GameData.Instance.CurrentPlayerData.MiniGamesUnlockDifficultyLevel[(int)GameManager.Minigame.Brineway]);
        // The runner must have finished on the last generated path element, which shows it covered
        // the whole track.
        Assert.Same(TrackGenerator.Instance!.PathElementsObjects[^1], fixture.Runner.SplineFollowerData.GetPath());
        // The results count up to their final state and save the run once there.
        var tally = SceneObject.FindFirstOfType<CP_TallyScreen>()!;
        string savePath = EnginePaths.PersistentData + "/savegamedata.xml";
        // An offer popup on the way is declined with the Back key, as a player would.
        for (int frame = 0; frame < 3000 && tally.CurrentState != CP_TallyScreen.State.FinalResult; frame++)
        {
            // Escape goes out only on frames 29, 59, 89 and so on, and only while the offer is
            // active, so the popup has 30 steps to react and the results screen gets no stray key.
            if (frame % 30 == 29 && SceneObject.FindFirstOfType<PopupDialogBuy>() is { } offer && offer.SceneObject.ActiveInHierarchy)
                fixture.Host.Input.KeyPress(Key.Escape);
            fixture.Host.Step();
        }
        // The loop also stops after 3000 frames, so this tells a finished count-up from a timeout.
        Assert.Equal(CP_TallyScreen.State.FinalResult, tally.CurrentState);
        fixture.Host.Step(2);
        Assert.True(File.Exists(savePath));
        Assert.Contains("<Win>true</Win>", File.ReadAllText(savePath), StringComparison.Ordinal);

        Assert.DoesNotContain(fixture.Host.Log.Entries, static e => e.Level == LogLevel.Exception);
        Assert.Empty(UnexpectedErrors(fixture));
    }

    [Fact]
    public void WithoutSwipesTheFirstObstaclesHurtTheRunner()
    {
        using var fixture = LaneRunnerHost.LoadAndEnterRun(Stage, UnlockedUpToStage);
        fixture.StepIntoPlay();
        var control = fixture.Manager.GetMainCharacterControl()!;
        // Accepts either kind of hit, since the first obstacle in the runner's lane may be a
        // barrier, a bar or an urchin.
        fixture.StepUntil(() => control.GetCurrentState() is BrinewayMCState_Hurt or BrinewayMCState_HitUrchin, 3000, "a hit");
        // A hit alone must not end the run.
        Assert.Equal(BrinewayGameManager.GameState.InGame, fixture.Manager.CurrentGameState);
    }

    [Fact]
    public void TheSameSeedAndBotGiveTheSameRun()
    {
        var first = PlayOnce();
        var second = PlayOnce();
        output.WriteLine(first.ToString());
        output.WriteLine(second.ToString());

        // Without this check, two runs lost in the same way would also pass the comparisons below.
        Assert.True(first.Won, "the first run was lost: " + first);
        Assert.Equal(first.Swipes, second.Swipes);
        // Compares the lists item by item; BotAction is a record struct, so both the frame and the
        // move of every swipe must match.
        Assert.Equal(first.Actions, second.Actions);
        // Exact float equality with no tolerance: any drift in the simulation between the two runs
        // fails here.
        Assert.Equal(first.FinalDistanceScore, second.FinalDistanceScore);
        Assert.Equal(first.TotalScore, second.TotalScore);
        Assert.Equal(first.Frames, second.Frames);
    }

    /// <summary>
    /// Disposes its fixture before returning, so the second run loads from scratch. The result
    /// stays usable because it holds plain values and the bot's own action list.
    /// </summary>
    private static BrinewayBot.Result PlayOnce()
    {
        using var fixture = LaneRunnerHost.LoadAndEnterRun(Stage, UnlockedUpToStage);
        fixture.StepIntoPlay();
        return new BrinewayBot(fixture).PlayToTheEnd(MaxPlayFrames);
    }
}

/// <summary>
/// Looks at the track ahead of the runner each frame and answers with one swipe at a time: up for a barrier, down for
/// a bar, sideways for an urchin on its lane.
/// </summary>
internal sealed class BrinewayBot(LaneRunnerHost fixture)
{
    public enum Threat
    {
        Barrier,
        Bar,
        Urchin,
    }

    /// <summary>One action of the bot: the frame it was scripted in and what it answered.</summary>
    public readonly record struct BotAction(int Frame, string Move);

    /// <summary>
    /// Dodged counts threats that were answered with a swipe, not threats proven to have missed. A
    /// badly timed jump therefore raises both Dodged and Hurts.
    /// </summary>
    public sealed record Result(bool Won, bool SawWinState, int Frames, int Swipes, int Dodged, int Hurts, int UrchinHits,
        float FinalDistanceScore, int TotalScore, BrinewayGameManager.GameState State, IReadOnlyList<BotAction> Actions)
    {
        public override string ToString() =>
            $"won {Won}, state {State}, frames {Frames}, swipes {Swipes}, dodged {Dodged}, hurts {Hurts}, urchins {UrchinHits}, "
            + $"distance {FinalDistanceScore}, total {TotalScore}; " + string.Join(", ", Actions.Select(static a => a.Frame + ":" + a.Move));
    }

    /// <summary>
    /// Sideways distance between neighbouring lanes in world units. Half of it, 1.25, is the
    /// tolerance for deciding that an obstacle is on a lane.
    /// </summary>
    private const float LaneSpacing = 2.5f;
    private const float SwipeLength = 200f;
    private const int SwipeFrames = 3;

    // How long before reaching it the bot answers each threat, in seconds at the current speed.
    private const float JumpLead = 0.2f;
    private const float SlideLead = 0.25f;
    /// <summary>
    /// Longest of the leads, as a lane change must be complete before the urchin. At speed 15 the
    /// bot reacts within 0.6 * 15 + 2 = 11 units, against 4 for a barrier and 4.75 for a bar.
    /// </summary>
    private const float DodgeLead = 0.6f;

    private static readonly Vector2 ScreenCentre = new(640f, 360f);

    private readonly List<BotAction> _actions = [];
    /// <summary>
    /// Threats already swiped for. Skipping them stops a second swipe at the same object and lets
    /// the next one behind it become the nearest.
    /// </summary>
    private readonly HashSet<SceneObject> _answered = [];
    private int _frame;
    private int _dodged;
    private int _hurts;
    private int _urchinHits;

    /// <summary>
    /// Call once per bot, since nothing resets the counters. Hitting the frame limit returns a
    /// normal result whose State is not EndScreen, so the caller has to check it.
    /// </summary>
    public Result PlayToTheEnd(int maxFrames)
    {
        var manager = fixture.Manager;
        bool sawWin = false;
        State? last = null;
        while (manager.CurrentGameState != BrinewayGameManager.GameState.EndScreen && _frame < maxFrames)
        {
            // Decides before the step, so a new swipe is already queued when the host advances,
            // and the action is stamped with the frame number before the increment.
            Think();
            fixture.Host.Step();
            _frame++;
            // Latched because Win is a passing state: by the time the loop ends, the manager has
            // moved on to EndScreen.
            sawWin |= manager.CurrentGameState == BrinewayGameManager.GameState.Win;
            var state = manager.GetMainCharacterControl()?.GetCurrentState();
            // Counts entries into a state rather than frames spent in it, so a hurt lasting 40
            // frames adds one.
            if (!ReferenceEquals(state, last))
            {
                if (state is BrinewayMCState_Hurt)
                    _hurts++;
                else if (state is BrinewayMCState_HitUrchin)
                    _urchinHits++;
                last = state;
            }
        }
        var run = GameData.Instance.CurrentRunData;
        return new Result(manager.HasWon, sawWin, _frame, _actions.Count, _dodged, _hurts, _urchinHits, run.DistanceScore, run.TotalScore,
            manager.CurrentGameState, _actions);
    }

    private void Think()
    {
        var manager = fixture.Manager;
        // A swipe spans several frames, so the bot waits until the input queue is empty before it
        // plans another.
        if (manager.CurrentGameState != BrinewayGameManager.GameState.InGame || !fixture.Host.Input.IsIdle)
            return;
        var control = manager.GetMainCharacterControl();
        if (control is null)
            return;
        var runner = fixture.Runner;
        Vector3 position = runner.GetPosition();
        Vector3 forward = Flat(runner.GetTransform_Forward());
        Vector3 right = Flat(runner.GetTransform_Right());
        // The floor of 3 keeps the reaction distances useful when the runner is slow or stopped: a
        // barrier is then still answered from 0.2 * 3 + 1 = 1.6 units.
        float speed = MathF.Max(runner.RunSpeed, 3f);

        // Offset 0 means the runner's own lane. The search reaches 1.5 seconds ahead, 22.5 units
        // at speed 15.
        var next = NearestOnLane(position, forward, right, 0f, speed * 1.5f);
        if (next is not { } threat)
            return;
        var (target, kind, ahead) = threat;
        switch (kind)
        {
            // When a guard fails, no case runs and the threat stays unanswered, so it is judged
            // again next frame. Here that delays the jump until the runner is grounded and close
            // enough.
            case Threat.Barrier when ahead <= speed * JumpLead + 1f && control.Grounded && control.GetCurrentState() is not BrinewayMCState_Jump:
                Swipe(new Vector2(0f, SwipeLength), "up");
                _answered.Add(target);
                _dodged++;
                break;
            case Threat.Bar when ahead <= speed * SlideLead + 1f && control.GetCurrentState() is not BrinewayMCState_Slide:
                Swipe(new Vector2(0f, -SwipeLength), "down");
                _answered.Add(target);
                _dodged++;
                break;
            // Waits for a running or queued lane change to finish, because the side is chosen from
            // the current lane.
            case Threat.Urchin when ahead <= speed * DodgeLead + 2f && !control.IsChangingLane && control.LaneChangeRequestCount == 0:
                int side = FreeSide(control.pe_CurrentLane, position, forward, right, speed);
                // With both sides blocked the urchin is not marked as answered, so the bot keeps
                // looking for a gap as the runner approaches.
                if (side != 0)
                {
                    Swipe(new Vector2(side * SwipeLength, 0f), side > 0 ? "right" : "left");
                    _answered.Add(target);
                    _dodged++;
                }
                break;
        }
    }

    private void Swipe(Vector2 delta, string move)
    {
        fixture.Host.Input.Swipe(ScreenCentre, ScreenCentre + delta, SwipeFrames);
        _actions.Add(new BotAction(_frame, move));
    }

    // The neighbour lane (+1 right, -1 left) with no urchin soon on it; 0 when both are blocked or off the track.
    private int FreeSide(BrinewayMCController.eLanes lane, Vector3 position, Vector3 forward, Vector3 right, float speed)
    {
        // Right is tried first, so it wins when both sides are free. The lane arithmetic needs the
        // eLanes values to be consecutive and to rise towards the right.
        foreach (int side in (int[])[1, -1])
        {
            int target = (int)lane + side;
            if (target < (int)BrinewayMCController.eLanes.ke_Lane1 || target > (int)BrinewayMCController.eLanes.ke_Lane5)
                continue;
            var blocker = NearestOnLane(position, forward, right, side * LaneSpacing, speed * 1.5f);
            // Only an urchin as the nearest threat blocks a lane; a barrier or bar there can be
            // jumped or slid under after the change.
            if (blocker is not { Kind: Threat.Urchin })
                return side;
        }
        return 0;
    }

    // The nearest unanswered threat ahead whose sideways offset from the runner is about the given one.
    private (SceneObject Target, Threat Kind, float Ahead)? NearestOnLane(Vector3 position, Vector3 forward, Vector3 right, float offset, float range)
    {
        (SceneObject, Threat, float)? best = null;
        foreach (var (target, kind) in Threats())
        {
            if (_answered.Contains(target))
                continue;
            Vector3 d = target.Transform.Position - position;
            // Both directions are flat unit vectors, so these dot products give distances along
            // and across the track and ignore height.
            float ahead = Vector3.Dot(d, forward);
            float side = Vector3.Dot(d, right) - offset;
            // Allows half a unit behind the runner. With offset 2.5, an object 2.0 to the right
            // gives -0.5 and is kept, while one straight ahead gives -2.5 and is skipped.
            if (ahead < -0.5f || ahead > range || MathF.Abs(side) > LaneSpacing * 0.5f)
                continue;
            if (best is null || ahead < best.Value.Item3)
                best = (target, kind, ahead);
        }
        return best;
    }

    private static IEnumerable<(SceneObject Target, Threat Kind)> Threats()
    {
        foreach (var obstacle in SceneObject.FindAllOfType<SimpleObjectSpawnable>())
        {
            // Urchins are left out here because the second loop yields them; otherwise one could
            // be reported twice.
            if (obstacle.OwnItemType != ItemType.Obstacle || obstacle.SceneObject.GetComponent<BWUrchin>() is not null)
                continue;
            // The kind comes from the object's name, so an obstacle with neither marker is
            // invisible to the bot. Renaming those objects would stop it from reacting.
            string name = obstacle.SceneObject.Name;
            if (name.Contains("Obstacle_Jump", StringComparison.Ordinal))
                yield return (obstacle.SceneObject, Threat.Barrier);
            else if (name.Contains("Obstacle_Slide", StringComparison.Ordinal))
                yield return (obstacle.SceneObject, Threat.Bar);
        }
        foreach (var urchin in SceneObject.FindAllOfType<BWUrchin>())
            yield return (urchin.SceneObject, Threat.Urchin);
    }

    /// <summary>
    /// Drops the vertical part so slopes do not shorten distances. A vector that is nearly vertical
    /// has no usable heading left, so the default forward replaces it.
    /// </summary>
    private static Vector3 Flat(Vector3 v)
    {
        var flat = new Vector3(v.X, 0f, v.Z);
        return flat.SqrMagnitude > 1e-6f ? flat.Normalized : Vector3.Forward;
    }
}
