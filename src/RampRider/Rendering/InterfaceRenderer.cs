/*
 * Paints one frame of the interface from the widget list that the engine collects. Draw is the
 * entry point: it stores the window height, walks the list in order, switches the clip as needed
 * and passes each widget to the image or text path, then paints the open drop-down lists over
 * everything. Those paths turn layout rectangles into screen pixels through each widget's matrix,
 * and every y flip reads the height stored by Draw. Textures come from the GPU cache, while line
 * breaks, shaping and glyph drawing come from the font set. The line list is scratch space shared
 * by the text methods.
 */
using System.Numerics;
using Raylib_cs;
using RampRider.Engine;
using RampRider.Engine.Interface;
using EColor = RampRider.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;
using TextAlignment = RampRider.Engine.Rendering.TextAlignment;

namespace RampRider.Host.Rendering;

/// <summary>
/// Draws the engine's widgets from their data, back to front: panels (rounded, with soft shadows), pictures with
/// horizontal, vertical and radial fill, outlined texts, pressable tints and open drop-down lists. The engine's
/// screen space has y up; raylib's has y down, flipped here.
/// </summary>
internal sealed unsafe class InterfaceRenderer
{
    private readonly GpuCache _gpu;
    private readonly FontSet _font;
    /// <summary>
    /// Holds index ranges into the text being drawn, not copies. BreakLines clears and refills it,
    /// so its content is good only until the next text.
    /// </summary>
    private readonly List<(int Start, int End)> _lines = new();
    private int _height;
    /// <summary>
    /// Means something only while _scissorOn is true; together they mirror the scissor state last
    /// given to raylib.
    /// </summary>
    private RectF _scissor;
    private bool _scissorOn;

    public InterfaceRenderer(GpuCache gpu, FontSet font)
    {
        _gpu = gpu;
        _font = font;
    }

