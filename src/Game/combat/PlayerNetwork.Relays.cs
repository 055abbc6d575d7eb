using Brakmoor.NetworkService.Protocol;

namespace Brakmoor.Game;

// Weapon actions are replayed, not synchronised: the owner sends one call per action and every
// other copy runs it on its third-person weapon. None is buffered; a late joiner does not need them.
public sealed partial class PlayerNetwork
{
    /// <summary>One first-person shot; the other devices fire the third-person weapon once.</summary>
    public void FireSingleRemote() => view.RPC(nameof(FireRemoteRPC), RpcTarget.Others);

    [RemoteCall]
    public void FireRemoteRPC() => playerWeapons?.FireRemote();

    /// <summary>The bomb plant started; this reaches the sender too, whose own weapon plays it.</summary>
    public void FireSingleRemoteC4Fire() => view.RPC(nameof(FireRemoteRPCC4Fire), RpcTarget.All);

    [RemoteCall]
    public void FireRemoteRPCC4Fire() => playerWeapons?.FireRemoteC4();

    /// <summary>The bomb plant stopped.</summary>
    public void FireSingleRemoteC4Idle() => view.RPC(nameof(FireRemoteRPCC4Idle), RpcTarget.Others);

    [RemoteCall]
    public void FireRemoteRPCC4Idle() => playerWeapons?.IdleRemoteC4();

    /// <summary>The first-person weapon reloads.</summary>
    public void DoReload() => view.RPC(nameof(DoReloadRemote), RpcTarget.Others);

    [RemoteCall]
    public void DoReloadRemote()
    {
        var weapon = playerWeapons?.currentSelectedWeapon;
        if (weapon) weapon!.ReloadNetworkSync();
    }
}
