namespace RampRider.Game;

/// <summary>How the touch view rig is meant to be used; configuration only.</summary>
public enum eCAMERA_MODE
{
    FreeHand,
    Static,
}
