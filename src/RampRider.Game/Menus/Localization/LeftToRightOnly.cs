using RampRider.Engine;

namespace RampRider.Game;

/// <summary>Marks an element that keeps its place when a right-to-left language mirrors its page (the carousel's own arrows: the levels always count up from the left).</summary>
public sealed class LeftToRightOnly : Component
{
}
