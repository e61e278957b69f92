namespace RampRider.Engine.Input;

/// <summary>A named button ("Jump") held by any of its keys or its gamepad button.</summary>
public sealed class VirtualButton
{
    public VirtualButton(string name, KeyCode key, KeyCode altKey = KeyCode.None)
    {
        Name = name;
        Key = key;
        AltKey = altKey;
    }

    public string Name { get; }
    public KeyCode Key { get; }
    public KeyCode AltKey { get; }
    /// <summary>The gamepad button the host wrote for this frame.</summary>
    public bool Gamepad { get; set; }

    public bool Held { get; private set; }
    public bool Down { get; private set; }
    public bool Up { get; private set; }

    /// <summary>Takes this frame's press away from everyone after the interface used it (a dialog it answered).</summary>
    internal void ConsumePress() => Down = false;

    internal void Update(InputState input)
    {
        // Read through a dialog's hold on the input (the game still reads nothing then): a key that answered a
        // dialog and is still held when it closes is not a new press.
        bool now = input.KeyHeld(Key) || input.KeyHeld(AltKey) || Gamepad;
        // A key tapped between two frames is not held in either, but its press and release still count, as for keys.
        bool tapped = input.KeyPressed(Key) || input.KeyPressed(AltKey);
        Down = (now && !Held) || tapped;
        Up = (!now && Held) || (!now && tapped);
        Held = now;
    }
}
