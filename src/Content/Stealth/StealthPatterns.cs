using Zeph.Engine.Animation;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Particles;
using Zeph.Engine.Physics;
using Zeph.Game.Runner;
using Zeph.Game.Services;
using Zeph.Game.Stealth;

namespace Zeph.Content;

/// <summary>
/// The stealth patterns: the dictionary of codes, the coin, student and canister items (the obstacles have their own
/// file), and patterns for every difficulty band. Lines 1 to 3 stack at 2.9, 1.94 and 0.92 above the floor; slots run
/// 2.5 apart.
/// </summary>
public static class StealthPatterns
{
    /// <summary>
    /// Each path serves twice, as the template key in Register and as the Prefab value in Fill, so
    /// a code finds its builder only while both sides use the same constant.
    /// </summary>
    public const string CoinPath = "ObstaclesREF/HW/Coin";
    public const string StudentPath = "ObstaclesREF/HW/Student";
    public const string CanisterPath = "ObstaclesREF/HW/Canister";

    /// <summary>A student sits back from the walking line, in front of the bookcases.</summary>
    public const float StudentDepth = 1.8f;

    /// <summary>
    /// Type names without a difficulty suffix. Fill appends one when it makes a pattern, so "coins"
    /// becomes "coins_easy", "coins_med" or "coins_hard".
    /// </summary>
    public static readonly string[] SupportedTypes = ["coins", "students", "obstacles", "canister", "mixed"];

    /// <summary>
    /// The rows written in Fill list eight codes to match this, one for each slot, with a filler
    /// code where a slot holds no item. Changing it means rewriting the rows.
    /// </summary>
    public const int SlotsPerLine = 8;
    public const float SlotSpacing = 2.5f;

    /// <summary>Heights of lines 1 to 8 above the floor.</summary>
    public static readonly float[] LineHeights = [2.9f, 1.94f, 0.92f, 3f, 3f, 3f, 3f, 3f];

    /// <summary>Lines whose anchors are active on the floor blocks (1 to 3; the others wait for their items).</summary>
    public const int ActiveLines = 3;

    /// <summary>
    /// Passes the builder methods themselves, so this method builds no object. The "ct" code in
    /// Fill points at a template that StealthPickups.Register adds, so that method has to run as
    /// well for the code to resolve.
    /// </summary>
    public static void Register()
    {
        ContentRegistry.RegisterTemplate(CoinPath, BuildCoin);
        ContentRegistry.RegisterTemplate(StudentPath, BuildStudent);
        ContentRegistry.RegisterTemplate(CanisterPath, BuildCanister);
        StealthObstacles.Register();
    }

    /// <summary>The slot anchors of a floor block under "Slots": every line 1 to 8, every slot.</summary>
    public static SceneObject AddSlots(Transform root)
    {
        var slots = TrackPalette.AddEmpty(root, "Slots", Vector3.Zero, Quaternion.Identity);
        // The loop reads LineHeights[line - 1], so the table needs at least kNumberOfLines
        // entries; a shorter one would throw an index error here.
        for (int line = 1; line <= HWPatterns.kNumberOfLines; line++)
        {
            for (int slot = 1; slot <= SlotsPerLine; slot++)
            {
                var anchor = TrackPalette.AddEmpty(slots.Transform, HWPatternLoader.kSlotNameRoot + line + "_" + slot,
                    new Vector3(SlotSpacing * (slot - 0.5f), LineHeights[line - 1], 0f), Quaternion.Identity);
                anchor.SetActive(line <= ActiveLines);
            }
        }
        return slots;
    }

