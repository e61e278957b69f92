using System.Numerics;
using Raylib_cs;
using RampRider.Engine;
using RampRider.Engine.Rendering;
using EColor = RampRider.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;
using ECamera = RampRider.Engine.Rendering.Camera;

namespace RampRider.Host.Rendering;

/// <summary>
/// Draws the engine's 3D world: sky, meshes with the lit shader (sun with a shadow map, ambient, fog, point and spot
/// lights), billboard particles, sprites and 3D texts. The engine's left-handed space is mirrored on z into
/// OpenGL's right-handed one here and nowhere else. The mirrored camera sees the same picture, so engine triangles stay
/// clockwise on screen: OpenGL calls them back faces, and the world passes cull its "front" faces instead.
/// </summary>
internal sealed unsafe partial class SceneRenderer
{
    private const int MinInstances = 4;

    private const int CullFront = 0, CullBack = 1; // rlgl's face names, in OpenGL's winding

    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    private readonly GpuCache _gpu;
    private readonly FontSet _font;
    private Texture2D _dot;
    private readonly List<ECamera> _cams = new();

    public SceneRenderer(GpuCache gpu, FontSet font)
    {
        _gpu = gpu;
        _font = font;
    }

    /// <summary>Whether the sun casts a shadow map (off: shading and fog alone).</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>
    /// Whether to hand the opaque world to the driver before the rest of the frame is built. A CPU renderer only
    /// starts shading at a flush; this way its workers fill the world's pixels while this thread builds the
    /// particles and the interface, instead of idling until the buffer swap.
    /// </summary>
    public bool FlushAfterOpaque { get; set; }

    /// <summary>Draw calls issued in the last frame (instanced groups count once).</summary>
    public int DrawCalls { get; private set; }

    public void Init()
    {
        _depth = Raylib.LoadShaderFromMemory(LitShader.DepthVertex(false), LitShader.DepthFragment);
        _depthInstanced = Raylib.LoadShaderFromMemory(LitShader.DepthVertex(true), LitShader.DepthFragment);
        _depthInstanced.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(_depthInstanced, "mvp");
        // raylib takes the instance attribute from the model-matrix slot.
        _depthInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_depthInstanced, "instanceTransform");
        _depthMat = Raylib.LoadMaterialDefault();
        _depthMat.Shader = _depth;
        _depthMatInstanced = Raylib.LoadMaterialDefault();
        _depthMatInstanced.Shader = _depthInstanced;
        _dot = _gpu.Get(TextureFactory.SoftDot(32));
        InitShadowMap();
    }

    // ---- the frame ------------------------------------------------------------

    public void Draw(GameRuntime runtime, int width, int height)
    {
        DrawCalls = 0;
        var world = RenderWorld.For(runtime);
        var lighting = world.Lighting;
        _cams.Clear();
        for (int i = 0; i < world.Cameras.Count; i++)
        {
            var c = world.Cameras[i];
            int at = _cams.Count;
            while (at > 0 && _cams[at - 1].Depth > c.Depth) at--;
            _cams.Insert(at, c);
        }
        if (_cams.Count == 0)
        {
            Raylib.ClearBackground(ToR(lighting.SkyHorizon));
            return;
        }
        for (int ci = 0; ci < _cams.Count; ci++)
        {
            var cam = _cams[ci];
            var camPos = cam.Transform.Position;
            var camFwd = cam.Transform.Forward;
            // Past the camera's far plane, or where the fog has swallowed everything, a mesh shows nothing.
            float reach = lighting.FogEnabled ? MathF.Min(cam.FarClip, lighting.FogEnd) : cam.FarClip;
            var view = new ViewFrustum(camPos, camFwd, cam.Transform.Right, cam.Transform.Up, cam.FieldOfView,
                height > 0 ? (float)width / height : 16f / 9f, cam.NearClip, reach);
            GatherLights(world, camPos, view);
            bool shadows = Shadows && _shadowReady && _sunColor != Vector3.Zero && ci == 0;
            bool shadowDue = shadows && ShadowMapDue(camPos, camFwd);
            Gather(world, camPos, reach, view, shadowDue);
            // The shadow map before anything else: the first draw that samples it waits until the CPU renderer has
            // finished everything handed over before it, so the less that is, the shorter the wait.
            if (shadowDue) RenderShadowMap(_shadowFocus);
            switch (cam.Clear)
            {
                case CameraClear.Sky: Raylib.ClearBackground(ToR(lighting.SkyBottom)); break;
                case CameraClear.SolidColor: Raylib.ClearBackground(ToR(cam.BackgroundColor)); break;
            }

            var rcam = new Camera3D(Flip(camPos), Flip(camPos + camFwd), Flip(cam.Transform.Up), cam.FieldOfView, CameraProjection.Perspective);
            Rlgl.SetClipPlanes(cam.NearClip, cam.FarClip);
            Raylib.BeginMode3D(rcam);
            Rlgl.SetCullFace(CullFront);
            _frameStamp++;
            _frameLighting = lighting;
            _frameCamPos = camPos;
            _frameShadows = shadows;
            if (shadows)
            {
                Rlgl.ActiveTextureSlot(10);
                Rlgl.EnableTexture(_shadowDepth);
                Rlgl.ActiveTextureSlot(0);
            }
            DrawOpaque();
            if (cam.Clear == CameraClear.Sky)
            {
                // The sky after the opaque world, behind it: only the pixels the world left get shaded, and the
                // first shadowed draw does not wait for the CPU renderer to fill the sky first.
                Raylib.EndMode3D();
                DrawSky(cam, lighting, width, height);
                Raylib.BeginMode3D(rcam);
                Rlgl.SetCullFace(CullFront);
            }
            if (FlushAfterOpaque) { Rlgl.DrawRenderBatchActive(); GlInfo.Flush(); }
            DrawBlend();
            var right = Flip(cam.Transform.Right);
            var up = Flip(cam.Transform.Up);
            DrawBillboards(world, right, up, camPos);
            if (shadows)
            {
                Rlgl.ActiveTextureSlot(10);
                Rlgl.DisableTexture();
                Rlgl.ActiveTextureSlot(0);
            }
            Rlgl.SetCullFace(CullBack);
            Raylib.EndMode3D();
        }
    }

    private static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);
    private static Vector3 V3(EColor c) => new(c.R, c.G, c.B);
    internal static RColor ToR(EColor c) => new(EColor.ToByte(c.R), EColor.ToByte(c.G), EColor.ToByte(c.B), EColor.ToByte(c.A));

    public void Dispose()
    {
        for (int i = 0; i < _programs.Length; i++)
            if (_programs[i].Shader.Id != 0) { Raylib.UnloadShader(_programs[i].Shader); _programs[i] = default; }
        if (_depth.Id != 0) Raylib.UnloadShader(_depth);
        if (_depthInstanced.Id != 0) Raylib.UnloadShader(_depthInstanced);
        if (_shadowFbo != 0) Rlgl.UnloadFramebuffer(_shadowFbo);
        if (_shadowDepth != 0) Rlgl.UnloadTexture(_shadowDepth);
        _depth = default; _depthInstanced = default;
        _shadowFbo = 0; _shadowDepth = 0; _shadowReady = false;
        for (int i = 0; i < _instanceBuffers.Length; i++)
            if (_instanceBuffers[i].Id != 0) { Rlgl.UnloadVertexBuffer(_instanceBuffers[i].Id); _instanceBuffers[i] = default; }
    }
}
