/*
 * Checks that a NetStream gives back the values written to it in order, converted to the requested
 * type, and that a read of the wrong type still uses up its value.
 */
namespace Brakmoor.Platform.Tests.Networking;

public class NetStreamTests
{
    [Fact]
    public void TypedReadsTakeTheWireValuesInOrderAndConsumeAMismatch()
    {
        var writer = new NetStream(true);
        writer.SendNext(new Vector3(1, 2, 3));
        writer.SendNext(Quaternion.Euler(0, 90, 0));
        writer.SendNext(7);
        writer.SendNext("seven");
        writer.SendNext(true);
        var reader = new NetStream(false, writer.ToArray());

        Assert.True(reader.TryReceiveNext<Vector3>(out var v));
        Assert.Equal(new Vector3(1, 2, 3), v);
        Assert.True(reader.TryReceiveNext<Quaternion>(out var q));
        Assert.True(Quaternion.Angle(Quaternion.Euler(0, 90, 0), q) < 0.01f);
        Assert.False(reader.TryReceiveNext<Vector3>(out _), "an int is no vector");
        // The failed vector read used up the 7, so this one meets "seven", returns the fallback
        // and uses that up too. The bool is therefore next.
        Assert.Equal(-1, reader.ReceiveNext(-1));
        Assert.True(reader.TryReceiveNext<bool>(out var b) && b);
        Assert.False(reader.TryReceiveNext<bool>(out _), "the packet is over");

        // A reused stream starts over with the next packet.
        reader.Reset([new NetworkService.Protocol.NetVector3(4, 5, 6)]);
        Assert.Equal(new Vector3(4, 5, 6), reader.ReceiveNext<Vector3>());
    }
}
