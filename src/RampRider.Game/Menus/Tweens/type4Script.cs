/*
 * A repeating timer started on the first run calls NextSprite by name, which moves the index on
 * and passes it to IconSprites.
 */
using RampRider.Engine;
using RampRider.Engine.Rendering;

namespace RampRider.Game;

/// <summary>An animated icon whose picture cycles through entries 1, 2, 3, 4, 0 every 0.5 s.</summary>
public sealed class type4Script : Component
{
    public Sprite[] type4SpirteList = [];
    public int textureCount;

    protected override void OnFirstRun() => CallRepeating(nameof(NextSprite), 0.5f, 0.5f);

    public void NextSprite()
    {
        // The index wraps from 4 to 0.
        textureCount = textureCount >= 4 ? 0 : textureCount + 1;
        IconSprites.Show(SceneObject, type4SpirteList, textureCount);
    }
}
