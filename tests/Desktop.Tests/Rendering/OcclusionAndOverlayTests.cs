/*
 * Checks that the occlusion buffer hides only boxes wholly covered by a wall, and that the ad
 * placeholders and the quad batch are laid out and respond as expected. The occlusion tests begin
 * a buffer with a view and projection, add one wall, then ask whether boxes are visible; the order
 * matters, since the wall is placed against the camera given to Begin. The overlay tests share
 * state through the ad mediation: it holds the pending ad, and the overlay turns clicks and keys
 * into that ad's end.
 */
using System.Numerics;
using Glimvector.Desktop.Rendering;
using Glimvector.Engine.Platform;
using Glimvector.Engine.Rendering;

namespace Glimvector.Desktop.Tests.Rendering;

public class OcclusionAndOverlayTests
{
    /// <summary>A camera at the origin looking along +Z, and a wall 20 wide and 20 tall across the view at z = 30.</summary>
    private static OcclusionBuffer BehindAWall()
    {
        // A new buffer is built on each call, so no case sees cells filled by another.
        var buffer = new OcclusionBuffer();
        var view = ViewMath.View(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY);
        var projection = ViewMath.Projection(60f, 16f / 9f, 0.3f, 500f);
        buffer.Begin(view, projection.M11, projection.M22, 0.3f);
        // Counter-clockwise as seen from the camera (the wall faces it).
        buffer.AddOccluder(new Vector3(-10, -10, 30), new Vector3(10, -10, 30), new Vector3(10, 10, 30), new Vector3(-10, 10, 30));
        return buffer;
    }

    /// <summary>
    /// A wall edge 10 off the axis at z = 30 sets a slope of 10 / 30 = 0.333, and a box is hidden
    /// only if it lies behind the wall and within that slope. The box at x = 9 reaches 9.5 / 31.5 =
    /// 0.302 and is hidden. The one at y = 30 starts at 28 / 92 = 0.304 but rises to 32 / 88 =
    /// 0.364, so its top shows over the wall.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 60, 2, false)]       // right behind the wall
    [InlineData(9, 0, 32, 0.5, false)]     // just behind, inside its edge
    [InlineData(0, 0, 20, 2, true)]        // in front of it
    [InlineData(0, 0, 28.5, 2, true)]      // reaching through it
    [InlineData(30, 0, 60, 2, true)]       // beside it
    [InlineData(0, 30, 90, 2, true)]       // above it, farther away
    [InlineData(11, 0, 31, 0.4, true)]     // peeking past its edge
    internal void Boxes_hide_only_wholly_behind_the_wall(float x, float y, float z, float half, bool visible)
    {
        // FromCenterSize takes the full size, hence the doubling: half = 0.5 at z = 32 gives a box
        // from 31.5 to 32.5.
        var box = Bounds.FromCenterSize(new Vector3(x, y, z), new Vector3(half * 2));
        Assert.Equal(visible, BehindAWall().IsVisible(box));
    }

    [Fact]
    internal void A_wall_does_not_hide_its_own_box_nor_does_its_back_hide_anything()
    {
        // This box is flat and lies in the wall's own plane, so both have the same depth. The tie
        // has to count as visible, or an object would be hidden by the occluder made from its own
        // face.
        Assert.True(BehindAWall().IsVisible(new Bounds(new Vector3(-10, -10, 30), new Vector3(10, 10, 30))));

        var buffer = new OcclusionBuffer();
        var view = ViewMath.View(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY);
        var projection = ViewMath.Projection(60f, 16f / 9f, 0.3f, 500f);
        buffer.Begin(view, projection.M11, projection.M22, 0.3f);
        // The same wall wound the other way: its back is towards the camera.
        buffer.AddOccluder(new Vector3(-10, 10, 30), new Vector3(10, 10, 30), new Vector3(10, -10, 30), new Vector3(-10, -10, 30));
        // Zero filled cells pins down the reason: the back-facing quad is not drawn into the
        // buffer at all, so a box straight behind it stays visible.
        Assert.Equal(0, buffer.FilledCells);
        Assert.True(buffer.IsVisible(Bounds.FromCenterSize(new Vector3(0, 0, 60), Vector3.One)));
    }

