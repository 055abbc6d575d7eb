/*
 * Checks how a call sent by name through NetworkView.RPC reaches the RemoteCall methods of
 * behaviours on the same SceneObject. Each test enters a test device, puts a view and its
 * receivers on a fresh object and sends with RpcTarget.All. Results are read straight after the
 * send, with no frame run between, so the local delivery has to happen inside RPC itself.
 * Receivers record what reached them, and the device's log tells why a call was dropped or what
 * was thrown.
 */
using Brakmoor.NetworkService.Protocol;
using Brakmoor.Platform.Tests.Core;

namespace Brakmoor.Platform.Tests.Networking;

/// <summary>
/// What a remote call's receiver gets: arguments fitted to the parameters, or no call at all when they do not fit,
/// and an exception of one receiver logged without stopping the others.
/// </summary>
public class RemoteCallTests
{
    private sealed class Receiver : Behaviour
    {
        public readonly List<string> Calls = new();

        /// <summary>
        /// Senders pass five values for these six parameters; info is filled in on delivery. An
        /// empty xs still leaves its separators, which is why one expected text has two spaces
        /// before the 7.
        /// </summary>
        [RemoteCall]
        private void Take(int n, float f, string? s, int[] xs, long? maybe, NetMessageInfo info)
            => Calls.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{n} {f} {s ?? "null"} {string.Join(",", xs)} {maybe?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "null"} {info.View is not null}"));

        [RemoteCall]
        public void Ping() => Calls.Add("ping");

        [RemoteCall]
        public void Boom() => throw new InvalidOperationException("boom");
    }

    private sealed class Second : Behaviour
    {
        public int Booms;

        [RemoteCall]
        public void Boom() => Booms++;
    }

    /// <summary>
    /// A null second value means the call must be dropped. The accepted rows include conversions,
    /// such as 3L to int and 2.0 to float. The dropped ones are a long too big for int, text for a
    /// number, null for a plain int, a wrong array element, one argument too few and one too many.
    /// </summary>
    public static TheoryData<object?[], string?> Arguments => new()
    {
        { [3, 1.5f, "a", new object?[] { 1, 2 }, null], "3 1.5 a 1,2 null True" },
        { [3L, 2.0, null, Array.Empty<object?>(), 7L], "3 2 null  7 True" },
        { [long.MaxValue, 1f, "a", Array.Empty<object?>(), null], null },
        { ["3", 1f, "a", Array.Empty<object?>(), null], null },
        { [null, 1f, "a", Array.Empty<object?>(), null], null },
        { [3, 1f, "a", new object?[] { 1, "two" }, null], null },
        { [3, 1f, "a", Array.Empty<object?>()], null },
        { [3, 1f, "a", Array.Empty<object?>(), null, 9], null },
    };

    [Theory]
    [MemberData(nameof(Arguments))]
    public void ArgumentsAreFittedOrTheCallIsDropped(object?[] args, string? expected)
    {
        var (_, d) = TestDevices.One();
        using var scope = d.Enter();
        var go = new SceneObject("r");
        var view = go.AddComponent<NetworkView>();
        var r = go.AddComponent<Receiver>();
        view.RPC("Take", RpcTarget.All, args);
        if (expected is null)
        {
            Assert.Empty(r.Calls);
            Assert.True(d.LogContains("dropped: arguments do not match"));
        }
        else Assert.Equal(new[] { expected }, r.Calls);
    }

    [Fact]
    public void AThrowingReceiverIsLoggedAndTheNextStillRuns()
    {
        var (_, d) = TestDevices.One();
        using var scope = d.Enter();
        var go = new SceneObject("r");
        var view = go.AddComponent<NetworkView>();
        var r = go.AddComponent<Receiver>();
        // Booms reaching 1 shows the exception thrown in Receiver.Boom did not end the delivery.
        var second = go.AddComponent<Second>();
        view.RPC("Boom", RpcTarget.All);
        view.RPC("Ping", RpcTarget.All);
        Assert.Equal(1, second.Booms);
        Assert.Equal(new[] { "ping" }, r.Calls);
        Assert.True(d.LogContains("boom"));
    }

    [Fact]
    public void CallNamesNoMethodHasLeaveNothingBehind()
    {
        // Names come from peers: one member making up a name per call must not grow what every device keeps.
        var (_, d) = TestDevices.One();
        using var scope = d.Enter();
        var go = new SceneObject("r");
        var view = go.AddComponent<NetworkView>();
        var r = go.AddComponent<Receiver>();
        // Looked up by name through reflection, so renaming the RemoteMethods type or its Cache
        // field breaks this test at run time, not at compile time.
        var cache = (System.Collections.ICollection)typeof(NetworkView).Assembly.GetType("Brakmoor.Platform.RemoteMethods")!
            .GetField("Cache", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.GetValue(null)!;
        // A valid call comes before the count, so entries it causes are not mistaken for growth
        // from the made-up names.
        view.RPC("Ping", RpcTarget.All);
        var before = cache.Count;
        for (var i = 0; i < 2000; i++) view.RPC("Made" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), RpcTarget.All);
        view.RPC("Ping", RpcTarget.All);
        Assert.Equal(new[] { "ping", "ping" }, r.Calls);
        // Other tests running beside this one add entries for the types they call on, a few at most.
        Assert.InRange(cache.Count - before, 0, 100);
    }
}
