namespace RampRider.Engine.Input;

/// <summary>A named button ("Jump") held by any of its keys, its gamepad button or what the host wrote for it.</summary>
public sealed class VirtualButton
{
    public VirtualButton(string name, KeyCode key, KeyCode altKey = KeyCode.None, PadButton pad = PadButton.None)
    {
        Name = name;
        Key = key;
        AltKey = altKey;
        Pad = pad;
    }

    public string Name { get; }
    // Settable: the player's bindings move a button to other keys.
    public KeyCode Key { get; set; }
    public KeyCode AltKey { get; set; }
    /// <summary>The gamepad button that holds it (the host writes the pad's buttons with <see cref="InputState.SetPadButton"/>).</summary>
    public PadButton Pad { get; set; }
    /// <summary>Held by the host this frame (a pad button it maps itself, such as the menus' A and B).</summary>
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
        bool now = input.KeyHeld(Key) || input.KeyHeld(AltKey) || Gamepad || input.PadHeld(Pad);
        // A key tapped between two frames is not held in either, but its press and release still count, as for keys.
        bool tapped = input.KeyPressed(Key) || input.KeyPressed(AltKey);
        Down = (now && !Held) || tapped;
        Up = (!now && Held) || (!now && tapped);
        Held = now;
    }
}
