/*
 * Checks which addresses the game may hand to the system and in what form.
 * ApplicationService.OpenAddress turns an address into its checked form or refuses it with a log
 * line, then returns the opener's answer. AddressPolicy is also tested directly for its store
 * base, and SystemAddressOpener for its own check and for how it starts a program. Except for the
 * start that is meant to fail, the tests launch nothing, using a recording opener or inspecting
 * the start information.
 */
using Glimvector.Engine.Platform;

namespace Glimvector.Engine.Tests.Platform;

public sealed class AddressTests
{
    /// <summary>
    /// Pairs an address with the exact text the opener must receive, or null for a refusal. Web
    /// addresses come out normalised: lower-case scheme and host, and a slash after a bare host.
    /// Store links become web store pages built from the id or the search text alone, so an extra
    /// referrer parameter is dropped. Search text is decoded and encoded again: a space and a plus
    /// both end as %20, while %26 stays escaped and cannot start a second parameter.
    /// </summary>
    public static TheoryData<string?, string?> Addresses => new()
    {
        { "https://example.com/games?id=1", "https://example.com/games?id=1" },
        { "HTTPS://Example.COM/a", "https://example.com/a" },
        { "http://example.com", "http://example.com/" },
        { "market://details?id=com.torvexa.glimvector", "https://play.google.com/store/apps/details?id=com.torvexa.glimvector" },
        { "market://details?id=com.torvexa.glimvector&referrer=x", "https://play.google.com/store/apps/details?id=com.torvexa.glimvector" },
        { "market://search?q=pub: Torvexa", "https://play.google.com/store/apps/search?q=pub%3A%20Torvexa" },
        { "market://search?q=pub%3A+Torvexa%26more", "https://play.google.com/store/apps/search?q=pub%3A%20Torvexa%26more" },
        { "market://details?id=com.x;rm -rf", null },
        { "market://details", null },
        { "market://search?q=", null },
        { "market://launch?id=com.x", null },
        { "javascript:alert(1)", null },
        { "file:///etc/passwd", null },
        { "data:text/html,<b>hi</b>", null },
        { "ftp://example.com/x", null },
        { "https://exa mple.com/", null },
        { "https://example.com/a b", null },
        { "https://example.com/\nrm -rf /", null },
        { "market://search?q=a\nb", null },
        { " https://example.com/", null },
        { "//example.com/path", null },
        { "example.com", null },
        { "https://", null },
        { "", null },
        { null, null },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void OnlyWebAndStoreAddressesAreOpened(string? address, string? opened)
    {
        var opener = new RecordingAddressOpener();
        var log = new DebugLog();
        var app = new ApplicationService(opener, log);

        bool handed = app.OpenAddress(address!);

        if (opened is null)
        {
            Assert.False(handed);
            Assert.Empty(opener.Opened);
            // Exactly one line even when the address itself holds a line break, so a refused
            // address cannot add lines of its own to the log.
            string line = Assert.Single(log.Lines);
            Assert.StartsWith("open address refused", line, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', line);
        }
        else
        {
            Assert.True(handed);
            Assert.Equal([opened], opener.Opened);
            Assert.Empty(log.Lines);
        }
    }

    /// <summary>
    /// The base is accepted with or without its trailing slash, and both spellings give the same
    /// address with a single slash before "details".
    /// </summary>
    [Theory]
    [InlineData("https://store.example/apps", "https://store.example/apps/details?id=a.b")]
    [InlineData("https://store.example/apps/", "https://store.example/apps/details?id=a.b")]
    public void StoreWebBaseIsSettable(string storeBase, string expected)
    {
        var policy = new AddressPolicy { StoreWebBase = storeBase };

        Assert.Equal(AddressDecision.Allow(expected), policy.Check("market://details?id=a.b"));
    }

    /// <summary>
    /// The setter checks before it stores: a refused value throws and the earlier base stays in
    /// force.
    /// </summary>
    [Theory]
    [InlineData("market://details?id=")]
    [InlineData("file:///store/")]
    [InlineData("")]
    public void StoreWebBaseMustBeAWebAddress(string storeBase)
    {
        var policy = new AddressPolicy();

        Assert.Throws<ArgumentException>(() => policy.StoreWebBase = storeBase);
        Assert.Equal(AddressPolicy.DefaultStoreWebBase, policy.StoreWebBase);
    }

    [Fact]
    public void SystemOpenerPassesTheAddressAsOneArgumentWithoutAShell()
    {
        const string address = "https://example.com/a?b=1&c=$(touch x)%20;";

        var info = SystemAddressOpener.StartInfo("xdg-open", address);

        // Without a shell, the $(...) and the semicolon in the address are plain characters.
        // ArgumentList passes each entry as one argument, so the space does not split it either.
        // Arguments must stay empty because a process cannot be started with both set.
        Assert.False(info.UseShellExecute);
        Assert.Equal("xdg-open", info.FileName);
        Assert.Equal([address], info.ArgumentList);
        Assert.Equal("", info.Arguments);
    }

    /// <summary>
    /// The opener checks for itself and does not rely on ApplicationService having done so. It
    /// takes only finished web addresses, so even a store link that the service would translate is
    /// refused here.
    /// </summary>
    [Theory]
    [InlineData("market://details?id=a.b")]
    [InlineData("javascript:alert(1)")]
    [InlineData("https://example.com/\n--help")]
    public void SystemOpenerRefusesAnythingButACheckedWebAddress(string address)
    {
        var log = new DebugLog();

        Assert.False(new SystemAddressOpener(log).Open(address));

        Assert.StartsWith("open address refused", Assert.Single(log.Lines), StringComparison.Ordinal);
    }

    [Fact]
    public void OpenerThatCannotStartIsAFailureNotASuccess()
    {
        var log = new DebugLog();

        // A program that does not exist makes the start fail. That must come back as false with
        // one log line naming the program, not as an exception to the caller.
        Assert.False(SystemAddressOpener.Start("glimvector-no-such-opener", "https://example.com/", log));
        Assert.StartsWith("open address failed: cannot start glimvector-no-such-opener (", Assert.Single(log.Lines), StringComparison.Ordinal);

        // The application answers what the opener answered.
        var app = new ApplicationService(new RecordingAddressOpener { Succeeds = false }, log);
        Assert.False(app.OpenAddress("https://example.com/"));
    }
}
