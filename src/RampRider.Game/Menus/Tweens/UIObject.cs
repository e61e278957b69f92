using RampRider.Engine;

namespace RampRider.Game;

/// <summary>One page of the menu's page controller: its number and its object (which carries a <see cref="PageAnimHandler"/>).</summary>
public sealed class UIObject
{
    public int mi_PageID;
    public SceneObject? mg_Object;
}