    /// <summary>
    /// Assigns a fresh dictionary and a fresh pattern list instead of adding to the old ones, so
    /// earlier contents are dropped and a repeat call does not double them.
    /// </summary>
    public static void Fill(HWPatterns patterns)
    {
        // A code used in a pattern row needs an entry here with exactly the same spelling. The
        // stack of three reuses the plain coin's template but turns off the slot's rotation.
        patterns.Dictionary =
        [
            new HWPatterns.DictionaryEntry { Code = HWPatterns.kPowerupCode, Prefab = "" },
            new HWPatterns.DictionaryEntry { Code = HWPatterns.kNothingCode, Prefab = "" },
            new HWPatterns.DictionaryEntry { Code = "c", Prefab = CoinPath },
            new HWPatterns.DictionaryEntry { Code = HWPatterns.kStackOfThreeCode, Prefab = CoinPath, UseSlotRotation = false },
            new HWPatterns.DictionaryEntry { Code = "st", Prefab = StudentPath },
            new HWPatterns.DictionaryEntry { Code = "cb", Prefab = CanisterPath },
            .. StealthObstacles.DictionaryEntries(),
            new HWPatterns.DictionaryEntry { Code = "ct", Prefab = StealthPickups.TappableCoinPath },
        ];
        var list = new List<HWPatterns.Pattern>();
        // Each pass writes the same layouts under another suffix and difficulty, so the suffix
        // keeps names apart: "CoinsRow_easy" has difficulty 0 and "CoinsRow_hard" has 20. Only
        // CoinsHigh depends on the band, which gives the easy pass one pattern fewer from this
        // method.
        foreach (var (suffix, difficulty) in new[] { ("_easy", 0), ("_med", 10), ("_hard", 20) })
        {
            // A low row to sneak under, a stack of three to jump for, and an arc over a powerup slot.
            list.Add(Pattern("CoinsRow" + suffix, "coins" + suffix, difficulty, ("3", "c c c c d c c c")));
            list.Add(Pattern("CoinsStack" + suffix, "coins" + suffix, difficulty, ("3", "d d c3 d d c3 d d")));
            // Students sit on the floor (line 3 is the lowest row); coins lead the way past them.
            list.Add(Pattern("StudentsPair" + suffix, "students" + suffix, difficulty, ("2", "d c d d d c d d"), ("3", "d d st d d d st d")));
            list.Add(Pattern("StudentAlone" + suffix, "students" + suffix, difficulty, ("3", "c c d d st d c c")));
            list.Add(Pattern("Canister" + suffix, "canister" + suffix, difficulty, ("2", "d d c c d d d d"), ("3", "c d d d cb d d c")));
            list.Add(Pattern("CoinsArc" + suffix, "mixed" + suffix, difficulty, ("1", "d d d p d d d d"), ("2", "d d c d c d d d"), ("3", "d c d d d c d d")));
            StealthObstacles.AddPatterns(list, suffix, difficulty);
            // Tappable coins up high, out of reach on foot: a tap (or the magnet) takes them. The easy band keeps its
            // coins within reach, so the tutorial's coin lesson always has coins to walk into.
            if (difficulty > 0)
                list.Add(Pattern("CoinsHigh" + suffix, "coins" + suffix, difficulty, ("1", "d ct d ct d ct d d"), ("3", "c d d d d d d c")));
            list.Add(Pattern("TapCoinsArc" + suffix, "mixed" + suffix, difficulty, ("1", "d ct d p d ct d d"), ("3", "d c d st d c d d")));
        }
        patterns.Patterns = list;
    }

