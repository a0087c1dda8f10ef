/*
 * Checks delivery of messages by method name: which methods match, which objects are reached, and
 * what is logged when nobody answers or a receiver throws. The nested behaviours record what they
 * get, and the tests send through SendMessage, BroadcastMessage or SendMessageUpwards and compare
 * those records with the host's log. A last test measures that repeated sends allocate nothing.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Platform;

namespace Zeph.Engine.Tests.Core;

public sealed class MessageTests
{
    private sealed class Receiver : Behaviour
    {
        public readonly List<string> Got = [];

        public void OnPing() => Got.Add("ping");

        public void OnValue(int value) => Got.Add("int " + value);

        public void OnText(string text) => Got.Add("text " + text);

        /// <summary>
        /// Private on purpose of the test data: delivery must find methods that are not public as
        /// well.
        /// </summary>
        private void OnSecret() => Got.Add("secret");

        public void OnBoom() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Keeps plain numbers in place of a list of strings, so that the receiver itself allocates
    /// nothing while allocation is measured.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int Pings;
        public int Sum;

        public void OnPing() => Pings++;

        public void OnValue(int value) => Sum += value;

        public void OnText(string text) => Sum += text.Length;
    }

    private sealed class OtherReceiver : Behaviour
    {
        public readonly List<string> Got = [];

        public void OnPing() => Got.Add("other ping");
    }

    /// <summary>
    /// Message name, argument and expected record. An argument sent to a method without parameters
    /// is dropped, so OnPing with 5 still gives ping. A null reaches the string parameter as null
    /// and adds nothing to the text.
    /// </summary>
    public static TheoryData<string, object?, string> DeliveryCases => new()
    {
        { "OnPing", null, "ping" },
        { "OnPing", 5, "ping" },
        { "OnValue", 5, "int 5" },
        { "OnText", "hi", "text hi" },
        { "OnText", null, "text " },
        { "OnSecret", null, "secret" },
    };

    [Theory]
    [MemberData(nameof(DeliveryCases))]
    public void SendMessageCallsMatchingMethodsOnEveryBehaviourEnabledOrNot(string name, object? arg, string expected)
    {
        using var host = Hosts.Empty();
        var obj = new SceneObject("Target");
        var receiver = obj.AddComponent<Receiver>();
        var disabled = obj.AddComponent<Receiver>();
        // Disabling the component does not stop messages; only an inactive object does, as a later
        // test shows.
        disabled.Enabled = false;

        obj.SendMessage(name, arg);

        Assert.Equal([expected], receiver.Got);
        Assert.Equal([expected], disabled.Got);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void WrongArgumentTypeOrUnknownNameMeansNoReceiver()
    {
        using var host = Hosts.Empty();
        var obj = new SceneObject("Target");
        var receiver = obj.AddComponent<Receiver>();

        // An argument of the wrong type counts as no match, so it logs the same error as an
        // unknown name. The third send opts out of that error, which leaves two entries.
        obj.SendMessage("OnValue", "not a number");
        obj.SendMessage("Nothing");
        obj.SendMessage("Nothing", SendMessageOptions.DontRequireReceiver);

        Assert.Empty(receiver.Got);
        Assert.Equal(["SendMessage OnValue has no receiver!", "SendMessage Nothing has no receiver!"],
            host.Log.Errors.Select(e => e.Text));
    }

    [Fact]
    public void InactiveObjectGetsNothing()
    {
        using var host = Hosts.Empty();
        var obj = new SceneObject("Target");
        var receiver = obj.AddComponent<Receiver>();
        // Deactivated after the component was added, so the receiver has been set up and is
        // skipped only because its object is inactive.
        obj.SetActive(false);
        obj.SendMessage("OnPing", SendMessageOptions.DontRequireReceiver);
        Assert.Empty(receiver.Got);
    }

    [Fact]
    public void BroadcastReachesActiveDescendantsInPreOrderAndUpwardsReachesAncestors()
    {
        using var host = Hosts.Empty();
        var order = new List<string>();
        var root = new SceneObject("Root");
        var a = new SceneObject("A");
        a.Transform.SetParent(root.Transform);
        var a1 = new SceneObject("A1");
        a1.Transform.SetParent(a.Transform);
        var b = new SceneObject("B");
        b.Transform.SetParent(root.Transform);
        var hidden = new SceneObject("Hidden");
        hidden.Transform.SetParent(root.Transform);
        hidden.SetActive(false);
        var receivers = new[] { root, a, a1, b, hidden }.Select(o => (o.Name, o.AddComponent<OtherReceiver>())).ToList();

        root.BroadcastMessage("OnPing");
        // Counts are in the order Root, A, A1, B, Hidden. The inactive object is left out of the
        // broadcast.
        Assert.Equal([1, 1, 1, 1, 0], receivers.Select(r => r.Item2.Got.Count));

        // Starts with A1 itself and climbs through A to Root, raising those three to 2. The
        // sibling branch B stays at 1.
        a1.SendMessageUpwards("OnPing");
        Assert.Equal([2, 2, 2, 1, 0], receivers.Select(r => r.Item2.Got.Count));
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void ThrowingReceiverIsLoggedAndTheNextOneStillGetsTheMessage()
    {
        using var host = Hosts.Empty();
        var obj = new SceneObject("Target");
        obj.AddComponent<Receiver>();
        var second = obj.AddComponent<Receiver>();
        second.Got.Clear();
        obj.SendMessage("OnBoom");
        obj.SendMessage("OnPing");

        // Both receivers throw on OnBoom, so two entries prove that the first exception did not
        // end the delivery.
        Assert.Equal(2, host.Log.Entries.Count(e => e.Level == LogLevel.Exception));
        string logged = host.Log.Entries.First(e => e.Level == LogLevel.Exception).Text;
        Assert.Contains("Receiver.OnBoom threw on 'Target'", logged);
        // The method's own exception, not a reflection wrapper.
        Assert.Contains("InvalidOperationException: boom", logged);
        Assert.DoesNotContain("TargetInvocationException", logged);
        Assert.Equal(["ping"], second.Got);
    }

    [Fact]
    public void RepeatedDeliveriesAllocateNothing()
    {
        using var host = Hosts.Empty();
        var obj = new SceneObject("Target");
        var counter = obj.AddComponent<Counter>();
        // Boxed once outside the measured code; passing a plain int would box it on each send and
        // count as an allocation.
        object five = 5;

        long allocated = AllocationProbe.SteadyBytes(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                obj.SendMessage("OnPing");
                obj.SendMessage("OnValue", five);
                obj.SendMessage("OnText", "abc");
            }
        });

        Assert.Equal(0, allocated);
        Assert.Equal(400, counter.Pings);
        // One round adds 5 from OnValue and 3 from the length of abc, so 400 rounds give 3200. The
        // 400 comes from the measured action, with its 100 rounds, being run four times.
        Assert.Equal(400 * 8, counter.Sum);
    }
}