    [Fact]
    internal void A_wall_reaching_behind_the_eye_is_cut_at_the_near_plane_and_still_hides()
    {
        var buffer = new OcclusionBuffer();
        var view = ViewMath.View(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY);
        var projection = ViewMath.Projection(60f, 16f / 9f, 0.3f, 500f);
        buffer.Begin(view, projection.M11, projection.M22, 0.3f);
        // A street wall on the right, from behind the camera far ahead, facing left (towards the street).
        buffer.AddOccluder(new Vector3(4, -2, -20), new Vector3(4, 30, -20), new Vector3(4, 30, 200), new Vector3(4, -2, 200));
        // The wall runs from z = -20 to z = 200, so two of its corners lie behind the eye and
        // cannot be projected as they are. What is left after the cut must still fill cells.
        Assert.True(buffer.FilledCells > 0);
        // The line from the eye to this box's centre crosses x = 4 at about y = 0.67, z = 5.3,
        // which is on the wall. The next box spans x from -1 to 1, on the street side, and must
        // stay visible.
        Assert.False(buffer.IsVisible(Bounds.FromCenterSize(new Vector3(30, 5, 40), new Vector3(4))));
        Assert.True(buffer.IsVisible(Bounds.FromCenterSize(new Vector3(0, 1, 40), new Vector3(2))));
    }

    [Theory]
    [InlineData(1280, 720, BannerPosition.Top)]
    [InlineData(1920, 1080, BannerPosition.Bottom)]
    [InlineData(640, 360, BannerPosition.Top)]
    internal void The_ad_placeholders_fit_the_screen(int width, int height, BannerPosition position)
    {
        var layout = AdLayout.For(width, height, position);
        // Centred, and clear of the HUD's corner panels (the outer 400 of 1280 on each side).
        Assert.Equal(width / 2f, layout.Banner.X + layout.Banner.Width / 2f, 0);
        // The limit scales with the width: 400 at 1280, 600 at 1920 and 200 at 640. As the banner
        // is centred, a clear left edge means a clear right edge too.
        Assert.True(layout.Banner.X >= width * 400f / 1280f, "the banner covers the HUD's corners");
        // Y counts down from the top of the screen, so a bottom banner starts its own height above
        // the lower edge.
        Assert.Equal(position == BannerPosition.Top ? 0f : height - layout.Banner.Height, layout.Banner.Y);
        var p = layout.Interstitial;
        var c = layout.CloseBox;
        Assert.True(c.X >= p.X && c.Y >= p.Y && c.X + c.Width <= p.X + p.Width && c.Y + c.Height <= p.Y + p.Height);
        Assert.True(c.X > p.X + p.Width / 2 && c.Y < p.Y + p.Height / 2, "the close box sits in the top-right corner");
    }

