/*
 * Covers the in-memory platform services that pass wishes between the game and its host: the
 * application service, the clipboard and the network flag. The game's calls only record a request,
 * such as quitting or a new resolution; the host reads it and reports back what really happened by
 * setting the properties.
 */
using Glimvector.Engine.Platform;

namespace Glimvector.Engine.Tests.Platform;

public sealed class ApplicationServiceTests
{
    [Fact]
    public void RecordsRequestsForTheHost()
    {
        var app = new ApplicationService(new RecordingAddressOpener(), new DebugLog());
        Assert.False(app.QuitRequested);
        Assert.True(app.HasBackKey);
        Assert.Contains(app.PlatformName, new[] { "Linux", "Windows", "macOS" });
        Assert.Equal((1280, 720), (app.ScreenWidth, app.ScreenHeight));

        app.OrientationLock = ScreenOrientation.LandscapeLeft;
        app.SetResolution(1920, 1080, fullScreen: true);
        app.Quit();

        Assert.Equal(ScreenOrientation.LandscapeLeft, app.OrientationLock);
        Assert.True(app.FullScreen);
        // A full-screen request leaves the window size alone, so 1280 by 720 is still there to
        // return to. Only a windowed request with a usable size replaces it.
        Assert.Equal((1280, 720), app.WindowSize);
        Assert.True(app.QuitRequested);

        app.SetResolution(1024, 600, fullScreen: false);
        Assert.Equal((false, (1024, 600)), (app.FullScreen, app.WindowSize));
        // A size that cannot be a window keeps the last one.
        app.SetResolution(0, 0, fullScreen: false);
        Assert.Equal((1024, 600), app.WindowSize);

        // The host reports what the window really became.
        app.FullScreen = false;
        app.ScreenWidth = 1920;
        app.ScreenHeight = 1080;
        // Reads through the interface, to show that the values the host sets on the class are the
        // ones the game sees.
        IApplicationService seen = app;
        Assert.Equal((false, 1920, 1080), (seen.FullScreen, seen.ScreenWidth, seen.ScreenHeight));
    }

    [Fact]
    public void ClipboardKeepsTextAndHandsNewTextToTheHostOnce()
    {
        var clipboard = new MemoryClipboard();
        Assert.Equal("", clipboard.GetText());
        Assert.Null(clipboard.TakePending());

        // Two writes before the host looks leave only the newer one pending. Taking it clears it,
        // so the second take gives null, while GetText keeps answering and Writes holds the full
        // history.
        clipboard.SetText("one");
        clipboard.SetText("two");

        Assert.Equal("two", clipboard.GetText());
        Assert.Equal("two", clipboard.TakePending());
        Assert.Null(clipboard.TakePending());
        Assert.Equal(["one", "two"], clipboard.Writes);
    }

    [Fact]
    public void FixedReachabilityIsWhatTheTestSets()
    {
        var network = new FixedReachability(false);
        Assert.False(network.IsReachable);
        network.IsReachable = true;
        Assert.True(((INetworkReachability)network).IsReachable);
    }
}
