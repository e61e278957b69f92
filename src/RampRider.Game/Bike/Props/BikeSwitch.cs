using RampRider.Engine;

namespace RampRider.Game;

/// <summary>For scenes with several rideable bikes: makes one the driven bike and points the follow camera at it.</summary>
public sealed class BikeSwitch : Component
{
    public SceneObject?[] Bikes = [];
    /// <summary>The camera object carrying the <see cref="BikeCamera"/>.</summary>
    public SceneObject? MyCamera;

    public void CurrentBikeActive(int current)
    {
        var camera = MyCamera?.GetComponent<BikeCamera>();
        for (int i = 0; i < Bikes.Length; i++)
        {
            var control = Bikes[i]?.GetComponent<BikeControl>();
            if (control == null) continue;
            if (i == current)
            {
                if (camera != null)
                {
                    camera.target = Bikes[i];
                    camera.Switch = 0;
                    camera.cameraSwitchView = control.bikeSetting.cameraSwitchView;
                    camera.BikerMan = control.bikeSetting.bikerMan;
                }
                control.activeControl = true;
            }
            else control.activeControl = false;
        }
    }
}
