using Glimvector.Engine.Hosting;

namespace Glimvector.Engine.Tests.Hosting;

public class IdleFrameTests
{
    /// <summary>A window whose focus and visibility the test sets; it draws nothing.</summary>
    private sealed class Window : IFrameHost
    {
        public bool Focused { get; set; } = true;

        public bool Hidden { get; set; }

        public bool CloseRequested => false;

        public void ReadDevices(DeviceFrame devices)
        {
            devices.Focused = Focused;
            devices.Hidden = Hidden;
        }

        public void Draw()
        {
        }

        public int Capture(string path) => 0;

        public void Present()
        {
        }
    }

    [Theory]
    [InlineData(false, true, 1f, false)]  // shown, focused, running: full speed
    [InlineData(false, false, 1f, false)] // behind another window but still playing: full speed
    [InlineData(false, true, 0f, false)]  // paused in front of the player: full speed (menus answer at once)
    [InlineData(false, false, 0f, true)]  // paused and left for another window
    [InlineData(true, true, 1f, true)]    // minimised
    [InlineData(true, false, 0f, true)]
    public void A_hidden_window_or_a_frozen_one_without_the_focus_waits_out_a_tenth_of_a_second_a_frame(
        bool hidden, bool focused, float timeScale, bool idles)
    {
        var host = new HeadlessHost();
        var waits = new List<TimeSpan>();
        host.Driver.Host = new Window { Hidden = hidden, Focused = focused };
        host.Driver.IdleWait = waits.Add;
        host.Runtime.Time.TimeScale = timeScale;
        host.RunFrames(5);
        Assert.Equal(idles, host.Driver.IsIdle);
        Assert.Equal(idles ? 5 : 0, waits.Count);
        // Each wait is what is left of the tenth of a second once the frame's own work is done (nothing left
        // when a loaded machine made the frame itself that long).
        Assert.All(waits, w => Assert.InRange(w.TotalSeconds, 0, FrameDriver.IdleFrameSeconds));
    }
}
