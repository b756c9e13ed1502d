using Velmora.Engine.Scenes;
using Velmora.Platform;
using Velmora.Platform.Ads;

namespace Velmora.Ads;

/// <summary>Starts the placement network with the game id of the running platform.</summary>
public sealed class AdsInitializer : Behaviour
{
    public string _androidGameId = BuildSettings.AndroidGameId;

    public string _iOsGameId = BuildSettings.IosGameId;

    public string _gameId = "";

    public override void OnCreate() => InitializeAds();

    public void InitializeAds()
    {
        _gameId = DevicePlatform.IsIPhonePlayer ? _iOsGameId : _androidGameId;
        Game.Services.Get<IPlacementAds>().Initialize(_gameId);
    }
}
