namespace RampRider.Engine.Plugins;

/// <summary>A plug-in object that takes constructor arguments.</summary>
public interface IPluginConstructor
{
    void Construct(object?[] args);
}
