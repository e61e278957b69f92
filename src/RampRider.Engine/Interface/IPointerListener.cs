namespace RampRider.Engine.Interface;

/// <summary>
/// Implemented by components that react to pointers on an interface element. A press goes to the topmost widget
/// under the pointer that is a raycast target, then to the nearest object from there up the hierarchy that has
/// listeners; every listener on that object gets the calls. The press, drags and release of one finger go to the
/// same object; a click is a release over the object that was pressed.
/// </summary>
public interface IPointerListener
{
    void OnPointerDown(in PointerEvent e) { }
    void OnPointerUp(in PointerEvent e) { }
    void OnPointerClick(in PointerEvent e) { }
    void OnDrag(in PointerEvent e) { }
}
