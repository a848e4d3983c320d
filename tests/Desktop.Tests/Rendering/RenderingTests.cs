/*
 * Checks the motion blur arithmetic and the text of the lit shader without compiling it. The
 * vertex and fragment sources are built for chosen features and searched for the defines,
 * attributes and uniforms that the C# side relies on. A name that differs between the two sides is
 * found here, where at run time it might show only as a wrong picture.
 */
using System.Text.RegularExpressions;
using Glimvector.Desktop.Rendering;

namespace Glimvector.Desktop.Tests.Rendering;

public partial class RenderingTests
{
    /// <summary>
    /// The cases fit keep ^ (dt * 60), held to at most 0.95: 0.64 at 1/120 gives 0.64 ^ 0.5 = 0.8,
    /// and 0.5 at 1/30 gives 0.5 ^ 2 = 0.25. A keep of zero or less, or a frame time that is zero,
    /// negative or NaN, must give 0.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 1f / 60f, 0.6f)]
    [InlineData(0.64f, 1f / 120f, 0.8f)]   // half the time keeps the square root
    [InlineData(0.5f, 1f / 30f, 0.25f)]
    [InlineData(0.99f, 1f / 60f, 0.95f)]   // never a frozen picture
    [InlineData(0f, 1f / 60f, 0f)]
    [InlineData(-1f, 1f / 60f, 0f)]
    [InlineData(0.6f, 0f, 0f)]             // a paused or first frame shows the frame itself
    [InlineData(0.6f, -0.1f, 0f)]
    [InlineData(0.6f, float.NaN, 0f)]
    internal void Motion_blur_lasts_as_long_at_any_frame_rate(float keepPerSixtieth, float dt, float expected)
    {
        Assert.Equal(expected, MotionBlur.FrameKeep(keepPerSixtieth, dt), 4);
    }

    [Fact]
    internal void Two_short_frames_blur_like_one_long_one()
    {
        // What successive frames keep multiplies, so the factor for 1/144 squared has to equal the
        // factor for 2/144. A fixed keep per frame would fail here.
        float half = MotionBlur.FrameKeep(0.7f, 1f / 144f);
        Assert.Equal(MotionBlur.FrameKeep(0.7f, 2f / 144f), half * half, 5);
    }

    [Fact]
    internal void Every_uniform_the_lit_shader_sets_is_declared_in_its_glsl()
    {
        // Names are compared by case, as GLSL does. A uniform missing from the shader has location
        // -1, and setting it has no effect.
        var declared = UniformDeclaration().Matches(LitShaderSource.VertexBody + LitShaderSource.FragmentBody)
            .Select(m => m.Groups[1].Value).ToHashSet(StringComparer.Ordinal);
        foreach (string name in LitShader.UniformNames)
        {
            Assert.Contains(name, declared);
        }
        // The names line up with the slots they are looked up into.
        Assert.Equal(
            Enum.GetNames<LitShader.Uniform>().Select(n => char.ToLowerInvariant(n[0]) + n[1..]),
            LitShader.UniformNames);
    }

    [Theory]
    [InlineData(LitFeatures.None)]
    [InlineData(LitFeatures.Instanced)]
    [InlineData(LitFeatures.Instanced | LitFeatures.FlatNormals)]
    [InlineData(LitFeatures.WorldSpace)]
    internal void Every_vertex_form_feeds_the_attributes_raylib_binds(LitFeatures features)
    {
        string source = LitShaderSource.Vertex(features);
        Assert.Equal((features & LitFeatures.WorldSpace) != 0, source.Contains("#define WORLD_SPACE", StringComparison.Ordinal));
        foreach (string attribute in new[] { "vertexPosition", "vertexTexCoord", "vertexNormal", "vertexColor" })
        {
            Assert.Matches($@"in vec\d {attribute};", source);
        }
        // GLSL wants the version line ahead of other code, so the defines have to follow it.
        Assert.StartsWith("#version 330\n", source, StringComparison.Ordinal);
        Assert.Equal((features & LitFeatures.Instanced) != 0, source.Contains("#define INSTANCED", StringComparison.Ordinal));
        Assert.Contains("in mat4 instanceTransform;", source, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(LitFeatures.Textured, "TEXTURED")]
    [InlineData(LitFeatures.EmissionMap, "EMISSION_MAP")]
    [InlineData(LitFeatures.Caustics, "CAUSTICS")]
    [InlineData(LitFeatures.Unlit, "UNLIT")]
    [InlineData(LitFeatures.FlatNormals, "FLAT")]
    internal void Each_feature_switches_its_part_of_the_fragment_shader(LitFeatures feature, string define)
    {
        // The body must test the define, the feature must set it, and a source without the feature
        // must leave it out. The line end in the pattern keeps a longer define with the same
        // beginning from matching.
        Assert.Contains($"#ifdef {define}", LitShaderSource.FragmentBody, StringComparison.Ordinal);
        Assert.Contains($"#define {define}\n", LitShaderSource.Fragment(feature), StringComparison.Ordinal);
        Assert.DoesNotContain($"#define {define}\n", LitShaderSource.Fragment(LitFeatures.Instanced), StringComparison.Ordinal);
        Assert.StartsWith("#version 330\n", LitShaderSource.Fragment(feature), StringComparison.Ordinal);
    }

    /// <summary>
    /// Unlit loses Caustics and gains FlatNormals, WorldSpace is dropped beside Instanced, and a
    /// bit at FormCount, outside the range of forms, is cut off.
    /// </summary>
    [Theory]
    [InlineData(LitFeatures.Unlit | LitFeatures.Caustics, LitFeatures.Unlit | LitFeatures.FlatNormals)]
    [InlineData(LitFeatures.Caustics | LitFeatures.Textured, LitFeatures.Caustics | LitFeatures.Textured)]
    [InlineData((LitFeatures)(LitShaderSource.FormCount | 1), LitFeatures.Textured)]
    [InlineData(LitFeatures.Instanced | LitFeatures.WorldSpace, LitFeatures.Instanced)]
    internal void Forms_drop_what_they_cannot_use(LitFeatures asked, LitFeatures form)
    {
        Assert.Equal(form, LitShaderSource.Normalize(asked));
    }

    /// <summary>
    /// Group 1 is the name. Only spaces may stand between it and the semicolon, so an array or a
    /// list of names in one declaration is not matched and would count as undeclared.
    /// </summary>
    [GeneratedRegex(@"uniform\s+\w+\s+(\w+)\s*;")]
    private static partial Regex UniformDeclaration();
}
