/*
 * Draws particles, sprites and 3D texts as quads through rlgl's immediate mode. DrawBillboards
 * walks the renderer list twice: first particles and sprites without depth writes, then texts with
 * them, and flushes the batch around each state change. Object positions are in engine space and
 * go through Flip, while right and up are used as they come, so they must already be in OpenGL
 * space. Each drawer sets its blend mode, texture and colour before its corners reach Quad, and
 * resets texture and blend mode afterwards.
 */
using System.Numerics;
using Raylib_cs;
using RampRider.Engine.Rendering;
using EColor = RampRider.Engine.Rendering.Color;
using TextAlignment = RampRider.Engine.Rendering.TextAlignment;

namespace RampRider.Host.Rendering;

/// <summary>Camera-facing quads: particles, sprites and 3D texts.</summary>
internal sealed unsafe partial class SceneRenderer
{
    private void DrawBillboards(RenderWorld world, Vector3 right, Vector3 up, Vector3 camPos)
    {
        var list = world.Renderers;
        // rlgl batches quads and draws them later: flush before every depth-state change.
        Rlgl.DrawRenderBatchActive();
        // Quads come in list order, not sorted by distance; with depth writes on, a near one drawn
        // early would cut holes in those behind it.
        Rlgl.DisableDepthMask();
        // A sprite that does not face the camera can be seen from behind, and a negative scale
        // reverses the winding; culling would drop both.
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case ParticleSystem ps when ps.Visible && ps.ParticleCount > 0: DrawParticles(ps, right, up); break;
                case SpriteRenderer sr when sr.Visible && sr.Sprite != null: DrawSprite(sr, right, up); break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        for (int i = 0; i < list.Count; i++)
            if (list[i] is WorldText wt && wt.Visible && !string.IsNullOrEmpty(wt.Text)) DrawWorldText(wt, right, up);
        // The texts are still queued here and must be drawn before culling comes back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawParticles(ParticleSystem ps, Vector3 right, Vector3 up)
    {
        Raylib.BeginBlendMode(ps.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(_dot.Id); // after Begin: a new draw call starts untextured
        var parts = ps.Particles;
        float endFactor = ps.EndSizeFactor;
        for (int i = 0; i < parts.Length; i++)
        {
            ref readonly var p = ref parts[i];
            float life = p.Life01;
            // Half the edge length, as the quad extends both ways from its centre. The factor runs
            // from 1 at birth to endFactor at death: size 2, endFactor 0.5 and life 0.5 give 0.75,
            // a quad 1.5 wide.
            float size = p.Size * (1f + (endFactor - 1f) * life) * 0.5f;
            // Fades in quickly, then out: the factor is 0.2 at life 0, 0.9 at life 0.1, where the
            // fade-in ends, and 0 at life 1.
            float a = p.Color.A * (ps.FadeOut ? (1f - life) * MathF.Min(1f, life * 8f + 0.2f) : 1f);
            var c = p.Color;
            Rlgl.Color4ub(EColor.ToByte(c.R), EColor.ToByte(c.G), EColor.ToByte(c.B), EColor.ToByte(a));
            var centre = Flip(p.Position);
            var r = right * size; var u = up * size;
            Quad(centre - r - u, centre - r + u, centre + r + u, centre + r - u, 0, 0, 1, 1);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndBlendMode();
    }

    private void DrawSprite(SpriteRenderer sr, Vector3 right, Vector3 up)
    {
        var sp = sr.Sprite!;
        var tex = _gpu.Get(sp.Texture);
        float w = sp.Width / sp.PixelsPerUnit, h = sp.Height / sp.PixelsPerUnit;
        // The pivot is a fraction of the sprite measured from its lower left corner: 64 pixels at
        // 32 per unit are 2 wide, and a pivot of 0.5 puts the left edge at -1.
        float x0 = -sp.Pivot.X * w, y0 = -sp.Pivot.Y * h;
        float u0 = (float)sp.X / sp.Texture.Width, v0 = (float)sp.Y / sp.Texture.Height;
        float u1 = (float)(sp.X + sp.Width) / sp.Texture.Width, v1 = (float)(sp.Y + sp.Height) / sp.Texture.Height;
        // Flipping swaps texture coordinates only, so the corners stay where the pivot put them.
        if (sr.FlipX) (u0, u1) = (u1, u0);
        if (sr.FlipY) (v0, v1) = (v1, v0);
        Vector3 bl, tl, tr, br;
        if (sr.FaceCamera)
        {
            // The camera's axes replace the object's rotation; only its position and its X and Y
            // scale count.
            var c = Flip(sr.Transform.Position);
            var s = sr.Transform.LossyScale;
            var r = right * s.X; var u = up * s.Y;
            bl = c + r * x0 + u * y0; tl = c + r * x0 + u * (y0 + h); tr = c + r * (x0 + w) + u * (y0 + h); br = c + r * (x0 + w) + u * y0;
        }
        else
        {
            // Corners are placed in engine space by the full transform and mirrored afterwards;
            // Flip has to come last.
            var m = sr.Transform.LocalToWorld;
            bl = Flip(Vector3.Transform(new Vector3(x0, y0, 0), m)); tl = Flip(Vector3.Transform(new Vector3(x0, y0 + h, 0), m));
            tr = Flip(Vector3.Transform(new Vector3(x0 + w, y0 + h, 0), m)); br = Flip(Vector3.Transform(new Vector3(x0 + w, y0, 0), m));
        }
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(tex.Id); // after Begin: a new draw call starts untextured
        var col = sr.Color;
        Rlgl.Color4ub(EColor.ToByte(col.R), EColor.ToByte(col.G), EColor.ToByte(col.B), EColor.ToByte(col.A));
        Quad(bl, tl, tr, br, u0, v0, u1, v1);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndBlendMode();
    }

    private void DrawWorldText(WorldText wt, Vector3 right, Vector3 up)
    {
        var font = _font.Font;
        float size = wt.CharacterSize * wt.Transform.LossyScale.Y;
        // World units per font pixel.
        float scale = size / font.BaseSize;
        var text = wt.Text;
        // One line only for 3D texts; alignment moves the run relative to the object's position.
        int end = text.IndexOf('\n');
        // Without a line break the whole string is drawn; a text that starts with one draws
        // nothing.
        if (end < 0) end = text.Length;
        float width = _font.Measure(text, 0, end, size);
        float ox = wt.Alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => 0f,
            TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => -width,
            _ => -width * 0.5f,
        };
        // Height of the run's top above the object: 0 hangs the text below it, size stands the
        // text on it.
        float oy = wt.Alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => 0f,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => size,
            _ => size * 0.5f,
        };
        var origin = Flip(wt.Transform.Position);
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(font.Texture.Id); // after Begin: a new draw call starts untextured
        if (wt.Outline)
        {
            float o = size * 0.05f;
            var oc = wt.OutlineColor;
            // Four copies shifted by 5% of the size: left, right, down, up for k = 0 to 3. They go
            // before the fill, which is blended over them.
            for (int k = 0; k < 4; k++)
            {
                var off = right * (k < 2 ? (k == 0 ? -o : o) : 0) + up * (k >= 2 ? (k == 2 ? -o : o) : 0);
                Glyphs(text, end, origin + off - up * 0.0f, right, up, ox, oy, scale, oc, 0.002f * size);
            }
        }
        Glyphs(text, end, origin, right, up, ox, oy, scale, wt.Color, 0f);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndBlendMode();
    }

    private void Glyphs(string text, int end, Vector3 origin, Vector3 right, Vector3 up, float ox, float oy, float scale, EColor c, float push)
    {
        var font = _font.Font;
        float tw = font.Texture.Width, th = font.Texture.Height;
        Rlgl.Color4ub(EColor.ToByte(c.R), EColor.ToByte(c.G), EColor.ToByte(c.B), EColor.ToByte(c.A));
        float x = ox;
        int pad = font.GlyphPadding;
        for (int i = 0; i < end; i++)
        {
            // Takes i by reference, so a code point of more than one char can move it on; the loop
            // then adds its usual step.
            int cp = FontSet.NextCodepoint(text, ref i);
            int gi = _font.GlyphIndex(cp);
            var g = font.Glyphs[gi];
            var rec = font.Recs[gi];
            // A space gets no quad but still advances x below.
            if (cp != ' ')
            {
                // Quad and texture rectangle both grow by the padding on every side, so the glyph
                // keeps its size and place: 10 pixels wide with padding 4 makes an 18 pixel quad.
                float gx = x + (g.OffsetX - pad) * scale;
                float gy = oy - (g.OffsetY - pad) * scale; // top of the glyph, downwards from the run's top
                float gw = (rec.Width + 2 * pad) * scale, gh = (rec.Height + 2 * pad) * scale;
                var tl = origin + right * gx + up * gy;
                var tr = tl + right * gw;
                var bl = tl - up * gh;
                var br = tr - up * gh;
                float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th, u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
                Quad(bl, tl, tr, br, u0, v0, u1, v1);
            }
            // A glyph without an advance falls back to its width. Right and centre alignment hold
            // only while these steps add up to what _font.Measure returned.
            float adv = g.AdvanceX != 0 ? g.AdvanceX : rec.Width;
            x += adv * scale;
        }
    }

    /// <summary>A textured quad: bl, tl, tr, br with texture coordinates (u0, v0) at the top-left... given per corner.</summary>
    private static void Quad(Vector3 bl, Vector3 tl, Vector3 tr, Vector3 br, float u0, float v0, float u1, float v1)
    {
        // Corners go out as bl, br, tr, tl, counter-clockwise seen against right and up. The lower
        // ones take v1 because v grows downwards in the texture. Needs an open Begin in quads
        // mode.
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
    }
}
