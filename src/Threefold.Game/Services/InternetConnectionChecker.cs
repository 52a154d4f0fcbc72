using Threefold.Engine.Scenes;
using Threefold.Engine.Services;
using Threefold.Game.Play;

namespace Threefold.Game.Services;

/// <summary>Every frame: tells the level controller whether the network is reachable, and shows the alert while it is not.</summary>
public sealed class InternetConnectionChecker : Component
{
    public GameObject? connectionAlert;

    private IReachability _reachability = null!;

    protected override void Awake() => _reachability = Host.Services.Get<IReachability>();

    protected override void Update() => CheckNetConnection();

    private void CheckNetConnection()
    {
        if (GameManager.Instance is not { } gm) return;
        var online = _reachability.Reachability != NetworkReachability.NotReachable;
        gm.isNetConnected = online;
        if (connectionAlert is not null && connectionAlert.ActiveSelf == online) connectionAlert.SetActive(!online);
    }
}
