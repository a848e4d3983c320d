using Glimvector.Engine;
using Glimvector.Engine.UI;

namespace Glimvector.Game.Scenes;

/// <summary>Sets a slider from where the pointer holds its track, across the track's width.</summary>
public sealed class SliderDrag : Behaviour
{
    public Slider Slider { get; internal set; } = null!;

    public Button Track { get; internal set; } = null!;

    protected override void Update()
    {
        if (!Track.IsPressed)
        {
            return;
        }
        var rect = UiRect.Of(Track.GameObject).ScreenRect;
        if (rect.Width > 0)
        {
            Slider.NormalizedValue = (Input.PointerPosition.X - rect.X) / rect.Width;
        }
    }
}
