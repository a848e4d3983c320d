using Glimvector.Engine.Platform;

namespace Glimvector.Engine.Tests.Platform;

public sealed class DataFolderTests
{
    [Theory]
    [InlineData("Linux", "/xdg", "/home/ada", "/xdg/glimvector")]
    [InlineData("Linux", null, "/home/ada", "/home/ada/.local/share/glimvector")]
    [InlineData("Linux", "", "/home/ada", "/home/ada/.local/share/glimvector")]
    [InlineData("Linux", "relative/xdg", "/home/ada", "/home/ada/.local/share/glimvector")]
    [InlineData("MacOS", "/xdg", "/Users/ada", "/Users/ada/Library/Application Support/Glimvector")]
    public void FolderFollowsTheSystemsConvention(string system, string? xdg, string home, string expected)
    {
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        string folder = DataFolder.Locate(null, name => environment.GetValueOrDefault(name), Enum.Parse<DataFolder.HostSystem>(system));

        Assert.Equal(expected, folder);
    }

    [Fact]
    public void WindowsUsesTheRoamingApplicationData()
    {
        string folder = DataFolder.Locate(null, _ => null, DataFolder.HostSystem.Windows);

        Assert.Equal(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Glimvector"), folder);
    }

    [Fact]
    public void OverrideWinsAndIsCreated()
    {
        using var temp = new TempFolder();
        string wanted = temp.File("a/b");

        string folder = DataFolder.Resolve(wanted);

        Assert.Equal(Path.GetFullPath(wanted), folder);
        Assert.True(Directory.Exists(folder));
        Assert.Equal(folder, DataFolder.Locate(wanted, _ => "/xdg", DataFolder.HostSystem.Linux));
    }
}
