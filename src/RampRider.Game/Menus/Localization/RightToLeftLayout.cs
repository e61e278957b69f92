using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Interface;
using RampRider.Engine.Rendering;

namespace RampRider.Game;

/// <summary>
/// Lays a canvas out from the right while the chosen language reads from right to left: every element under it is
/// mirrored about its parent's middle (anchors, pivot, position), texts aligned to one side swap sides, and slides
/// come in from the other side. Choosing a left-to-right language mirrors it back. The level carousel keeps its
/// order: the levels count up from the left in every language.
/// </summary>
public sealed class RightToLeftLayout : Observer
{
    public bool IsMirrored { get; private set; }

    public override void OnLanguageChanged(string value)
    {
        bool want = Localization.LanguageNames.CurrentIsRightToLeft();
        if (want == IsMirrored) return;
        IsMirrored = want;
        for (int i = 0; i < Transform.ChildCount; i++) Mirror(Transform.GetChild(i).SceneObject);
    }

    private static void Mirror(SceneObject o)
    {
        if (o.GetComponent<Example3DObjectCharacter>() != null || o.GetComponent<LeftToRightOnly>() != null) return;
        if (o.GetComponent<LayoutRect>() is { } r)
        {
            var min = r.AnchorMin;
            var max = r.AnchorMax;
            r.AnchorMin = new Vector2(1f - max.X, min.Y);
            r.AnchorMax = new Vector2(1f - min.X, max.Y);
            r.Pivot = new Vector2(1f - r.Pivot.X, r.Pivot.Y);
            var p = r.AnchoredPosition;
            r.AnchoredPosition = new Vector2(-p.X, p.Y);
        }
        if (o.GetComponent<TextLabel>() is { } t)
        {
            t.Alignment = Swap(t.Alignment);
            // Arrows point the way their button goes, which the mirror turns round.
            t.Text = t.Text switch { "◀" => "▶", "▶" => "◀", var same => same };
        }
        foreach (var h in o.GetComponents<TweenHandler>())
        {
            h.mf_XVal = -h.mf_XVal;
            h.m_SlideFrom = h.m_SlideFrom switch
            {
                TweenHandler.e_SlideFrom.Left => TweenHandler.e_SlideFrom.Right,
                TweenHandler.e_SlideFrom.Right => TweenHandler.e_SlideFrom.Left,
                var same => same,
            };
        }
        for (int i = 0; i < o.Transform.ChildCount; i++) Mirror(o.Transform.GetChild(i).SceneObject);
    }

    private static TextAlignment Swap(TextAlignment a) => a switch
    {
        TextAlignment.TopLeft => TextAlignment.TopRight,
        TextAlignment.TopRight => TextAlignment.TopLeft,
        TextAlignment.Left => TextAlignment.Right,
        TextAlignment.Right => TextAlignment.Left,
        TextAlignment.BottomLeft => TextAlignment.BottomRight,
        TextAlignment.BottomRight => TextAlignment.BottomLeft,
        _ => a,
    };
}
