using Glimvector.Desktop.Input;
using Glimvector.Engine.Input;

namespace Glimvector.Desktop.Tests.Input;

public class KeyMapTests
{
    [Fact]
    public void Each_native_key_and_each_game_key_appears_once()
    {
        Assert.Equal(KeyMap.Entries.Count, KeyMap.Entries.Select(e => e.Native).Distinct().Count());
        Assert.Equal(KeyMap.Entries.Count, KeyMap.Entries.Select(e => e.Key).Distinct().Count());
    }

    [Theory]
    // The game's fixed keys and the ones the key map table in the README promises.
    [InlineData(Key.G)]
    [InlineData(Key.H)]
    [InlineData(Key.C)]
    [InlineData(Key.A)]
    [InlineData(Key.S)]
    [InlineData(Key.W)]
    [InlineData(Key.D)]
    [InlineData(Key.Q)]
    [InlineData(Key.E)]
    [InlineData(Key.M)]
    [InlineData(Key.P)]
    [InlineData(Key.Space)]
    [InlineData(Key.LeftShift)]
    [InlineData(Key.Return)]
    [InlineData(Key.Escape)]
    [InlineData(Key.F5)]
    [InlineData(Key.F12)]
    [InlineData(Key.UpArrow)]
    [InlineData(Key.DownArrow)]
    [InlineData(Key.LeftArrow)]
    [InlineData(Key.RightArrow)]
    public void Every_key_the_game_answers_is_read_from_the_keyboard(Key key) =>
        Assert.Contains(KeyMap.Entries, e => e.Key == key);

    [Fact]
    public void The_back_key_is_not_a_keyboard_key_of_its_own()
    {
        // Escape reports it; the map must not read it a second time.
        Assert.DoesNotContain(KeyMap.Entries, e => e.Key == Key.Back);
    }
}
