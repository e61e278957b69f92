using System.Numerics;

namespace RampRider.Engine.Rendering;

/// <summary>
/// A perspective view from its object along the object's forward axis (+z), y up. Enabled cameras are drawn in
/// order of <see cref="Depth"/>; the first enabled camera with the tag "MainCamera" (else the lowest depth) is <see cref="Main"/>.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees (1 to 179).</summary>
    public float FieldOfView
    {
        get => _fov;
        set => _fov = Math.Clamp(float.IsFinite(value) ? value : 60f, 1f, 179f);
    }
    private float _fov = 60f;

    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 1000f;
    public CameraClear Clear { get; set; } = CameraClear.Sky;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    /// <summary>Draw order; higher draws later (on top).</summary>
    public float Depth { get; set; }

    internal int RenderSlot = -1;

    protected internal override void OnEnabled() => RenderWorld.Of(SceneObject).Add(this);
    protected internal override void OnDisabled() => RenderWorld.Of(SceneObject).Remove(this);

    /// <summary>The running engine's main camera, or null.</summary>
    public static Camera? Main => GameRuntime.CurrentOrNull is { } rt ? RenderWorld.For(rt).MainCamera : null;

    /// <summary>Screen aspect (width / height) used for projection, from the engine's screen size.</summary>
    public float Aspect
    {
        get
        {
            var rt = SceneObject.Runtime;
            if (rt == null) return 16f / 9f;
            var input = Input.InputState.For(rt);
            return input.ScreenHeight > 0 ? (float)input.ScreenWidth / input.ScreenHeight : 16f / 9f;
        }
    }

    /// <summary>World to view: view space has x right, y up, z forward (left-handed), as the world.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position), out var v);
            return v;
        }
    }

    /// <summary>
    /// A world point in screen pixels: x from the left, y from the bottom (as pointer positions), z the distance
    /// in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var rt = SceneObject.Runtime;
        float w = 1280, h = 720;
        if (rt != null) { var i = Input.InputState.For(rt); w = i.ScreenWidth; h = i.ScreenHeight; }
        var p = Vector3.Transform(world, ViewMatrix);
        if (MathF.Abs(p.Z) < 1e-6f) return new Vector3(w * 0.5f, h * 0.5f, 0f);
        float f = 1f / MathF.Tan(FieldOfView * MathX.Deg2Rad * 0.5f);
        float x = p.X / p.Z * f / (w / h), y = p.Y / p.Z * f;
        return new Vector3((x * 0.5f + 0.5f) * w, (y * 0.5f + 0.5f) * h, p.Z);
    }

    /// <summary>The ray from the camera through a screen point (pixels, y from the bottom): origin and unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        var rt = SceneObject.Runtime;
        float w = 1280, h = 720;
        if (rt != null) { var i = Input.InputState.For(rt); w = i.ScreenWidth; h = i.ScreenHeight; }
        float t = MathF.Tan(FieldOfView * MathX.Deg2Rad * 0.5f);
        float x = (screen.X / w * 2f - 1f) * t * (w / h), y = (screen.Y / h * 2f - 1f) * t;
        var dir = Vector3.Normalize(Transform.TransformDirection(new Vector3(x, y, 1f)));
        return (Transform.Position, dir);
    }
}
