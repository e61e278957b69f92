using RampRider.Engine.Interface;

namespace RampRider.Game;

/// <summary>The dashboard widgets the bike camera drives.</summary>
public sealed class BikeUIClass
{
    /// <summary>The rev needle; turned about the screen's normal.</summary>
    public ImageWidget? tachometerNeedle;
    /// <summary>The boost bar; its fill amount shows the reserve.</summary>
    public ImageWidget? barShiftGUI;
    public TextLabel? speedText;
    public TextLabel? GearText;
}
