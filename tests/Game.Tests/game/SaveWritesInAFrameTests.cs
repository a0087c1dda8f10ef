/*
 * Checks when a game save reaches the disk, and what reads of it answer before then. Start adds an
 * InFrame behaviour to a headless host; a test puts an action in its Next, steps the host so the
 * action runs inside a frame, then compares the save file with a fresh serialization of the live
 * record. SerializerBuilding sets a static flag on XmlSaveFile that makes saves in a frame wait.
 * The first access to GameData.Instance creates the record and saves it, so it matters whether a
 * test makes that access inside or outside a frame.
 */
using Zeph.Engine.Core;
using Zeph.Game.Assets;
using Zeph.Game.Runner;

namespace Zeph.Game.Tests;

/// <summary>
/// A save made in a frame writes its bytes on a worker and the frame ends with the file in place; one made while a
/// worker still builds its serializer (marked here as the warm-up marks it) is kept and written later. Every read and
/// existence check of the file meanwhile answers as after the write.
/// </summary>
public sealed class SaveWritesInAFrameTests
{
    private sealed class InFrame : Behaviour
    {
        public Action? Next;

        protected override void FrameStep()
        {
            // Next is cleared before the call, so an action runs in one frame only, even under
            // Step(3), and an action that throws is not run again.
            var next = Next;
            Next = null;
            next?.Invoke();
        }
    }

    /// <summary>Marks the save serializer as still being built by a worker, until disposed.</summary>
    private sealed class SerializerBuilding : IDisposable
    {
        public SerializerBuilding() => XmlSaveFile.SetBuilding<GameData>(true);

        /// <summary>
        /// The flag is static, so it has to be cleared here or it would outlive the test. In the
        /// tests this object is declared after the host and so is disposed before it.
        /// </summary>
        public void Dispose() => XmlSaveFile.SetBuilding<GameData>(false);
    }

    /// <summary>
    /// Steps once with Next still null, so the behaviour is already running when a test hands it an
    /// action. GameData is not touched here, which leaves the place of the first save to the
    /// caller.
    /// </summary>
    private static (SaveDataHost Save, InFrame Frame) Start()
    {
        var save = SaveDataHost.Start();
        var frame = new SceneObject("InFrame").AddComponent<InFrame>();
        save.Host.Step();
        return (save, frame);
    }

    [Fact]
    public void TheFirstLaunchSaveIsWrittenAtTheEndOfTheFirstFrameThatFindsTheSerializerBuilt()
    {
        var (save, frame) = Start();
        using var host = save;
        using var building = new SerializerBuilding();
        GameData? data = null;
        frame.Next = () => data = GameData.Instance;
        // The action runs in the first of these three frames; the other two show that the save
        // stays kept for as long as the flag is set.
        save.Host.Step(3);
        Assert.False(File.Exists(save.SavePath));
        Assert.Equal(1, data!.CurrentPlayerData.LaunchCount);

        XmlSaveFile.SetBuilding<GameData>(false);
        // Looks from inside the very frame that writes the kept save: the file is still missing
        // during the behaviour's step, so the write must come later in the same Step.
        frame.Next = () => Assert.False(File.Exists(save.SavePath));
        save.Host.Step();

        Assert.Equal(XmlSaveFile.Serialize(data!), File.ReadAllBytes(save.SavePath));
        Assert.Contains("Pemba : GameData Save", save.Infos());
        save.Host.AssertNoErrors();
    }

    [Fact]
    public void AReadOrCheckMeanwhileWritesTheKeptSaveFirstAndALaterSaveReplacesIt()
    {
        var (save, frame) = Start();
        using var host = save;
        using var building = new SerializerBuilding();
        GameData? read = null;
        bool existed = false;
        frame.Next = () =>
        {
            // This first access keeps a save with launch count 1 and no coins. The Save below
            // replaces it, so the read must give launch count 1 together with 7 coins.
            _ = GameData.Instance;
            GameData.Instance.AddCoins(7, addToRunData: false);
            GameData.Save();
            // Exists comes before Read, so it has to bring out the kept save by itself, while the
            // flag is still set.
            existed = XmlSaveFile.Exists(save.SavePath);
            read = XmlSaveFile.Read<GameData>(save.SavePath, "test");
        };
        save.Host.Step();

        Assert.True(existed);
        Assert.Equal((1, 7), (read!.CurrentPlayerData.LaunchCount, read.CurrentPlayerData.Coins));
        Assert.Equal(XmlSaveFile.Serialize(GameData.Instance), File.ReadAllBytes(save.SavePath));

        // Nothing is left to write over it later.
        File.Delete(save.SavePath);
        save.Host.Step(2);
        Assert.False(File.Exists(save.SavePath));
        save.Host.AssertNoErrors();
    }

