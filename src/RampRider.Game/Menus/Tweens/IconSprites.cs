using RampRider.Engine;
using RampRider.Engine.Interface;
using RampRider.Engine.Rendering;

namespace RampRider.Game;

/// <summary>Shows a picture on an object's sprite renderer or, on an interface element, its image.</summary>
internal static class IconSprites
{
    public static void Show(SceneObject obj, Sprite[] list, int index)
    {
        if ((uint)index >= (uint)list.Length) return;
        var sprite = list[index];
        if (obj.GetComponent<SpriteRenderer>() is { } r) r.Sprite = sprite;
        else if (obj.GetComponent<ImageWidget>() is { } img) img.Sprite = sprite;
    }
}
