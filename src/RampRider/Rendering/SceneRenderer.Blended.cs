/*
 * Draws the _blend items in the order Gather left them, farthest first, so each surface blends
 * over what lies behind it.
 */
using Raylib_cs;
using BlendMode = RampRider.Engine.Rendering.BlendMode;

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
            // With no light bit set the second argument is false, and UseLights uploads a count of
            // 0, or nothing if the mask is unchanged.
            ref var p = ref Program(false, _blend[i].LightMask != 0);
            SetMaterial(ref p, mat);
            UseLights(ref p, _blend[i].LightMask);
            Raylib.DrawMesh(_blend[i].Gpu, p.Material, _blend[i].Model);
            DrawCalls++;
            Raylib.EndBlendMode();
        }
        // DrawMesh draws at once instead of batching, so no flush is needed here.
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }
}
