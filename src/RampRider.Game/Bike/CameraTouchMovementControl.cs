/*
 * Turns a camera rig from one-finger drags and glides it to a local target position. Each frame
 * reads the touches, turns finger movement into yaw and pitch rates, decays those rates, then
 * applies them to the rig's rotation, so turning continues after the finger lifts. The first
 * enable must run before touches count, since it sets the horizontal band they are tested against.
 * The latest rig created is reachable through a static reference.
 */
using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Input;
using RampRider.Engine.Rendering;

namespace RampRider.Game;

/// <summary>
/// A view rig the player turns by dragging one finger: a flick keeps it turning and decays; the pitch stays
/// within limits; the rig glides to <see cref="targetPos"/>. Two fingers do not turn it.
/// </summary>
public sealed class CameraTouchMovementControl : Component
{
    public static CameraTouchMovementControl? Instance;

    public bool isSingleTouchEnabled;
    public bool isMultiTouchEnabled;
    /// <summary>Last pointer position.</summary>
    public Vector2 initialPos;
    public float xDiff;
    public float yDiff;
    /// <summary>Turn rates.</summary>
    public float xOffset;
    public float yOffset;
    public Vector3 eulerAngle;
    public float response = 0.1f;
    public float yMinLimit = 10f;
    public float yMaxLimit = 80f;
    public float xMinLimit = 10f;
    public float xMaxLimit = 80f;
    public float fieldOfView;
    public float zoomMinimum = 25f;
    public float zoomMaximum = 75f;
    public float zoomResponse = 0.1f;
    public float zoomOffset;
    public float diffInMag;
    /// <summary>Screen x band in which touches count.</summary>
    public float touchRightLimit;
    public float touchLeftLimit;
    public float FreeHandCameraZoomValue;
    public eCAMERA_MODE mCameraMode;
    /// <summary>The rig's first child.</summary>
    public SceneObject? _cameraObj;
    /// <summary>Local position the rig glides to.</summary>
    public Vector3 targetPos;
    public float f_PosLerpSpeed = 2f;

    protected override void OnCreated()
    {
        Instance = this;
        _cameraObj = Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject : null;
    }

    protected override void OnDestroyed()
    {
        // Clears the reference only if it still points here, so destroying an old rig does not
        // drop a newer one.
        if (Instance == this) Instance = null;
    }

    private bool _firstEnable = true;

    protected override void OnEnabled()
    {
        // Runs once: enabling the rig again keeps the current band limits and angles. The band
        // becomes the full screen width, replacing values set earlier.
        if (!_firstEnable) return;
        _firstEnable = false;
        diffInMag = 0f;
        fieldOfView = Camera.Main?.FieldOfView ?? 60f;
        eulerAngle = Transform.EulerAngles;
        touchLeftLimit = 0f;
        touchRightLimit = GameInput.ScreenWidth;
    }

    /// <summary>An angle brought back into a turn either way, then clamped.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        // Takes off at most one turn: 400 becomes 40, but 800 becomes 440 and clamps to max.
        if (angle > 360f) angle -= 360f;
        if (angle < -360f) angle += 360f;
        return Math.Clamp(angle, min, max);
    }

    protected override void OnFrame()
    {
        int count = GameInput.TouchCount;
        if (count == 1)
        {
            var t = GameInput.GetTouch(0);
            if (t.Position.X > touchLeftLimit && t.Position.X < touchRightLimit)
            {
                if (t.Phase == TouchPhase.Began)
                {
                    initialPos = t.Position;
                    isSingleTouchEnabled = true;
                }
                else if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
                {
                    isSingleTouchEnabled = false;
                }
                // A drag counts only if it began inside the band; leaving it or adding a finger
                // ends the drag until a new touch begins, so no stale position causes a jump.
                if (t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled) && isSingleTouchEnabled)
                {
                    xDiff = t.Position.X - initialPos.X;
                    yDiff = t.Position.Y - initialPos.Y;
                    initialPos = t.Position;
                    // The rate is replaced, not summed; a finger held still leaves the old rate to
                    // decay.
                    if (MathF.Abs(xDiff) > 0.01f) xOffset = xDiff * response;
                    if (MathF.Abs(yDiff) > 0.01f) yOffset = yDiff * response;
                }
            }
            else isSingleTouchEnabled = false;
        }
        else
        {
            isSingleTouchEnabled = false;
            if (count == 2)
            {
                var a = GameInput.GetTouch(0).Position.X;
                var b = GameInput.GetTouch(1).Position.X;
                isMultiTouchEnabled = a > touchLeftLimit && a < touchRightLimit && b > touchLeftLimit && b < touchRightLimit;
            }
            else isMultiTouchEnabled = false;
        }

        // Decays per frame, before use: a 20-unit drag at response 0.1 gives 2, so yaw turns 1.9
        // degrees that frame.
        xOffset *= 0.95f;
        yOffset *= 0.9f;

        var e = Transform.EulerAngles;
        // Wrapping first makes 350 read as -10, which clamps to yMinLimit instead of jumping to
        // yMaxLimit.
        float pitch = Math.Clamp(MathX.Wrap180(e.X) - yOffset, yMinLimit, yMaxLimit);
        eulerAngle = e + new Vector3(0f, xOffset, 0f);
        Transform.EulerAngles = new Vector3(pitch, eulerAngle.Y, 0f);

        // Covers a share of the remaining distance, so the glide slows near the target: 4% for a
        // 0.02 s frame at speed 2.
        if (Transform.LocalPosition != targetPos)
            Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, targetPos, Math.Clamp(Time.FrameSeconds * f_PosLerpSpeed, 0f, 1f));
    }
}
