/*
 * Maps pointer movement to a position in card units and settles it on a whole card. FirstRun waits
 * briefly and then calls Setup, so maxValue, partWidth and the starting currentValue must be set
 * before that. Each frame OnFrame either lets a drag drive smoothValue or eases it towards
 * currentValue, and Release picks the new target when the drag ends. Layout code reads
 * smoothValue, while level selection reads currentValue.
 */
using System.Collections;
using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Input;
using RampRider.Engine.Interface;

namespace RampRider.Game;

/// <summary>
/// Turns horizontal drags into a continuous position <see cref="smoothValue"/> (in card units) and a target card
/// <see cref="currentValue"/>: a drag follows the finger (up to 0.12 card past either end), a release projects the
/// recent motion one step further and snaps to the nearest card, and the position then settles on the target with
/// critically damped smoothing on real time, so it settles while the game is paused too.
/// </summary>
public sealed class SwipeControl : Component
{
    public static SwipeControl? mee;

    public bool controlEnabled = true;
    public bool skipAutoSetup;
    public bool allowInput = true;
    public bool clickEdgeToSwitch = true;
    public float partWidth;
    public float partFactor = 1f;
    public int startValue;
    public int currentValue;
    public int maxValue;
    public RectF mouseRect;
    public RectF leftEdgeRectForClickSwitch, rightEdgeRectForClickSwitch;
    public Matrix4x4 matrix = Matrix4x4.Identity;
    public bool touched;
    public int mouseStartArea;
    public float smoothValue;
    public float smoothStartPos;
    public float smoothDragOffset = 0.2f;
    /// <summary>
    /// Positions of the last drag frames, newest first; Release compares their mean with the
    /// current position to judge the motion.
    /// </summary>
    public float[] prevSmoothValue = new float[5];
    public float realtimeStamp;
    public float xVelocity;
    public float maxSpeed = 20f;
    public Vector2 mStartPos;
    public Vector3 pos;
    public Vector2 tPos;
    public bool debug;

    /// <summary>How far a drag may run past the first or last card.</summary>
    public const float Overshoot = 0.12f;

    protected override void OnCreated() => mee = this;

    protected override void OnDestroyed()
    {
        if (mee == this) mee = null;
    }

    protected override void OnFirstRun() => StartRoutine(FirstRun());

    private IEnumerator FirstRun()
    {
        mee = this;
        if (clickEdgeToSwitch && !allowInput)
            Log.Warning("You have enabled clickEdgeToSwitch, but it will not work because allowInput is disabled!");
        // The wait lets other components' first run fill in the card count and drag scale that
        // Setup reads.
        yield return Wait.Seconds(0.2f);
        if (!skipAutoSetup) Setup();
    }

    public void Setup()
    {
        // Must come before currentValue is replaced below: the old target becomes the position the
        // glide starts from.
        smoothValue = currentValue;
        // Cards per unit of pointer travel; a zero width falls back to 1 instead of dividing by
        // zero.
        partFactor = partWidth != 0f ? 1f / partWidth : 1f;
        // The carousel glides to the highest unlocked level; a count beyond the last card stops at the last card.
        int unlocked = Prefs.GetInt(MyGamePrefs.TotalUnlockedLevels);
        currentValue = Math.Clamp(unlocked - 1, 0, Math.Max(0, maxValue));
        Log.Info("----- Value::::" + currentValue);
        if (leftEdgeRectForClickSwitch.Width <= 0f || leftEdgeRectForClickSwitch.Height <= 0f) CalculateEdgeRectsFromMouseRect();
        if (matrix == default) matrix = Matrix4x4.Identity;
    }

    public void SetMouseRect(RectF rect) => mouseRect = rect;

    public void SetEdgeRects(RectF left, RectF right)
    {
        leftEdgeRectForClickSwitch = left;
        rightEdgeRectForClickSwitch = right;
    }

    public void CalculateEdgeRectsFromMouseRect() => CalculateEdgeRectsFromMouseRect(mouseRect);

    public void CalculateEdgeRectsFromMouseRect(RectF rect)
    {
        leftEdgeRectForClickSwitch = new RectF(rect.X, rect.Y, rect.Width / 2f, rect.Height);
        rightEdgeRectForClickSwitch = new RectF(rect.X + rect.Width / 2f, rect.Y, rect.Width / 2f, rect.Height);
    }

