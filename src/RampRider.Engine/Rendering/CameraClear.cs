namespace RampRider.Engine.Rendering;

/// <summary>What a camera draws behind the scene.</summary>
public enum CameraClear
{
    /// <summary>The sky gradient of the scene's <see cref="SceneLighting"/>.</summary>
    Sky,
    /// <summary>The camera's <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,
    /// <summary>Nothing: draws over the cameras before it (overlay cameras).</summary>
    DepthOnly,
}
