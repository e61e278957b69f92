/*
 * Checks that a fade started on a scene object changes the alpha of the coloured components it
 * finds. One fade runs to zero on an object with an image and a text, another runs from zero on a
 * 3D text with a sprite below it. Values are sampled halfway and again after the end.
 */
using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Interface;
using RampRider.Engine.Rendering;
using RampRider.Engine.Tweens;

namespace RampRider.Interface.Tests;

/// <summary>Fades found by scene object reach images, texts, 3D texts and sprites, keeping their own colour.</summary>
public class FadeTests
{
    [Fact]
    public void A_fade_by_object_reaches_every_coloured_widget_and_renderer_and_keeps_their_tint()
    {
        using var e = new TestEngine();
        ImageWidget? image = null;
        TextLabel? label = null;
        WorldText? world = null;
        SpriteRenderer? sprite = null;
        e.Load(_ =>
        {
            var canvas = WidgetFactory.Canvas();
            image = WidgetFactory.Image(canvas, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100), null);
            // The uneven tint and the alpha of 0.8 show whether the fade keeps red, green and blue
            // and starts from the widget's own alpha.
            image.Color = new Color(1f, 0.5f, 0.25f, 0.8f);
            label = image.SceneObject.AddComponent<TextLabel>();
            var prop = new SceneObject("Prop");
            world = prop.AddComponent<WorldText>();
            // The sprite sits on a child object, so it is reached through includeChildren.
            sprite = new SceneObject("Sign", prop.Transform).AddComponent<SpriteRenderer>();
        });

        Tween.FadeTo(image!.SceneObject, 0f).SetDuration(1f).SetEase(Ease.Linear);
        Tween.FadeFrom(world!.SceneObject, 0f, includeChildren: true).SetDuration(1f).SetEase(Ease.Linear);
        // Half of the second has passed: the image goes from 0.8 to about 0.4, the others are near
        // 0.5.
        e.Frames(30);
        Assert.InRange(image.Color.A, 0.35f, 0.45f);
        Assert.InRange(label!.Color.A, 0.45f, 0.55f);
        Assert.InRange(world.Color.A, 0.45f, 0.55f);
        Assert.InRange(sprite!.Color.A, 0.45f, 0.55f);
        // 70 frames in total pass the end of both fades, so the final values must be exact,
        // without overshoot.
        e.Frames(40);
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0f), image.Color);
        Assert.Equal(0f, label.Color.A);
        Assert.Equal(1f, world.Color.A);
        Assert.Equal(1f, sprite.Color.A);
    }
}