    [Fact]
    internal void The_interstitial_placeholder_closes_on_its_close_box_or_escape_only()
    {
        var log = new DebugLog();
        // DebugOverlay is what lets a pending ad show as a placeholder; the end of the test turns
        // it off to see the difference.
        var ads = new DesktopAdMediation(new MemoryStore(), log) { DebugOverlay = true };
        var overlay = new AdPlaceholders(ads);
        var layout = AdLayout.For(1280, 720, BannerPosition.Top);
        var inClose = new Vector2(layout.CloseBox.X + 5, layout.CloseBox.Y + 5);

        Assert.False(overlay.HandleInput(layout, inClose, clicked: true, escape: false));   // nothing open
        ads.ShowInterstitial("AdMob");
        Assert.True(overlay.IsModal);
        // Place and click are needed together: a click in the middle of the screen leaves the ad
        // open, and so does a pointer resting on the close box without a click.
        Assert.False(overlay.HandleInput(layout, new Vector2(640, 400), clicked: true, escape: false));
        Assert.False(overlay.HandleInput(layout, inClose, clicked: false, escape: false));
        Assert.True(overlay.HandleInput(layout, inClose, clicked: true, escape: false));
        Assert.Null(ads.PendingInterstitial);

        ads.ShowInterstitial("Unity");
        // Escape needs no click and works wherever the pointer is, here in the screen's corner.
        Assert.True(overlay.HandleInput(layout, Vector2.Zero, clicked: false, escape: true));
        Assert.False(overlay.IsModal);

        // With the overlay off the ad is pending but not modal. Neither the click nor Escape is
        // taken, and the ad stays pending, so a placeholder nobody can see does not swallow input.
        ads.DebugOverlay = false;
        ads.ShowInterstitial("AdMob");
        Assert.False(overlay.IsModal);
        Assert.False(overlay.HandleInput(layout, inClose, clicked: true, escape: true));
        Assert.NotNull(ads.PendingInterstitial);
    }

    [Theory]
    [InlineData("watched box", true)]
    [InlineData("Y", true)]
    [InlineData("closed box", false)]
    [InlineData("N", false)]
    [InlineData("Escape", false)]
    internal void The_rewarded_video_placeholder_ends_as_the_tester_chooses(string choice, bool completed)
    {
        var ads = new DesktopAdMediation(new MemoryStore(), new DebugLog(), rewardedReady: true) { DebugOverlay = true };
        var overlay = new AdPlaceholders(ads);
        var layout = AdLayout.For(1280, 720, BannerPosition.Top);
        // Null means the callback has not run yet, which tells a video still playing from one that
        // ended with false.
        bool? outcome = null;
        ads.ShowRewardedVideo(c => outcome = c);
        Assert.True(overlay.IsModal);
        // Elsewhere in the panel, or the interstitial's close box: the video goes on.
        Assert.False(overlay.HandleInput(layout, new Vector2(layout.CloseBox.X + 5, layout.CloseBox.Y + 5), clicked: true, escape: false));
        Assert.Null(outcome);

        static Vector2 In(Raylib_cs.Rectangle r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);
        // Each branch sends a single input, so the ending can be put down to that input alone.
        // Escape counts as not completed, like the closed box and N.
        bool ended = choice switch
        {
            "watched box" => overlay.HandleInput(layout, In(layout.Watched), clicked: true, escape: false),
            "closed box" => overlay.HandleInput(layout, In(layout.Skipped), clicked: true, escape: false),
            "Y" => overlay.HandleInput(layout, Vector2.Zero, clicked: false, escape: false, yes: true),
            "N" => overlay.HandleInput(layout, Vector2.Zero, clicked: false, escape: false, no: true),
            _ => overlay.HandleInput(layout, Vector2.Zero, clicked: false, escape: true),
        };
        Assert.True(ended);
        Assert.Equal(completed, outcome);
        Assert.False(overlay.IsModal);
    }

    [Fact]
    internal void Quads_wind_counter_clockwise_and_index_their_own_four_corners()
    {
        // Four corners and six indices (two triangles) per quad make 12 and 18 for three quads.
        var (uvs, indices) = QuadBatch.Layout(3);
        Assert.Equal(12, uvs.Length);
        Assert.Equal(18, indices.Length);
        for (int q = 0; q < 3; q++)
        {
            // Quad q may refer only to corners 4q to 4q + 3, so quad 2 uses 8 to 11; an index
            // outside that range would tie it to a neighbour's corners.
            Assert.All(indices.Skip(q * 6).Take(6), i => Assert.InRange(i, q * 4, q * 4 + 3));
        }
        // Corners bottom-left, bottom-right, top-right, top-left; (0, 0) is the texture's top-left.
        Assert.Equal([new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0)], uvs.Take(4));
    }
}
