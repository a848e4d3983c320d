using Glimvector.Engine;

namespace Glimvector.Game.Frontend;

/// <summary>One button of the level select: a press asks the level select for its level.</summary>
public sealed class LevelButton : Behaviour
{
    public CLManager manager = null!;
    public int index;

    public void choose() => manager.setLevel(index);
}
