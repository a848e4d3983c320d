using Glimvector.Engine;
using Glimvector.Engine.UI;
using Glimvector.Game.Promo;

namespace Glimvector.Game.Frontend;

/// <summary>
/// The garage's video pop-up as wired: its watch button asks the ad facade for a rewarded video and hands the
/// outcome to the garage's own handlers. With no video ready (always so without an ad network) it counts as not
/// watched at once. The pop-up then says what came of it; closing it stays the garage's <c>popupok</c>.
/// </summary>
public sealed class RewardedVideoOffer : Behaviour
{
    public const string OfferText = "Watch a short video to the end and this vehicle is yours, without spending score.";
    public const string Watched = "Thanks for watching! The vehicle is yours.";
    public const string NotWatched = "The video did not play to the end, so the vehicle stays locked.";

    public gameplay garage = null!;
    public Label message = null!;
    public GameObject watchButton = null!;

    private bool waiting;
    private bool wasOpen;

    /// <summary>Whether a video was asked for and has not closed yet.</summary>
    public bool Waiting => waiting;

    // Each opening of the pop-up starts with the offer (before the frame is drawn).
    protected override void Update()
    {
        bool open = garage.popup.Enabled;
        if (open && !wasOpen && !waiting)
        {
            Offer();
        }
        wasOpen = open;
    }

    public void watch()
    {
        if (waiting)
        {
            return;
        }
        if (Allads.instance is not { } ads || !Runtime.Ads.IsRewardedVideoReady)
        {
            Debug.Log("Rewarded video: none ready");
            Outcome(false);
            return;
        }
        waiting = true;
        watchButton.SetActive(false);
        message.Text = "The video is playing...";
        ads.ShowRewardedVideoFor(Outcome);
    }

    private void Outcome(bool completed)
    {
        waiting = false;
        watchButton.SetActive(false);
        message.Text = completed ? Watched : NotWatched;
        if (completed)
        {
            garage.ifVideoWatched();
        }
        else
        {
            garage.ifVideoNotWatched();
        }
    }

    private void Offer()
    {
        message.Text = OfferText;
        watchButton.SetActive(true);
    }
}
