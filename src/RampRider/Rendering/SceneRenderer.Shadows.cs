using System.Numerics;
using Raylib_cs;
using RampRider.Engine;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace RampRider.Host.Rendering;

/// <summary>The sun's shadow map: when it is redrawn, which objects cast into it, and the depth pass itself.</summary>
internal sealed unsafe partial class SceneRenderer
{
    private const int ShadowSize = 1024;
    private Shader _depth, _depthInstanced;
    private RMaterial _depthMat, _depthMatInstanced;
    private uint _shadowFbo, _shadowDepth;
    private bool _shadowReady;
    private Matrix4x4 _lightVP;
    private Vector3 _shadowFocus, _shadowSun, _shadowFocusWorld;
    private const float SmallCaster = 1f, SmallCasterReach = 16f;
    private int _shadowAge;
    private bool _shadowDrawn;

    private void InitShadowMap()
    {
        _shadowFbo = Rlgl.LoadFramebuffer();
        if (_shadowFbo == 0) return;
        _shadowDepth = Rlgl.LoadTextureDepth(ShadowSize, ShadowSize, false);
        Rlgl.EnableFramebuffer(_shadowFbo);
        Rlgl.FramebufferAttach(_shadowFbo, _shadowDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        _shadowReady = Rlgl.FramebufferComplete(_shadowFbo);
        Rlgl.DisableFramebuffer();
        if (_shadowReady)
        {
            Rlgl.EnableTexture(_shadowDepth);
            _shadowReady = GlInfo.MakeBoundTextureCompare();
            Rlgl.DisableTexture();
        }
        if (!_shadowReady) Log.Warning("Shadow maps are not supported here; drawing without sun shadows.");
    }

    /// <summary>
    /// Whether to redraw the shadow map this frame. On a CPU renderer the shadow pass is a large share of the frame,
    /// so it is redrawn every other frame, and at once when the shadowed area had to move or the sun turned; a
    /// moving caster's shadow may trail by one frame.
    /// </summary>
    private bool ShadowMapDue(Vector3 camPos, Vector3 camFwd)
    {
        // The shadowed area follows the view: a square around a point ahead of the camera, snapped to a 1 m grid.
        var ahead = camPos + new Vector3(camFwd.X, 0, camFwd.Z) * 18f;
        var focus = new Vector3(MathF.Round(ahead.X), MathF.Round(ahead.Y), MathF.Round(ahead.Z));
        bool moved = Vector3.DistanceSquared(focus, _shadowFocus) > 0.5f || Vector3.DistanceSquared(_sunDir, _shadowSun) > 1e-6f;
        _shadowAge++;
        if (!moved && _shadowAge < 2 && _shadowDrawn) return false;
        _shadowFocus = focus;
        _shadowSun = _sunDir;
        _shadowAge = 0;
        _shadowDrawn = true;
        return true;
    }

    /// <summary>
    /// Whether an object goes into the shadow map: shadow casters, except small ones far from the shadowed area's
    /// centre, whose shadows the fog and the map's texels would blur away anyway.
    /// </summary>
    private bool CastsShadowNow(in DrawItem item)
    {
        if (!item.Casts) return false;
        if (item.Radius >= SmallCaster) return true;
        var d = item.Centre - _shadowFocusWorld;
        return d.X * d.X + d.Z * d.Z <= SmallCasterReach * SmallCasterReach;
    }

    private const float ShadowHalfWidth = 35f, ShadowNear = 1f, ShadowFar = 200f, ShadowBack = 80f;

    /// <summary>The shadow map's view in engine space: where it looks from, along the sun, and its up hint.</summary>
    private (Vector3 Eye, Vector3 Along, Vector3 Up) ShadowView(Vector3 focus)
    {
        var sunDirWorld = new Vector3(_sunDir.X, _sunDir.Y, -_sunDir.Z);
        var up = MathF.Abs(sunDirWorld.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        return (focus - sunDirWorld * ShadowBack, sunDirWorld, up);
    }

    private void RenderShadowMap(Vector3 focus)
    {
        _shadowFocusWorld = focus;
        var (eye, _, up) = ShadowView(focus);
        var lightCam = new Camera3D(Flip(eye), Flip(focus), Flip(up), ShadowHalfWidth * 2f, CameraProjection.Orthographic);

        var rt = new RenderTexture2D { Id = _shadowFbo, Texture = new Texture2D { Width = ShadowSize, Height = ShadowSize }, Depth = new Texture2D { Id = _shadowDepth, Width = ShadowSize, Height = ShadowSize } };
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(RColor.White);
        Rlgl.SetClipPlanes(ShadowNear, ShadowFar);
        Raylib.BeginMode3D(lightCam);
        var view = Rlgl.GetMatrixModelview();
        var proj = Rlgl.GetMatrixProjection();
        _lightVP = Raymath.MatrixMultiply(view, proj);
        Rlgl.SetCullFace(CullBack); // the engine's front faces are culled here: fewer self-shadow streaks on lit sides
        for (int start = 0; start < _opaqueCount;)
        {
            int end = RunEnd(start);
            if (end - start >= MinInstances) DrawInstanced(start, end, _depthMatInstanced, castersOnly: true);
            else
                for (int i = start; i < end; i++)
                    if (CastsShadowNow(_opaque[i])) { Raylib.DrawMesh(_opaque[i].Gpu, _depthMat, _opaque[i].Model); DrawCalls++; }
            start = end;
        }
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }
}
