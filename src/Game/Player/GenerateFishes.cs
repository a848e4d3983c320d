using Glimvector.Engine;

namespace Glimvector.Game.Player;

/// <summary>Marks the root of a school of fish in the scene; it does nothing by itself.</summary>
public sealed class GenerateFishes : Behaviour
{
}
