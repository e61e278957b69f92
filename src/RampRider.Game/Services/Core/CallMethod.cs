using RampRider.Engine;

namespace RampRider.Game;

/// <summary>What the back button does while the page that pushed this entry is open.</summary>
public sealed class CallMethod
{
    public delegate void Func();
    public delegate void Function(string parameter);
    public delegate void FunctionObject(SceneObject o);

    public string parameter = "";
    public MethodType MethodType = MethodType.NONPARAMETERIZED;
    public Func? fun;
    public Function? function;
    public FunctionObject? functionObject;

    /// <summary>Runs the entry by its type; <paramref name="o"/> is the object an object-parameter entry receives.</summary>
    public void Invoke(SceneObject? o)
    {
        switch (MethodType)
        {
            case MethodType.PARAMETERIZED:
                function?.Invoke(parameter);
                break;
            case MethodType.NONPARAMETERIZED:
                fun?.Invoke();
                break;
            case MethodType.OBJECTPARAM:
                if (o != null) functionObject?.Invoke(o);
                break;
            default:
                Log.Error($"Back-handler entry of unknown type {(int)MethodType} ignored.");
                break;
        }
    }
}
