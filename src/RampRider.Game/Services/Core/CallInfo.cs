namespace RampRider.Game;

/// <summary>A dispatcher entry that passes one argument to its work.</summary>
public sealed class CallInfo
{
    public MainThread.Function func;
    public object? parameter;

    public CallInfo(MainThread.Function Func, object? Parameter)
    {
        func = Func;
        parameter = Parameter;
    }

    public void Execute() => func(parameter);
}