    protected override void OnFrame()
    {
        if (!controlEnabled) return;
        touched = false;
        var input = InputState.For(GameRuntime.Current);
        var pointer = PrimaryPointer.Read(input);
        if (allowInput && (pointer.Held || pointer.Up))
        {
            // The pointer's y runs upwards, so it is flipped here to run downwards before the
            // rectangle tests.
            pos = new Vector3(pointer.Position.X, input.ScreenHeight - pointer.Position.Y, 0f);
            tPos = Matrix4x4.Invert(matrix, out var inverse)
                ? new Vector2(Vector3.Transform(pos, inverse).X, Vector3.Transform(pos, inverse).Y)
                : new Vector2(pos.X, pos.Y);
            // Only a press that begins inside mouseRect starts a drag; the mark then holds until
            // release, even if the pointer leaves the area.
            if (pointer.Down && mouseRect.Contains(new Vector2(pos.X, pos.Y))) mouseStartArea = 1;
            if (mouseStartArea == 1)
            {
                touched = true;
                if (pointer.Down)
                {
                    mStartPos = tPos;
                    // Anchors the drag: at position 3 with partFactor 0.01, a press at x 400
                    // stores 7, so moving to x 300 gives 7 - 3 = 4. Dragging left advances.
                    smoothStartPos = smoothValue + partFactor * tPos.X;
                    // Clears out the previous drag's motion, which would otherwise skew the mean.
                    Array.Fill(prevSmoothValue, smoothValue);
                }
                smoothValue = Math.Clamp(smoothStartPos - tPos.X * partFactor, -Overshoot, maxValue + Overshoot);
                // Runs before the history shifts, so the mean covers earlier frames only and not
                // the current position.
                if (pointer.Up) Release();
                Array.Copy(prevSmoothValue, 0, prevSmoothValue, 1, prevSmoothValue.Length - 1);
                prevSmoothValue[0] = smoothValue;
            }
        }
        if (!touched)
        {
            var now = (float)GameRuntime.Current.Time.RealSeconds;
            smoothValue = MathX.SmoothDamp(smoothValue, currentValue, ref xVelocity, 0.3f, now - realtimeStamp, maxSpeed);
        }
        // Stamped during drags as well, so the first smoothing step after a release covers one
        // frame and not the whole drag.
        realtimeStamp = (float)GameRuntime.Current.Time.RealSeconds;
    }

    private void Release()
    {
        // Squared distance: under 5 units of travel counts as a tap, which changes the target only
        // through the edge areas.
        if (Vector2.DistanceSquared(tPos, mStartPos) < 25f)
        {
            if (clickEdgeToSwitch)
            {
                var at = new Vector2(pos.X, pos.Y);
                if (leftEdgeRectForClickSwitch.Contains(at)) currentValue = Math.Max(currentValue - 1, 0);
                else if (rightEdgeRectForClickSwitch.Contains(at)) currentValue = Math.Min(currentValue + 1, maxValue);
            }
        }
        else
        {
            float mean = 0f;
            foreach (var v in prevSmoothValue) mean += v;
            mean /= prevSmoothValue.Length;
            // With a history of 2.0, 1.9, 1.8, 1.7, 1.6 the mean is 1.8; a position of 2.1
            // projects to 2.4 and snaps to card 2.
            float projected = smoothValue + (smoothValue - mean);
            // A projection within smoothDragOffset of the current target leaves the target alone,
            // and the position eases back to it.
            if (MathF.Abs(currentValue - projected) > smoothDragOffset)
            {
                currentValue = (int)MathF.Round(projected, MidpointRounding.ToEven);
                // Hands the drag's motion to the smoothing as its starting velocity.
                xVelocity = smoothValue - mean;
                // Overshoot and projection can both point past the ends, so the target is brought
                // back to a real card.
                currentValue = Math.Clamp(currentValue, 0, maxValue);
            }
        }
        mouseStartArea = 0;
    }

    /// <summary>Moves the target by whole cards (arrow keys, a gamepad).</summary>
    public void Step(int cards) => currentValue = Math.Clamp(currentValue + cards, 0, maxValue);
}
