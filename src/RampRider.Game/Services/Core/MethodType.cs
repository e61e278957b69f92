namespace RampRider.Game;

/// <summary>How a back-handler entry is invoked.</summary>
public enum MethodType
{
    PARAMETERIZED = 0,
    NONPARAMETERIZED = 1,
    OBJECTPARAM = 2,
}
