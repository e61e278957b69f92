using System.Numerics;
using Raylib_cs;
using RampRider.Engine.Rendering;
using RColor = Raylib_cs.Color;
using ECamera = RampRider.Engine.Rendering.Camera;

namespace RampRider.Host.Rendering;

/// <summary>The sky gradient, drawn behind the opaque world.</summary>
internal sealed unsafe partial class SceneRenderer
{
    private void DrawSky(ECamera cam, SceneLighting l, int w, int h)
    {
        var fwd = cam.Transform.Forward;
        var flat = new Vector3(fwd.X, 0f, fwd.Z);
        float horizon;
        if (flat.LengthSquared() < 1e-6f) horizon = fwd.Y > 0 ? h * 2f : -h;
        else
        {
            var p = cam.WorldToScreenPoint(cam.Transform.Position + Vector3.Normalize(flat) * 1000f);
            horizon = h - p.Y; // screen rows count from the top
        }
        int hy = (int)Math.Clamp(horizon, -1, h + 1);
        var top = ToR(l.SkyTop); var mid = ToR(l.SkyHorizon); var bottom = ToR(l.SkyBottom);
        // Below the horizon the ground usually covers the view: the clear's colour is enough there (and cheap).
        // The gradients lie on the far plane with the depth test on, so they fill only what nothing covers.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        if (hy > 0) FarGradient(0, hy, w, top, mid);
        int band = Math.Min(h, hy + h / 12);
        if (band > Math.Max(0, hy)) FarGradient(Math.Max(0, hy), band, w, mid, bottom);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
    }

    /// <summary>A full-width band of rows y0 to y1 fading from <paramref name="a"/> to <paramref name="b"/>, at depth 1.</summary>
    private static void FarGradient(int y0, int y1, int w, RColor a, RColor b)
    {
        const float Far = -1f; // raylib's screen projection maps z -1 to the far end of the depth range
        Rlgl.Color4ub(a.R, a.G, a.B, a.A); Rlgl.Vertex3f(0, y0, Far);
        Rlgl.Color4ub(b.R, b.G, b.B, b.A); Rlgl.Vertex3f(0, y1, Far);
        Rlgl.Color4ub(b.R, b.G, b.B, b.A); Rlgl.Vertex3f(w, y1, Far);
        Rlgl.Color4ub(a.R, a.G, a.B, a.A); Rlgl.Vertex3f(w, y0, Far);
    }
}
