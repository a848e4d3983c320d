using System.Diagnostics;
using Glimvector.Engine;
using Glimvector.Engine.Hosting;
using Glimvector.Engine.Platform;
using Glimvector.Game.Frontend;
using Glimvector.Game.Promo;
using Glimvector.Game.Tests.Frontend;

namespace Glimvector.Game.Tests.Promo;

/// <summary>The game headless with a feed address, the front end as a returning player meets it later in a run.</summary>
internal sealed class PromoRun
{
    private PromoRun(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public CrossPromo Loader => CrossPromo.ins!;

    /// <summary>The live slots of the scenes loaded now.</summary>
    public IEnumerable<CrossPromotionAd> Slots => Runtime.Components.OfType<CrossPromotionAd>().Where(s => !s.IsDestroyed);

    public IEnumerable<CrossPromotionAd> Shown => Slots.Where(s => s.IsShown);

    /// <param name="web">A real client to ask instead of the canned answers.</param>
    public static PromoRun Start(string? feed, IWebRequests? web = null)
    {
        var run = new PromoRun(GameHost.Create(Front.Consented()));
        LogoPresetation.firstLaunch = false;
        vidmngr.vid = false;
        run.Runtime.Settings.RunPromoFeed = feed;
        run.Host.Web.PassThrough = web;
        return run;
    }

    /// <summary>Loads the scene (the first one at once) and runs until nothing of the promotion is on its way.</summary>
    public void Enter(string scene)
    {
        if (Runtime.Scenes.Active is null)
        {
            Host.Load(scene);
        }
        else
        {
            Runtime.Scenes.LoadScene(scene);
            // The load takes effect at the frame's end.
            Host.Frame();
        }
        Host.Frame();
        Settle();
    }

    /// <summary>Frames until no feed or picture is on its way (real answers take real time).</summary>
    public void Settle()
    {
        var clock = Stopwatch.StartNew();
        while (CrossPromo.ins is { IsFetching: true } || Slots.Any(s => s.IsLoading))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "the promotion's requests never came back");
            Thread.Sleep(1);
            Host.Frame();
        }
        Host.Frame();
    }

    public List<string> Lines(string part)
    {
        Runtime.Log.Flush();
        return [.. Host.LogLines.Where(l => l.Contains(part, StringComparison.Ordinal))];
    }
}
