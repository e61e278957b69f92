using System.Numerics;
using RampRider.Engine.Input;

namespace RampRider.Game;

/// <summary>The first finger, or the mouse's primary button when no finger is down: held, pressed or released this frame, and where (y up).</summary>
internal readonly record struct PrimaryPointer(bool Held, bool Down, bool Up, Vector2 Position)
{
    public static PrimaryPointer Read(InputState input)
    {
        if (input.TouchCount > 0)
        {
            var t = input.GetTouch(0);
            bool up = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            return new PrimaryPointer(!up, t.Phase == TouchPhase.Began, up, t.Position);
        }
        return new PrimaryPointer(input.GetPointerButton(0), input.GetPointerButtonDown(0), input.GetPointerButtonUp(0), input.PointerPosition);
    }
}
