using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using RampRider.Engine;
using RampRider.Engine.Rendering;
using EColor = RampRider.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;
using ECamera = RampRider.Engine.Rendering.Camera;
using EMaterial = RampRider.Engine.Rendering.Material;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;
using BlendMode = RampRider.Engine.Rendering.BlendMode;
using TextAlignment = RampRider.Engine.Rendering.TextAlignment;

namespace RampRider.Host.Rendering;

/// <summary>The blended pass: transparent and additive meshes, far to near, without depth writes.</summary>
internal sealed unsafe partial class SceneRenderer
{
    private void DrawBlend()
    {
        if (_blendCount == 0) return;
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _blendCount; i++)
        {
            var mat = _blend[i].Renderer.Material;
            Raylib.BeginBlendMode(mat!.Blend == BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            ref var p = ref Program(false, _blend[i].LightMask != 0);
            SetMaterial(ref p, mat);
            UseLights(ref p, _blend[i].LightMask);
            Raylib.DrawMesh(_blend[i].Gpu, p.Material, _blend[i].Model);
            DrawCalls++;
            Raylib.EndBlendMode();
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }
}
