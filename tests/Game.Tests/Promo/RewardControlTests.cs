/*
 * Checks two advertising components by the requests they leave in the host's ad service. `ShowAd`
 * on `watchvideo` is expected to complete the level whatever zone it gets, and `mainmenuad` to
 * turn each call into one interstitial request. Both tests count the requests already made and
 * skip them, so only those caused by the calls under test are compared.
 */
using Glimvector.Engine.Platform;
using Glimvector.Game.Level;
using Glimvector.Game.Promo;
using Glimvector.Game.Tests.Level;

namespace Glimvector.Game.Tests.Promo;

public class RewardControlTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("rewardedVideo")]
    public void The_reward_controls_pass_the_level_at_once_whatever_the_zone(string? zone)
    {
        var s = LevelScene.Start(LevelScene.Seen(5));
        s.StandInScenes();
        s.StartPlay();
        var reward = s.Gm.GetComponent<watchvideo>()!;
        int ads = s.Host.Ads.Requests.Count;
        reward.ShowAd(zone);
        // Started from `Seen(5)`, a passed level must leave 6 in the store; the only new ad
        // request is the one that hides the banners.
        Assert.Equal(6, s.Host.Runtime.Store.GetInt(SavedKeys.Level));
        Assert.Equal([new AdRequest(AdRequestKind.HideBanners, "")], s.Host.Ads.Requests.Skip(ads));
        Assert.Equal(GameManager.LevelSelectScene, s.SceneAfterLoad());
    }

    [Fact]
    public void Each_menu_ad_control_makes_one_request_of_its_network_each_press()
    {
        var s = LevelScene.Start(LevelScene.Seen(0));
        var menu = s.Gm.GameObject.AddComponent<mainmenuad>();
        int before = s.Host.Ads.Requests.Count;
        menu.Vendorcall();
        menu.ADmobCall();
        menu.FbIntcall();
        menu.FbIntcall();
        // Any request that is not an interstitial appears here under the name of its kind, so a
        // wrong kind fails the comparison as surely as a wrong network.
        Assert.Equal(
            [AdNetworks.Vendor, AdNetworks.Admob, AdNetworks.Facebook, AdNetworks.Facebook],
            s.Host.Ads.Requests.Skip(before).Select(r => r.Kind == AdRequestKind.ShowInterstitial ? r.Argument : r.Kind.ToString()));
    }
}
