/*
 * Polls the garage each frame and writes the matching entry of Names to the label only when the
 * string reference differs.
 */
using RampRider.Engine;
using RampRider.Engine.Interface;

namespace RampRider.Game;

/// <summary>Shows the name of the bike the garage shows.</summary>
public sealed class GarageBikeName : Component
{
    public string[] Names = [];
    public TextLabel? Label;

    protected override void OnFrame()
    {
        var garage = BikeSelectionHandler._instance;
        if (garage == null || Label == null) return;
        int i = garage._iBikeCount;
        // The unsigned casts reject negative indexes too.
        var name = (uint)i < (uint)Names.Length ? Names[i] : "";
        if (!ReferenceEquals(Label.Text, name)) Label.Text = name;
    }
}
