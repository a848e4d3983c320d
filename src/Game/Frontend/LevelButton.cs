using Glimvector.Engine;

namespace Glimvector.Game.Frontend;

/// <summary>One button of the level select: a press asks the level select for its level.</summary>
public sealed class LevelButton : Behaviour
{
    public CLManager Manager = null!;
    public int Index;

    public void Choose() => Manager.setLevel(Index);
}
