/*
 * Checks the material set as plain data. One pass over Materials.All tests names, identity,
 * texture membership and render queue; named groups are then checked for blending, caustics and
 * glow. A material added to the set is covered by the pass, but joins a group check only when it
 * is listed there.
 */
using Glimvector.Engine.Rendering;
using Glimvector.Game.Content;

namespace Glimvector.Game.Tests.Content;

public class ContentMaterialTests
{
    [Fact]
    public void Materials_are_distinct_use_known_textures_and_order_their_blending()
    {
        var all = Materials.All;
        Assert.Equal(all.Count, all.Select(m => m.Name).Distinct().Count());
        Assert.Equal(all.Count, all.Distinct().Count());
        foreach (var m in all)
        {
            Assert.True(m.Texture is null || Textures.All.Contains(m.Texture), $"{m.Name} uses a texture outside the set");
            Assert.True(m.EmissionTexture is null || Textures.All.Contains(m.EmissionTexture), $"{m.Name} glows through an unknown texture");
            // Comparing the two flags works both ways: a transparent material below the
            // transparent queue fails, and so does an opaque one at or above it.
            Assert.Equal(m.IsTransparent, m.RenderQueue >= Material.TransparentQueue);
        }
        // Light shafts and beams add light; vehicles and glowing objects take no caustics.
        Assert.Equal(BlendMode.Additive, Materials.LightShaft.Blend);
        Assert.Equal(BlendMode.Additive, Materials.BeaconBeam.Blend);
        Assert.All(new[] { Materials.VehicleBody, Materials.Wheel, Materials.Wing, Materials.Rotor, Materials.GoldRing, Materials.Star, Materials.Beacon, Materials.ScoreOrb },
            m => Assert.Equal(0f, m.CausticsStrength));
        Assert.All(new[] { Materials.GoldRing, Materials.Star, Materials.Beacon, Materials.ScoreOrb, Materials.StreetLamp, Materials.DirectionArrow },
            m => Assert.True(m.IsEmissive, m.Name));
    }
}
