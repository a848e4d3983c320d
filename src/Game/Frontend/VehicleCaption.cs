using Glimvector.Engine;
using Glimvector.Engine.UI;

namespace Glimvector.Game.Frontend;

/// <summary>Names the vehicle on show in the garage, with a line about it.</summary>
public sealed class VehicleCaption : Behaviour
{
    public Label title = null!;
    public Label line = null!;
    public (string Name, string Line)[] captions = [];

    private int shown = -1;

    protected override void Update()
    {
        int index = gameplay.count;
        if (index == shown || (uint)index >= (uint)captions.Length)
        {
            return;
        }
        shown = index;
        title.Text = captions[index].Name;
        line.Text = captions[index].Line;
    }
}
