using Glimvector.Engine;
using Glimvector.Engine.Platform;

namespace Glimvector.Game.Promo;

#pragma warning disable CS8981 // The game's given class name is all lower case.

/// <summary>
/// A screen's share control: each press hands the invitation (the game's title as subject, a line with its
/// store page as text) to the system's send action. The game learns nothing of what becomes of it.
/// </summary>
public sealed class sharetext : Behaviour
{
    public const string Invitation = "PLAY THIS AWESOME GAME. GET IT ON THE PLAYSTORE AT LINK ";

    private readonly string subject = Constids.GAME_FULLNAME;
    private readonly string body = Invitation + Constids.StorePage;

    public void shareText()
    {
        var intent = new AndroidIntent();
        intent.SetAction(AndroidIntent.ACTION_SEND);
        intent.SetType("text/plain");
        intent.PutExtra(AndroidIntent.EXTRA_SUBJECT, subject);
        intent.PutExtra(AndroidIntent.EXTRA_TEXT, body);
        Runtime.Services.Share.StartActivity(intent);
    }
}
