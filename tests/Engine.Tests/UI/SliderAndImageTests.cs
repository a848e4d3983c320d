/*
 * Checks the numbers behind sliders and images: clamping, change notices, and the destination and
 * texture rectangles of an image. Nothing here runs a frame or a layout pass after the setup, so
 * the setters themselves must update the value and the fill. The image tests hand GetDrawRects a
 * rectangle directly and need no canvas.
 */
using System.Numerics;
using Glimvector.Engine.Rendering;
using Glimvector.Engine.UI;

namespace Glimvector.Engine.Tests.UI;

public class SliderAndImageTests
{
    [Theory]
    [InlineData(0f, 1f, false, 0.5f, 0.5f, 0.5f)]
    [InlineData(0f, 1f, false, 1.7f, 1f, 1f)]
    [InlineData(0f, 1f, false, -3f, 0f, 0f)]
    [InlineData(0f, 1f, false, float.NaN, 0f, 0f)]
    [InlineData(10f, 20f, false, 12.5f, 12.5f, 0.25f)]
    [InlineData(10f, 20f, false, 0f, 10f, 0f)]
    [InlineData(0f, 10f, true, 3.6f, 4f, 0.4f)]
    [InlineData(0f, 10f, true, 12f, 10f, 1f)]
    public void Slider_value_stays_in_its_range(float min, float max, bool whole, float set, float value, float normalized)
    {
        var (slider, fill, changes) = MakeSlider();
        // The maximum goes first so that, in the rows from 10 to 20, the minimum does not pass it
        // on the way.
        slider.MaxValue = max;
        slider.MinValue = min;
        slider.WholeNumbers = whole;
        // Changing the range can move the value and notify, so those entries are dropped before
        // the step under test.
        changes.Clear();
        float before = slider.Value;

        slider.Value = set;

        Assert.Equal(value, slider.Value, 5);
        Assert.Equal(normalized, slider.NormalizedValue, 5);
        Assert.Equal(0f, fill.AnchorMin.X);
        Assert.Equal(normalized, fill.AnchorMax.X, 5);
        // A notice is due only if the clamped value differs from the one before. Setting 0 in the
        // range 10 to 20 gives 10, which the slider already holds after the range change, so no
        // entry is expected.
        Assert.Equal(value == before ? [] : [value], changes);
    }

    [Fact]
    public void Slider_notifies_once_per_change_and_drives_a_filled_image()
    {
        var (slider, fill, changes) = MakeSlider();
        var image = fill.GameObject.AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillAmount = 0;

        slider.Value = 0.45f;
        slider.Value = 0.45f;
        // The fill follows to 0.8 while the list of changes stays as it was.
        slider.SetValueWithoutNotify(0.8f);
        Assert.Equal([0.45f], changes);
        Assert.Equal(0.8f, image.FillAmount);

        // Lowering the maximum pulls the value from 0.8 to 0.5, and this counts as a change with
        // its own notice. The value now sits at the end of its range, so the fill is full.
        slider.MaxValue = 0.5f;
        Assert.Equal(0.5f, slider.Value);
        Assert.Equal([0.45f, 0.5f], changes);
        Assert.Equal(1f, image.FillAmount);
    }

    /// <summary>
    /// NaN ends up at 1 here, whereas a slider set to NaN goes to its minimum.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void Fill_amount_is_clamped(float set, float expected)
    {
        var image = new UiStage(_ => { }).Runtime.Scenes.Active!.Create("i").AddComponent<Image>();
        image.FillAmount = set;
        Assert.Equal(expected, image.FillAmount);
    }

    /// <summary>
    /// The drawn part and its texture part shrink together, so the picture is cut off and not
    /// squeezed. A quarter from the right of a rectangle 100 wide starts at 100 + 75 = 175 and at
    /// 0.75 in the texture. With amount 0 the method returns false but still gives rectangles of
    /// zero width.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.Left, 0.25f, 100, 0)]
    [InlineData(FillOrigin.Right, 0.25f, 175, 0.75f)]
    [InlineData(FillOrigin.Left, 0f, 100, 0)]
    public void Filled_image_draws_the_filled_part(FillOrigin origin, float amount, float destX, float uvX)
    {
        var image = new UiStage(_ => { }).Runtime.Scenes.Active!.Create("i").AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillOrigin = origin;
        image.FillAmount = amount;

        bool visible = image.GetDrawRects(new Rect(100, 50, 100, 20), out var dest, out var uv);

        Assert.Equal(amount > 0, visible);
        Assert.Equal(new Rect(destX, 50, 100 * amount, 20), dest);
        Assert.Equal(new Rect(uvX, 0, amount, 1), uv);
    }

    [Fact]
    public void Preserved_aspect_fits_the_sprite_inside_and_centres_it()
    {
        var image = new UiStage(_ => { }).Runtime.Scenes.Active!.Create("i").AddComponent<Image>();
        image.Sprite = new Sprite(new Texture2D(64, 64), new Rect(32, 0, 32, 16));
        image.PreserveAspect = true;

        image.GetDrawRects(new Rect(0, 0, 100, 100), out var dest, out var uv);

        // The region is 32 by 16, so at full width it is 100 by 50 and leaves 25 above and below.
        // Texture coordinates are fractions of the whole texture: 32 / 64 = 0.5 and 16 / 64 =
        // 0.25.
        Assert.Equal(new Rect(0, 25, 100, 50), dest);
        Assert.Equal(new Rect(0.5f, 0, 0.5f, 0.25f), uv);
    }

    /// <summary>
    /// Builds a slider with a stretched fill and a record of its notices. The listener is added
    /// last, so nothing from the setup gets into the list.
    /// </summary>
    private static (Slider Slider, UiRect Fill, List<float> Changes) MakeSlider()
    {
        Slider slider = null!;
        UiRect fill = null!;
        new UiStage(s =>
        {
            var canvas = UiStage.Canvas(s, "c");
            slider = UiStage.Element(s, "slider", canvas, UiAnchor.Center, default, new Vector2(400, 20)).GameObject.AddComponent<Slider>();
            fill = UiStage.Element(s, "fill", slider, UiAnchor.Left, default, default);
            fill.Stretch();
        });
        slider.FillRect = fill;
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);
        return (slider, fill, changes);
    }
}
