/*
 * Fills the renderer's shared frame state with one made-up light and camera, then follows the path
 * of a real frame: a depth pass if the shadow map is ready, then lit draws through Program,
 * SetMaterial and UseLights. Init must have run first, for the depth materials and the shadow map.
 * Because it overwrites the light and _frame fields, it must not run in the middle of a Draw,
 * which sets its own stamp, lighting and camera position.
 */
using System.Numerics;
using Raylib_cs;
using RampRider.Engine.Rendering;
using RColor = Raylib_cs.Color;

namespace RampRider.Host.Rendering;

/// <summary>Start-up work that would otherwise fall on a scene's first frame.</summary>
internal sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// Draws a small cube once with every lit program and both depth programs, then clears the picture. A CPU
    /// renderer compiles a program's pixel code on its first draw; done here, behind the start-up screen, that no
    /// longer lengthens the first frame of a ride.
    /// </summary>
    public void Prewarm()
    {
        if (!_gpu.TryGet(Primitives.Cube(), out var cube)) return;
        var model = Matrix4x4.Identity;
        var instance = Matrix4x4.Identity;
        // A new stamp makes Program upload the made-up lighting; Draw raises it again, so real
        // values replace these.
        _frameStamp++;
        _frameLighting = new SceneLighting();
        _frameCamPos = new Vector3(0f, 0f, -3f);
        _lightCount = 1;
        _lightPos[0] = new Vector4(0f, 1f, 0f, 5f);
        _lightColor[0] = new Vector4(1f, 1f, 1f, 1f);
        _lightDir[0] = new Vector4(0f, -1f, 0f, 0.5f);
        _lightBoxMin[0] = new Vector3(-5f);
        _lightBoxMax[0] = new Vector3(5f);
        _sunColor = Vector3.One;

        if (_shadowReady)
        {
            // Only wraps the existing framebuffer and depth texture for BeginTextureMode; Dispose
            // frees them through their ids.
            var rt = new RenderTexture2D { Id = _shadowFbo, Texture = new Texture2D { Width = ShadowSize, Height = ShadowSize }, Depth = new Texture2D { Id = _shadowDepth, Width = ShadowSize, Height = ShadowSize } };
            Raylib.BeginTextureMode(rt);
            Raylib.ClearBackground(RColor.White);
            Rlgl.SetClipPlanes(ShadowNear, ShadowFar);
            // The view is straight down, so up is Z; Y would be parallel to it.
            Raylib.BeginMode3D(new Camera3D(new Vector3(0f, 10f, 0f), Vector3.Zero, Vector3.UnitZ, ShadowHalfWidth * 2f, CameraProjection.Orthographic));
            Rlgl.SetCullFace(CullBack);
            // Read while the light camera is active, for SetFrameUniforms to upload to the
            // shadowed variants below.
            _lightVP = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
            Raylib.DrawMesh(cube, _depthMat, model);
            DrawInstancedRaw(cube, _depthMatInstanced, &instance, 1);
            Raylib.EndMode3D();
            Raylib.EndTextureMode();
        }

        Rlgl.SetClipPlanes(0.1f, 100f);
        Raylib.BeginMode3D(new Camera3D(Flip(_frameCamPos), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetCullFace(CullFront);
        // Two passes of four draws reach entries 0 to 7, one pass only 0 to 3. Each draw uses a
        // different entry, so each gets its frame uniforms under the same stamp.
        for (int shadow = 0; shadow < (_shadowReady ? 2 : 1); shadow++)
        {
            _frameShadows = shadow == 1;
            if (_frameShadows)
            {
                Rlgl.ActiveTextureSlot(10);
                Rlgl.EnableTexture(_shadowDepth);
                Rlgl.ActiveTextureSlot(0);
            }
            for (int lights = 0; lights < 2; lights++)
                for (int instanced = 0; instanced < 2; instanced++)
                {
                    ref var p = ref Program(instanced == 1, lights == 1);
                    SetMaterial(ref p, null);
                    // The loop value doubles as the light mask: 0 for none, 1 for the lowest bit.
                    UseLights(ref p, lights);
                    if (instanced == 1) DrawInstancedRaw(cube, p.Material, &instance, 1);
                    else Raylib.DrawMesh(cube, p.Material, model);
                }
            if (_frameShadows)
            {
                Rlgl.ActiveTextureSlot(10);
                Rlgl.DisableTexture();
                Rlgl.ActiveTextureSlot(0);
            }
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
        Rlgl.DrawRenderBatchActive();
        Raylib.ClearBackground(RColor.Black);
        // _shadowDrawn is not touched, so the first shadowed frame still redraws the map over the
        // cube's depth.
        _lightCount = 0;
        _frameShadows = false;
        DrawCalls = 0;
    }
}