    /// <summary>
    /// The height must be set before anything is drawn, and Collect runs before DrawList is read.
    /// </summary>
    public void Draw(GameRuntime runtime, int width, int height)
    {
        _height = height;
        var ui = InterfaceSystem.For(runtime);
        ui.Collect();
        var items = ui.DrawList;
        _scissorOn = false;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            SetClip(it.Clipped, it.Clip);
            switch (it.Widget)
            {
                case ImageWidget img: DrawImage(img); break;
                case TextLabel t: DrawText(t); break;
            }
        }
        // Closes a scissor left open by the last clipped widget, which would otherwise cut off the
        // lists below and whatever is drawn after this call.
        SetClip(false, default);
        var open = ui.ExpandedDropdowns;
        for (int i = 0; i < open.Count; i++) DrawDropdownList(open[i]);
    }

    /// <summary>
    /// Does nothing when the wanted state is already set, so neighbours with the same clip share
    /// one scissor. A changed clip ends the old scissor before beginning the new one. The flip
    /// takes the clip's top edge: at height 1080, a clip from y 100 to 300 starts at 780.
    /// </summary>
    private void SetClip(bool on, RectF clip)
    {
        if (on == _scissorOn && (!on || clip == _scissor)) return;
        if (_scissorOn) Raylib.EndScissorMode();
        _scissorOn = on;
        _scissor = clip;
        if (on) Raylib.BeginScissorMode((int)clip.X, (int)(_height - clip.YMax), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
    }

    /// <summary>
    /// The first enabled interactive widget on the same scene object that targets this image
    /// multiplies its colour; with none, the plain colour is used.
    /// </summary>
    private static EColor Tint(ImageWidget img)
    {
        var c = img.Color;
        var comps = img.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is InteractiveWidget iw && iw.Enabled && iw.TargetImage == img) return c * iw.CurrentTint;
        return c;
    }

    private void DrawImage(ImageWidget img)
    {
        var color = Tint(img);
        if (color.A <= 0.002f) return;
        var lr = img.Rect;
        var m = lr.LocalToScreen;
        var r = lr.Rect;
        // The matrix rows are the images of the local x and y axes, so their lengths are the
        // scales and the first row's direction is the rotation. A scale near zero leaves nothing
        // to draw.
        float sx = new Vector2(m.M11, m.M12).Length(), sy = new Vector2(m.M21, m.M22).Length();
        if (sx < 1e-4f || sy < 1e-4f) return;
        float angle = MathF.Atan2(m.M12, m.M11);
        bool turned = MathF.Abs(angle) > 0.001f;

        // A full radial fill falls through to the ordinary path, which needs one quad instead of a
        // fan.
        if (img.FillMethod == FillMethod.Radial360 && img.FillAmount < 1f)
        {
            if (img.FillAmount > 0f) DrawRadial(img, color, m, r);
            return;
        }
        var vis = img.VisibleRect;
        if (vis.Width <= 0 || vis.Height <= 0) return;

        if (img.Sprite == null)
        {
            var screen = ToScreen(m, vis);
            if (img.Shadow && !turned) DrawShadow(screen, img.CornerRadius * sx, color.A);
            if (img.CornerRadius > 0 && !turned)
            {
                // Raylib takes roundness as a share of half the shorter side, not as pixels. For a
                // 200 by 40 panel, a radius of 10 gives 0.5, and a radius of 30 is first capped at
                // 20, giving 1.
                float rad = MathF.Min(img.CornerRadius * sx, MathF.Min(screen.Width, screen.Height) * 0.5f);
                float roundness = rad * 2f / MathF.Max(1f, MathF.Min(screen.Width, screen.Height));
                Raylib.DrawRectangleRounded(screen, roundness, 8, SceneRenderer.ToR(color));
            }
            else if (turned)
            {
                var centre = Vector2.Transform(vis.Center, m);
                var rect = new Rectangle(centre.X, _height - centre.Y, vis.Width * sx, vis.Height * sy);
                // Position and origin are both the centre, so the panel turns about its middle.
                // The angle is negated because raylib turns clockwise for positive degrees, while
                // the y-up matrix turns counter-clockwise.
                Raylib.DrawRectanglePro(rect, new Vector2(rect.Width / 2, rect.Height / 2), -angle * MathX.Rad2Deg, SceneRenderer.ToR(color));
            }
            else Raylib.DrawRectangleRec(screen, SceneRenderer.ToR(color));
            return;
        }

        var sp = img.Sprite;
        var tex = _gpu.Get(sp.Texture);
        // The part of the sprite that the fill leaves visible.
        float fx0 = (vis.X - r.X) / r.Width, fx1 = (vis.XMax - r.X) / r.Width;
        float fy0 = (vis.Y - r.Y) / r.Height, fy1 = (vis.YMax - r.Y) / r.Height; // from the bottom
        var dstLocal = vis;
        if (img.PreserveAspect && sp.Height > 0 && r.Height > 0)
        {
            // A sprite wider than its box keeps the full width and is centred vertically; a
            // narrower one keeps the height. With the whole box visible, a 200 by 100 sprite in a
            // 100 by 100 box becomes 100 by 50, moved up by 25.
            float ar = (float)sp.Width / sp.Height, rr = r.Width / r.Height;
            if (ar > rr) { float h = r.Width / ar; dstLocal = new RectF(vis.X, vis.Y + (r.Height - h) * 0.5f * (vis.Height / r.Height), vis.Width, h * (vis.Height / r.Height)); }
            else { float w = r.Height * ar; dstLocal = new RectF(vis.X + (r.Width - w) * 0.5f * (vis.Width / r.Width), vis.Y, w * (vis.Width / r.Width), vis.Height); }
        }
        // Texture rows count from the top but the fill shares from the bottom. With the lowest 0.3
        // of a 100-pixel sprite visible, the source starts 70 rows down and is 30 high.
        var src = new Rectangle(sp.X + sp.Width * fx0, sp.Y + sp.Height * (1f - fy1), sp.Width * (fx1 - fx0), sp.Height * (fy1 - fy0));
        var c = Vector2.Transform(dstLocal.Center, m);
        var dst = new Rectangle(c.X, _height - c.Y, dstLocal.Width * sx, dstLocal.Height * sy);
        // The destination is placed by its centre, so half its size is taken off to give the
        // shadow a top-left corner.
        if (img.Shadow && !turned) DrawShadow(new Rectangle(dst.X - dst.Width / 2, dst.Y - dst.Height / 2, dst.Width, dst.Height), img.CornerRadius * sx, color.A);
        Raylib.DrawTexturePro(tex, src, dst, new Vector2(dst.Width / 2, dst.Height / 2), -angle * MathX.Rad2Deg, SceneRenderer.ToR(color));
    }

    private void DrawShadow(Rectangle r, float radius, float alpha)
    {
        // One widened, offset layer: a soft-enough shadow at half the fill of two (the CPU renderer pays per pixel).
        {
            const float grow = 5f;
            // A 50 by 20 box at (100, 100) gets a 60 by 30 shadow at (97, 103), so it shows mostly
            // below and to the right. The radius grows by the same margin, and roundness is
            // clamped since it is not capped beforehand.
            var s = new Rectangle(r.X - grow + 2, r.Y - grow + 8, r.Width + grow * 2, r.Height + grow * 2);
            float rad = radius + grow;
            float roundness = rad * 2f / MathF.Max(1f, MathF.Min(s.Width, s.Height));
            Raylib.DrawRectangleRounded(s, Math.Clamp(roundness, 0f, 1f), 8, new RColor(0, 0, 0, (int)(60 * alpha)));
        }
    }

    private void DrawRadial(ImageWidget img, EColor color, Matrix3x2 m, RectF r)
    {
        // A fan of thin wedges from the centre to the rectangle's edge, clockwise from the top.
        Texture2D tex = img.Sprite != null ? _gpu.Get(img.Sprite.Texture) : _gpu.White;
        var sp = img.Sprite;
        // A full turn would have 64 wedges, so half a turn has 32; tiny fills still get two.
        int segments = Math.Max(2, (int)(64 * img.FillAmount));
        float total = img.FillAmount * MathF.Tau;
        var centreLocal = r.Center;
        var col = SceneRenderer.ToR(color);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id); // after Begin: a new draw call starts untextured
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Vector2 prev = EdgePoint(r, 0f, img.FillClockwise);
        for (int i = 1; i <= segments; i++)
        {
            var next = EdgePoint(r, total * i / segments, img.FillClockwise);
            // Screen y is down, so the winding flips with it: keep the triangles counter-clockwise on screen.
            Vertex(centreLocal, m, r, sp, tex);
            Vertex(img.FillClockwise ? next : prev, m, r, sp, tex);
            Vertex(img.FillClockwise ? prev : next, m, r, sp, tex);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Vector2 EdgePoint(RectF r, float angle, bool clockwise)
    {
        // Direction from the top, turning clockwise (or not); stretched to the rectangle's border.
        float dx = MathF.Sin(angle) * (clockwise ? 1 : -1), dy = MathF.Cos(angle);
        float hx = r.Width * 0.5f, hy = r.Height * 0.5f;
        // The nearer border wins. In a 200 by 100 box, 45 degrees gives about 141 to the side and
        // 71 to the top, so the point lies on the top edge, 50 from its middle. A direction almost
        // parallel to an edge gets a huge distance instead of a division by nearly zero.
        float t = MathF.Min(MathF.Abs(dx) > 1e-6f ? hx / MathF.Abs(dx) : float.MaxValue, MathF.Abs(dy) > 1e-6f ? hy / MathF.Abs(dy) : float.MaxValue);
        return r.Center + new Vector2(dx, dy) * t;
    }

    private void Vertex(Vector2 local, Matrix3x2 m, RectF r, RampRider.Engine.Rendering.Sprite? sp, Texture2D tex)
    {
        var s = Vector2.Transform(local, m);
        float u = (local.X - r.X) / r.Width, v = 1f - (local.Y - r.Y) / r.Height;
        if (sp != null)
        {
            // Maps the position within the sprite to a share of its whole texture: at u 0.5, a
            // sprite 32 wide at x 64 in a 256-wide texture gives 0.3125.
            u = (sp.X + u * sp.Width) / tex.Width;
            v = (sp.Y + v * sp.Height) / tex.Height;
        }
        // Rlgl attaches the current texture coordinate to the next vertex, so it must be set
        // first.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(s.X, _height - s.Y);
    }

    /// <summary>
    /// Transforms only two opposite corners, so the result is the box itself only when m has no
    /// rotation. Taking minima and maxima keeps the size positive under a mirrored scale.
    /// </summary>
    private Rectangle ToScreen(Matrix3x2 m, RectF local)
    {
        var a = Vector2.Transform(local.Min, m);
        var b = Vector2.Transform(local.Max, m);
        float x0 = MathF.Min(a.X, b.X), x1 = MathF.Max(a.X, b.X), y0 = MathF.Min(a.Y, b.Y), y1 = MathF.Max(a.Y, b.Y);
        return new Rectangle(x0, _height - y1, x1 - x0, y1 - y0);
    }

    private void DrawText(TextLabel t)
    {
        var text = t.Text;
        if (string.IsNullOrEmpty(text) || t.Color.A <= 0.002f) return;
        var lr = t.Rect;
        var m = lr.LocalToScreen;
        // The square root of the area scale gives one font scale whatever the rotation; axis
        // scales of 1 and 4 give 2.
        float scale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        if (scale < 1e-4f) return;
        var r = lr.Rect;
        var screen = ToScreen(m, r);
        float size = t.FontSize * scale;
        // Zero makes BreakLines split only at newlines.
        float width = t.Wrap ? screen.Width : 0f;
        _font.BreakLines(text, size, width, _lines);
        float lineH = size * t.LineSpacing;
        if (t.ShrinkToFit)
        {
            float min = MathF.Max(1f, t.MinFontSize * scale);
            // Shrinks by a tenth each round and breaks the lines again, since smaller text wraps
            // differently. From 40 with a minimum of 30 it tries 36, 32.4 and 30, then stops even
            // if the text still does not fit. The half pixel absorbs rounding.
            while (size > min && (_lines.Count * lineH > screen.Height + 0.5f || Widest(text, size) > screen.Width + 0.5f))
            {
                size = MathF.Max(min, size * 0.9f);
                lineH = size * t.LineSpacing;
                _font.BreakLines(text, size, width, _lines);
            }
        }
        // The last line counts its font size, not its spacing: three lines of size 20 spaced by 24
        // take 68.
        float blockH = (_lines.Count - 1) * lineH + size;
        float y = t.Alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => screen.Y,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => screen.Y + screen.Height - blockH,
            _ => screen.Y + (screen.Height - blockH) * 0.5f,
        };
        var col = SceneRenderer.ToR(t.Color);
        // The outline fades along with the text's own alpha.
        var ocol = SceneRenderer.ToR(t.OutlineColor.WithAlpha(t.OutlineColor.A * t.Color.A));
        float o = t.OutlineWidth * scale;
        for (int li = 0; li < _lines.Count; li++)
        {
            var (s, e) = _lines[li];
            // Right-to-left lines are drawn in their visual order, letters joined.
            var shown = text;
            if (_font.Shaper.Shape(text, s, e) is { } shaped) { shown = shaped; s = 0; e = shaped.Length; }
            // Measured after shaping, because joined letters can have other widths, and alignment
            // needs the width actually drawn.
            float w = _font.Measure(shown, s, e, size);
            float x = t.Alignment switch
            {
                TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => screen.X,
                TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => screen.X + screen.Width - w,
                _ => screen.X + (screen.Width - w) * 0.5f,
            };
            var pos = new Vector2(MathF.Round(x), MathF.Round(y + li * lineH));
            if (t.Outline && o > 0f)
            {
                // Four diagonal copies read as a full outline at these widths, at half the cost of eight.
                for (int k = 0; k < 4; k++)
                    _font.DrawRun(shown, s, e, pos + new Vector2((k & 1) == 0 ? -o : o, (k & 2) == 0 ? -o : o), size, ocol);
            }
            // Comes last so that the fill covers the inner parts of the outline copies.
            _font.DrawRun(shown, s, e, pos, size, col);
        }
    }

    /// <summary>
    /// Reads the ranges left by the latest BreakLines, which must have been made for this same
    /// text.
    /// </summary>
    private float Widest(string text, float size)
    {
        float w = 0;
        for (int i = 0; i < _lines.Count; i++) w = MathF.Max(w, _font.Measure(text, _lines[i].Start, _lines[i].End, size));
        return w;
    }

    private void DrawDropdownList(DropdownWidget d)
    {
        var lr = d.GetComponent<LayoutRect>();
        if (lr == null) return;
        var m = lr.LocalToScreen;
        float scale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        var first = ToScreen(m, d.ItemRect(0));
        // The background takes the first row as the top and assumes that all rows share its
        // height: four rows of 30 give 120.
        var all = new Rectangle(first.X, first.Y, first.Width, first.Height * d.Options.Count);
        DrawShadow(all, 10 * scale, 1f);
        // The 20 is twice the corner radius of 10 given to the shadow, so both outlines curve
        // alike.
        Raylib.DrawRectangleRounded(all, Math.Clamp(20f * scale / MathF.Max(1f, MathF.Min(all.Width, all.Height)), 0f, 1f), 8, new RColor(250, 250, 252, 255));
        float size = d.ItemFontSize * scale;
        for (int i = 0; i < d.Options.Count; i++)
        {
            var row = ToScreen(m, d.ItemRect(i));
            if (i == d.Value) Raylib.DrawRectangleRec(new Rectangle(row.X + 4, row.Y + 2, row.Width - 8, row.Height - 4), new RColor(255, 176, 32, 255));
            var text = d.Options[i];
            // A null from Shape means the option is drawn as it stands.
            text = _font.Shaper.Shape(text, 0, text.Length) ?? text;
            float w = _font.Measure(text, 0, text.Length, size);
            _font.DrawRun(text, 0, text.Length, new Vector2(MathF.Round(row.X + (row.Width - w) / 2), MathF.Round(row.Y + (row.Height - size) / 2)), size, new RColor(40, 44, 60, 255));
        }
    }
}