    // A pattern from rows of space-separated codes, one entry group per slot, keyed by line number.
    internal static HWPatterns.Pattern Pattern(string name, string type, int difficulty, params (string Line, string Codes)[] rows)
    {
        var pattern = new HWPatterns.Pattern { Name = name, PatternType = type, Difficulty = difficulty };
        for (int line = 1; line <= HWPatterns.kNumberOfLines; line++)
        {
            var data = new HWPatterns.LineData();
            // Keys are compared as text, so "3" matches but "03" does not. If two rows share a
            // key, the first wins.
            var row = rows.FirstOrDefault(r => r.Line == line.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // A line without a row yields the default tuple, whose Codes is null, and so ends up
            // with no slots. Codes must be parted by exactly one space: a double space would
            // produce an empty code and push the later ones along a slot.
            string[] codes = row.Codes?.Split(' ') ?? [];
            // Position in the row decides the slot. In "c c d d st d c c" the "st" is fifth, so it
            // belongs to slot 5, whose anchor is 11.25 along.
            foreach (string code in codes)
                data.Slots.Add(new HWPatterns.SlotData { EntryGroups = [new HWPatterns.SlotEntryGroup { Codes = [code] }] });
            pattern.Lines.Add(data);
        }
        return pattern;
    }

    // A student on a stool with an open book, seated back from the walking line; its tap zone is on "Clickable".
    private static SceneObject BuildStudent()
    {
        float floorY = -LineHeights[2];
        var root = new SceneObject("HW_Student") { Layer = GameLayers.Object };
        root.AddComponent<SimpleObjectSpawnable>().OwnItemType = ItemType.Obstacle;
        var studentObject = LaneRunnerCharacters.Child(root.Transform, "Student", new Vector3(0f, floorY, StudentDepth));
        var body = studentObject.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;

        // The animator and shapes sit on their own child, apart from the body, tap zone and
        // sounds. Heights are measured from the floor: the stool is 0.6 tall and centred at 0.3,
        // so it stands exactly on it.
        var model = LaneRunnerCharacters.Child(studentObject.Transform, "Model", Vector3.Zero);
        var animator = model.AddComponent<Animator>();
        animator.Controller = StudentController();
        string[] colours = ["#B8B8D1", "#A3C4BC", "#E9D8A6"];
        // The colour is drawn when this builder runs, not each time a student is shown.
        var clothes = LaneRunnerCharacters.Flat("StudentClothes", colours[EngineRandom.Range(0, colours.Length)]);
        var skin = LaneRunnerCharacters.Flat("StudentSkin", "#F1C27D");
        var wood = StealthPalette.Flat("Stool", StealthPalette.Shelves);
        LaneRunnerCharacters.Shape(model.Transform, "Stool", SharedMeshes.Cylinder(0.3f, 0.6f, 24), wood, new Vector3(0f, 0.3f, 0f), Vector3.One);
        LaneRunnerCharacters.Shape(model.Transform, "Body", SharedMeshes.Capsule(0.25f, 0.8f), clothes, new Vector3(0f, 0.95f, 0f), Vector3.One);
        LaneRunnerCharacters.Shape(model.Transform, "Head", SharedMeshes.Sphere(0.2f), skin, new Vector3(0f, 1.55f, 0f), Vector3.One);
        LaneRunnerCharacters.Shape(model.Transform, "Book", SharedMeshes.Box(new Vector3(0.4f, 0.04f, 0.3f)), StealthPalette.Flat("Book", StealthPalette.Books[0]),
            new Vector3(0f, 1.15f, -0.3f), Vector3.One).Transform.LocalRotation = Quaternion.Euler(-30f, 0f, 0f);

        // With radius 0.9 around height 1, the zone spans 0.1 to 1.9 and so covers the head, which
        // tops out at 1.75.
        var zone = LaneRunnerCharacters.Child(studentObject.Transform, "TapZone", new Vector3(0f, 1f, 0f));
        zone.Layer = GameLayers.Clickable;
        var tap = zone.AddComponent<SphereCollider>();
        tap.IsTrigger = true;
        tap.Radius = 0.9f;
        var input = zone.AddComponent<HWTapInput>();

        // A single short burst that does not start by itself: 30 a second for 0.4 seconds is about
        // 12 particles.
        var caught = LaneRunnerCharacters.Child(studentObject.Transform, "CaughtSparks", new Vector3(0f, 1.6f, 0f)).AddComponent<ParticleSystem>();
        caught.PlayOnSetUp = false;
        caught.Looping = false;
        caught.Duration = 0.4f;
        caught.StartColor = StealthPalette.LampGlow;
        caught.StartSpeed = 1.5f;
        caught.StartLifetime = 0.4f;
        caught.EmissionRate = 30f;

        var idle = LaneRunnerCharacters.Child(studentObject.Transform, "Idle", Vector3.Zero).AddComponent<AudioSample>();
        idle.Path = "SFX.Game.HW.Student.Idle";
        var taunt = LaneRunnerCharacters.Child(studentObject.Transform, "Taunt", Vector3.Zero).AddComponent<AudioSample>();
        taunt.Path = "SFX.Game.HW.Student.Taunt";

        // Both state components are on the object before SetStartState names Reading as the first.
        // Control and student refer to each other, so the two links, student.Control and
        // control.ControlledObject, have to be set together.
        var control = studentObject.AddComponent<HWStudentControl>();
        studentObject.AddComponent<HWStudentState_Reading>();
        studentObject.AddComponent<HWStudentState_Caught>();
        control.SetStartState<HWStudentState_Reading>();
        studentObject.AddComponent<HWStudentController_Human>().Control = control;

        var student = studentObject.AddComponent<HWStudent>();
        student._animator = animator;
        student.Control = control;
        student.Input = input;
        student.Model = model;
        student.IdleSound = idle;
        student.TauntSound = taunt;
        control.ControlledObject = student;
        return root;
    }

    /// <summary>Shake times and delays by <see cref="HWPunchableCoinBox.ShakeState"/>: active, activated, clicked, calmed.</summary>
    public static readonly (float Time, float Delay)[] CanisterShakes = [(0.2f, 0.6f), (0.1f, 0.15f), (0.25f, 0.4f), (0f, 0f)];

    // A red canister on the floor with a valve; three taps set it steaming. Its tap zone is on "Clickable".
    private static SceneObject BuildCanister()
    {
        float floorY = -LineHeights[2];
        var root = new SceneObject("HW_Canister") { Layer = GameLayers.Object };
        root.AddComponent<SimpleObjectSpawnable>().OwnItemType = ItemType.Obstacle;
        var canisterObject = LaneRunnerCharacters.Child(root.Transform, "Canister", new Vector3(0f, floorY, StudentDepth * 0.5f));
        var body = canisterObject.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        // Only the tank and valve hang under this node, which is handed over as shakeTransform.
        // Steam, tap zone and sounds are its siblings, so moving it leaves them in place.
        var shake = LaneRunnerCharacters.Child(canisterObject.Transform, "Shake", Vector3.Zero);
        var animator = shake.AddComponent<Animator>();
        animator.Controller = CanisterController();
        LaneRunnerCharacters.Shape(shake.Transform, "Tank", SharedMeshes.Cylinder(0.3f, 0.9f, 24), StealthPalette.Flat("Canister", StealthPalette.Carpet),
            new Vector3(0f, 0.45f, 0f), Vector3.One);
        LaneRunnerCharacters.Shape(shake.Transform, "Valve", SharedMeshes.Sphere(0.12f), StealthPalette.Flat("Valve", StealthPalette.LampGlow),
            new Vector3(0f, 1f, 0f), Vector3.One);
        var steamObject = LaneRunnerCharacters.Child(canisterObject.Transform, "Steam", new Vector3(0f, 1.1f, 0f));
        var steam = steamObject.AddComponent<ParticleSystem>();
        steam.StartColor = Color.FromHex("#F4F1DE");
        steam.StartSpeed = 1.5f;
        steam.StartLifetime = 0.8f;
        steam.EmissionRate = 25f;
        // Switched off so that no steam shows at the start; the object is handed to the coin box
        // as SteamParticleGO.
        steamObject.SetActive(false);

        var zone = LaneRunnerCharacters.Child(canisterObject.Transform, "TapZone", new Vector3(0f, 0.6f, 0f));
        zone.Layer = GameLayers.Clickable;
        var tap = zone.AddComponent<SphereCollider>();
        tap.IsTrigger = true;
        tap.Radius = 0.8f;
        var input = zone.AddComponent<HWTapInput>();

        var intro = LaneRunnerCharacters.Child(canisterObject.Transform, "SteamIntro", Vector3.Zero).AddComponent<AudioSample>();
        intro.Path = "SFX.Game.HW.Canister.SteamIntro";
        var loop = LaneRunnerCharacters.Child(canisterObject.Transform, "SteamLoop", Vector3.Zero).AddComponent<AudioSample>();
        loop.Path = "SFX.Game.HW.Canister.SteamLoop";

        var canister = canisterObject.AddComponent<HWPunchableCoinBox>();
        canister._input = input;
        canister.shakeTransform = shake.Transform;
        canister.ShakeParameters = ShakeParametersOf(CanisterShakes);
        canister.SteamParticleGO = steamObject;
        canister.OnHitSound = "SFX.Game.HW.Canister.Hit";
        canister.IntroStreamSound = intro;
        canister.LoopStreamSound = loop;
        canister.PunchCount = 3;
        return root;
    }

    /// <summary>Idle, shake, steam and grabbed.</summary>
    public static AnimatorControllerAsset CanisterController()
    {
        // Activated leads to Steam from Idle and from Shake alike. Steam has no way back when the
        // flag clears, only on to Grabbed, and Grabbed has no way out. Shake follows its flag both
        // ways.
        var asset = new AnimatorControllerAsset("Canister");
        foreach (string name in new[] { "Shake", "Activated", "Grab" })
            asset.AddBool(name);
        var layer = asset.AddLayer(RunnerAnimatorControllers.LayerName);
        layer.AddState("Idle", 1f);
        layer.AddState("Shake", 0.25f);
        layer.AddState("Steam", 1f);
        layer.AddState("Grabbed", 1f, loop: false);
        layer.DefaultState = "Idle";
        layer.AddAnyStateTransition("Grabbed").When("Grab", AnimatorConditionMode.If);
        layer.AddTransition("Idle", "Steam").When("Activated", AnimatorConditionMode.If);
        layer.AddTransition("Idle", "Shake").When("Shake", AnimatorConditionMode.If);
        layer.AddTransition("Shake", "Idle").When("Shake", AnimatorConditionMode.IfNot);
        layer.AddTransition("Shake", "Steam").When("Activated", AnimatorConditionMode.If);
        return asset;
    }

    /// <summary>Reading (a four-second loop) and caught.</summary>
    public static AnimatorControllerAsset StudentController()
    {
        // Unlike the canister's Grabbed, Caught can be undone: clearing the flag returns the
        // student to Reading.
        var asset = new AnimatorControllerAsset("Student");
        asset.AddBool("Caught");
        var layer = asset.AddLayer(RunnerAnimatorControllers.LayerName);
        layer.AddState("Reading", 4f);
        layer.AddState("Caught", 1f, loop: false);
        layer.DefaultState = "Reading";
        layer.AddAnyStateTransition("Caught").When("Caught", AnimatorConditionMode.If);
        layer.AddTransition("Caught", "Reading").When("Caught", AnimatorConditionMode.IfNot);
        return asset;
    }

    /// <summary>
    /// The coin hangs at the height of its line, with no floor offset. Trigger, body and HWCoin sit
    /// together on the child, while the root carries only the spawnable.
    /// </summary>
    private static SceneObject BuildCoin()
    {
        var root = new SceneObject("HW_Coin") { Layer = GameLayers.Trigger };
        root.AddComponent<SimpleObjectSpawnable>().OwnItemType = ItemType.Coin;
        var coin = LaneRunnerCharacters.Child(root.Transform, "Coin", Vector3.Zero);
        coin.Layer = GameLayers.Trigger;
        var body = coin.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var trigger = coin.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        // Wider than the 0.3 model, so a coin can be touched from 0.15 beyond its edge.
        trigger.Radius = 0.45f;
        // The cylinder's axis is upright, so the quarter turn about X stands the coin on its edge
        // with its face along the depth axis.
        LaneRunnerCharacters.Shape(coin.Transform, "Model", SharedMeshes.Cylinder(0.3f, 0.06f, 24), StealthPalette.Flat("Coin", TrackPalette.Coins),
            Vector3.Zero, Vector3.One).Transform.LocalRotation = Quaternion.Euler(90f, 0f, 0f);
        var sparkle = LaneRunnerCharacters.Child(coin.Transform, "Sparkle", Vector3.Zero).AddComponent<ParticleSystem>();
        sparkle.PlayOnSetUp = false;
        sparkle.Looping = false;
        sparkle.Duration = 0.3f;
        sparkle.StartColor = StealthPalette.LampGlow;
        sparkle.StartSpeed = 2f;
        sparkle.StartLifetime = 0.3f;
        sparkle.EmissionRate = 40f;
        coin.AddComponent<HWCoin>().Collider = trigger;
        return root;
    }

    // A loop rather than a query over the pairs, whose code the runtime would compile when the template is first made.
    private static HWPunchableCoinBox.ShakeParameter[] ShakeParametersOf((float Time, float Delay)[] shakes)
    {
        // Keeps length and order, because position stands for the shake state: the third pair
        // (0.25, 0.4) becomes element 2, for clicked.
        var parameters = new HWPunchableCoinBox.ShakeParameter[shakes.Length];
        for (int i = 0; i < shakes.Length; i++)
            parameters[i] = new HWPunchableCoinBox.ShakeParameter { ShakeTime = shakes[i].Time, DelayBetweenShake = shakes[i].Delay };
        return parameters;
    }
}
