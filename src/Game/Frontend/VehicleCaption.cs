using Glimvector.Engine;
using Glimvector.Engine.UI;

namespace Glimvector.Game.Frontend;

/// <summary>Names the vehicle on show in the garage, with a line about it.</summary>
public sealed class VehicleCaption : Behaviour
{
    public Label Title = null!;
    public Label Line = null!;
    public (string Name, string Line)[] Captions = [];

    private int _shown = -1;

    protected override void Update()
    {
        int index = gameplay.count;
        if (index == _shown || (uint)index >= (uint)Captions.Length)
        {
            return;
        }
        _shown = index;
        Title.Text = Captions[index].Name;
        Line.Text = Captions[index].Line;
    }
}