    [Fact]
    public void ASaveStillKeptWhenTheEngineStopsIsWrittenThen()
    {
        var (save, frame) = Start();
        using var host = save;
        using var building = new SerializerBuilding();
        frame.Next = () => _ = GameData.Instance;
        save.Host.Step();
        Assert.False(File.Exists(save.SavePath));
        var data = GameData.Instance;
        // Taken before the restart, because the restart forgets the statics that hold this record.
        byte[] expected = XmlSaveFile.Serialize(data);

        // The flag is still set here, so it is the stop of the engine, not a finished serializer,
        // that makes the write happen.
        save.Restart();

        Assert.Equal(expected, File.ReadAllBytes(save.SavePath));
    }

    [Fact]
    public void OutsideAFrameASaveIsWrittenAtOnceEvenWhileTheSerializerIsBuiltElsewhere()
    {
        var (save, _) = Start();
        using var __ = save;
        using var building = new SerializerBuilding();
        var data = GameData.Instance;

        Assert.Equal(XmlSaveFile.Serialize(data), File.ReadAllBytes(save.SavePath));
    }

    [Fact]
    public void ASaveInAFrameIsOnDiskWhenTheFrameEndsAndAReadInTheFrameSeesIt()
    {
        var (save, frame) = Start();
        using var host = save;
        // Made outside a frame, so the first save is written and logged at once. That is one of
        // the two log entries counted below; the save in the frame must add the other.
        _ = GameData.Instance;
        GameData? read = null;
        bool savedLogged = false;
        frame.Next = () =>
        {
            GameData.Instance.AddCoins(5, addToRunData: false);
            GameData.Save();
            // The read waits for the disk; the write's success is reported by then.
            read = XmlSaveFile.Read<GameData>(save.SavePath, "test");
            savedLogged = save.Infos().Count(static t => t == "Pemba : GameData Save") == 2;
        };
        save.Host.Step();

        Assert.Equal(5, read!.CurrentPlayerData.Coins);
        Assert.True(savedLogged);
        Assert.Equal(XmlSaveFile.Serialize(GameData.Instance), File.ReadAllBytes(save.SavePath));
        save.Host.AssertNoErrors();
    }

    [Fact]
    public void AFailedDiskWriteInAFrameIsLoggedByTheFrameEndAndReportsNoSave()
    {
        var (save, frame) = Start();
        using var host = save;
        var data = GameData.Instance;
        byte[] before = File.ReadAllBytes(save.SavePath);
        // The temporary file cannot be made where a folder stands in its way.
        string blocker = save.SavePath + ".tmp";
        Directory.CreateDirectory(blocker);
        try
        {
            frame.Next = () =>
            {
                data.AddCoins(5, addToRunData: false);
                GameData.Save();
            };
            save.Host.Step();

            Assert.Equal(before, File.ReadAllBytes(save.SavePath));
            // The one entry comes from the first save, made before the folder blocked the way; the
            // failed write must not add a second.
            Assert.Single(save.Infos(), static t => t == "Pemba : GameData Save");
            Assert.Contains(save.Host.Errors(), static e => e.Contains("could not write", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(blocker);
        }
    }

    [Fact]
    public void ASaveIsKeptUntilTheWarmUpHasAlsoRunItsSampleThroughTheSerializer()
    {
        var (save, frame) = Start();
        using var host = save;
        using var sampling = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // Prepare calls this factory on the worker. Blocking inside it holds the warm-up at the
        // point where its sample has not yet gone through the serializer.
        var worker = new Thread(() => XmlSaveFile.Prepare(() =>
        {
            sampling.Set();
            release.Wait();
            return new GameData();
        }));
        worker.Start();
        try
        {
            sampling.Wait();
            frame.Next = () => _ = GameData.Instance;
            save.Host.Step(2);
            Assert.False(File.Exists(save.SavePath));
        }
        finally
        {
            // Released in a finally so that a failed assertion cannot leave the worker waiting.
            // The join makes sure Prepare has ended before the next step, which is then the first
            // frame able to write.
            release.Set();
            worker.Join();
        }
        save.Host.Step();

        Assert.Equal(XmlSaveFile.Serialize(GameData.Instance), File.ReadAllBytes(save.SavePath));
        save.Host.AssertNoErrors();
    }
}
