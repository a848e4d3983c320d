/*
 * Checks that the desktop share bridge turns an Android-style send intent into a clipboard copy
 * with a notice, and records each intent it is given. xUnit builds a new instance for every test,
 * so the clipboard and the log start empty each time and the counts below hold only that test's
 * calls.
 */
using Glimvector.Engine.Platform;

namespace Glimvector.Engine.Tests.Platform;

public sealed class ShareBridgeTests
{
    private const string Body = "PLAY THIS AWESOME GAME. GET IT ON THE PLAYSTORE AT LINK https://store.example/details?id=a.b";

    private readonly MemoryClipboard _clipboard = new();
    private readonly DebugLog _log = new();

    /// <summary>
    /// Builds a new intent on each call, so a test can alter one without touching the next.
    /// </summary>
    private static AndroidIntent SendIntent() => new AndroidIntent()
        .SetAction(AndroidIntent.ACTION_SEND)
        .SetType("text/plain")
        .PutExtra(AndroidIntent.EXTRA_SUBJECT, "Glimvector")
        .PutExtra(AndroidIntent.EXTRA_TEXT, Body);

    [Fact]
    public void ConstantsCarryTheAndroidNames()
    {
        // Compared with literals because the strings are Android's own and must match exactly.
        Assert.Equal("android.intent.action.SEND", AndroidIntent.ACTION_SEND);
        Assert.Equal("android.intent.extra.SUBJECT", AndroidIntent.EXTRA_SUBJECT);
        Assert.Equal("android.intent.extra.TEXT", AndroidIntent.EXTRA_TEXT);
    }

    [Fact]
    public void SendPutsTheTextOnTheClipboardAndLeavesANotice()
    {
        var notices = new List<string>();
        var share = new DesktopShareBridge(_clipboard, _log, notices.Add);

        share.StartActivity(SendIntent());

        Assert.Equal(Body, _clipboard.GetText());
        Assert.Equal("Invitation copied", share.LastNotice);
        Assert.Equal(["Invitation copied"], notices);
        AndroidIntent sent = Assert.Single(share.Intents);
        Assert.Equal(("android.intent.action.SEND", "text/plain"), (sent.Action, sent.Type));
        Assert.Equal(2, sent.Extras.Count);
        Assert.Equal("Glimvector", sent.GetStringExtra(AndroidIntent.EXTRA_SUBJECT));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void EachStartIsRecordedAsItWasStarted()
    {
        var share = new DesktopShareBridge(_clipboard, _log);
        AndroidIntent intent = SendIntent();

        share.StartActivity(intent);
        // Alters the intent after it was started; the first record must still show the old body,
        // so the bridge has to keep a copy and not the reference.
        intent.PutExtra(AndroidIntent.EXTRA_TEXT, "changed afterwards");
        share.StartActivity(SendIntent());

        Assert.Equal(2, share.Intents.Count);
        Assert.All(share.Intents, sent => Assert.Equal(Body, sent.GetStringExtra(AndroidIntent.EXTRA_TEXT)));
        Assert.Equal([Body, Body], _clipboard.Writes);
    }

    /// <summary>
    /// Each case lacks one of the two things a copy needs: the first has text but another action,
    /// the second sends but carries no text.
    /// </summary>
    [Theory]
    [InlineData("android.intent.action.VIEW", true)]
    [InlineData(AndroidIntent.ACTION_SEND, false)]
    public void OtherIntentsLeaveTheClipboardAloneAndSaySo(string action, bool withText)
    {
        var share = new DesktopShareBridge(_clipboard, _log);
        var intent = new AndroidIntent().SetAction(action);
        if (withText)
        {
            intent.PutExtra(AndroidIntent.EXTRA_TEXT, "x");
        }

        share.StartActivity(intent);

        Assert.Empty(_clipboard.Writes);
        Assert.Null(share.LastNotice);
        // An intent that is not acted on is still recorded.
        Assert.Single(share.Intents);
        Assert.StartsWith("share: ", Assert.Single(_log.Lines), StringComparison.Ordinal);
    }
}
