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

    public gameplay Garage = null!;
    public Label Message = null!;
    public GameObject WatchButton = null!;

    private bool _waiting;
    private bool _wasOpen;

    /// <summary>Whether a video was asked for and has not closed yet.</summary>
    public bool Waiting => _waiting;

    // Each opening of the pop-up starts with the offer (before the frame is drawn).
    protected override void Update()
    {
        bool open = Garage.popup.Enabled;
        if (open && !_wasOpen && !_waiting)
        {
            Offer();
        }
        _wasOpen = open;
    }

    public void Watch()
    {
        if (_waiting)
        {
            return;
        }
        if (Allads.instance is not { } ads || !Runtime.Ads.IsRewardedVideoReady)
        {
            Debug.Log("Rewarded video: none ready");
            Outcome(false);
            return;
        }
        _waiting = true;
        WatchButton.SetActive(false);
        Message.Text = "The video is playing...";
        ads.ShowRewardedVideoFor(Outcome);
    }

    private void Outcome(bool completed)
    {
        _waiting = false;
        WatchButton.SetActive(false);
        Message.Text = completed ? Watched : NotWatched;
        if (completed)
        {
            Garage.ifVideoWatched();
        }
        else
        {
            Garage.ifVideoNotWatched();
        }
    }

    private void Offer()
    {
        Message.Text = OfferText;
        WatchButton.SetActive(true);
    }
}
