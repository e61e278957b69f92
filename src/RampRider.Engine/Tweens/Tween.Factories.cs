using System.Numerics;
using RampRider.Engine.Rendering;

namespace RampRider.Engine.Tweens;

// The ways to make a tween, on the running engine. Each returns the tween, to be adjusted with the setters.
public abstract partial class Tween
{
    private static TweenSystem Running => GameRuntime.Current.Tweens;

    // ---- move ---------------------------------------------------------------

    /// <summary>Moves to a world position.</summary>
    public static TransformTween MoveTo(SceneObject obj, Vector3 position) => Move(obj, position, TweenAxes.All, TweenSpace.World);

    /// <summary>Moves to a position relative to the parent.</summary>
    public static TransformTween MoveLocalTo(SceneObject obj, Vector3 position) => Move(obj, position, TweenAxes.All, TweenSpace.Local);

    /// <summary>Moves the chosen axes to those of <paramref name="position"/>.</summary>
    public static TransformTween Move(SceneObject obj, Vector3 position, TweenAxes axes, TweenSpace space = TweenSpace.World) =>
        AddTransform(obj, TransformProperty.Position, space, axes, position, relative: false);

    public static TransformTween MoveX(SceneObject obj, float x) => Move(obj, new Vector3(x, 0, 0), TweenAxes.X);
    public static TransformTween MoveY(SceneObject obj, float y) => Move(obj, new Vector3(0, y, 0), TweenAxes.Y);
    public static TransformTween MoveZ(SceneObject obj, float z) => Move(obj, new Vector3(0, 0, z), TweenAxes.Z);
    public static TransformTween MoveLocalX(SceneObject obj, float x) => Move(obj, new Vector3(x, 0, 0), TweenAxes.X, TweenSpace.Local);
    public static TransformTween MoveLocalY(SceneObject obj, float y) => Move(obj, new Vector3(0, y, 0), TweenAxes.Y, TweenSpace.Local);
    public static TransformTween MoveLocalZ(SceneObject obj, float z) => Move(obj, new Vector3(0, 0, z), TweenAxes.Z, TweenSpace.Local);

    /// <summary>Moves by <paramref name="delta"/> from where the object is when the delay ends.</summary>
    public static TransformTween MoveBy(SceneObject obj, Vector3 delta, TweenSpace space = TweenSpace.World) =>
        AddTransform(obj, TransformProperty.Position, space, TweenAxes.All, delta, relative: true);

    /// <summary>Puts the object at <paramref name="position"/> now and moves it back to where it was.</summary>
    public static TransformTween MoveFrom(SceneObject obj, Vector3 position, TweenSpace space = TweenSpace.World) =>
        AddFrom(obj, TransformProperty.Position, space, position, TweenAxes.All);

    /// <summary>As <see cref="MoveFrom(SceneObject, Vector3, TweenSpace)"/> on the chosen axes only.</summary>
    public static TransformTween MoveFrom(SceneObject obj, Vector3 position, TweenAxes axes, TweenSpace space = TweenSpace.World) =>
        AddFrom(obj, TransformProperty.Position, space, position, axes);

    // ---- rotate -------------------------------------------------------------

    /// <summary>Turns to world Euler angles (degrees), each axis the short way round.</summary>
    public static TransformTween RotateTo(SceneObject obj, Vector3 eulerDegrees) => Rotate(obj, eulerDegrees, TweenAxes.All, TweenSpace.World);

    /// <summary>Turns to Euler angles relative to the parent, each axis the short way round.</summary>
    public static TransformTween RotateLocalTo(SceneObject obj, Vector3 eulerDegrees) => Rotate(obj, eulerDegrees, TweenAxes.All, TweenSpace.Local);

    /// <summary>Turns the chosen Euler angles to those of <paramref name="eulerDegrees"/>, each the short way round.</summary>
    public static TransformTween Rotate(SceneObject obj, Vector3 eulerDegrees, TweenAxes axes, TweenSpace space = TweenSpace.World) =>
        AddTransform(obj, TransformProperty.Rotation, space, axes, eulerDegrees, relative: false);

    /// <summary>Turns by <paramref name="degrees"/> on each Euler angle, however far (a whole turn is 360).</summary>
    public static TransformTween RotateBy(SceneObject obj, Vector3 degrees, TweenSpace space = TweenSpace.Local) =>
        AddTransform(obj, TransformProperty.Rotation, space, TweenAxes.All, degrees, relative: true);

    /// <summary>Turns the object to <paramref name="eulerDegrees"/> now and back to where it was.</summary>
    public static TransformTween RotateFrom(SceneObject obj, Vector3 eulerDegrees, TweenSpace space = TweenSpace.World) =>
        AddFrom(obj, TransformProperty.Rotation, space, eulerDegrees, TweenAxes.All);

    // ---- scale (always local) -----------------------------------------------

    public static TransformTween ScaleTo(SceneObject obj, Vector3 scale) => Scale(obj, scale, TweenAxes.All);

    /// <summary>Scales the chosen axes to those of <paramref name="scale"/> (x and y only for a widget, say).</summary>
    public static TransformTween Scale(SceneObject obj, Vector3 scale, TweenAxes axes) =>
        AddTransform(obj, TransformProperty.Scale, TweenSpace.Local, axes, scale, relative: false);

    public static TransformTween ScaleX(SceneObject obj, float x) => Scale(obj, new Vector3(x, 0, 0), TweenAxes.X);
    public static TransformTween ScaleY(SceneObject obj, float y) => Scale(obj, new Vector3(0, y, 0), TweenAxes.Y);
    public static TransformTween ScaleZ(SceneObject obj, float z) => Scale(obj, new Vector3(0, 0, z), TweenAxes.Z);

    /// <summary>Adds <paramref name="delta"/> to the scale the object has when the delay ends.</summary>
    public static TransformTween ScaleBy(SceneObject obj, Vector3 delta) =>
        AddTransform(obj, TransformProperty.Scale, TweenSpace.Local, TweenAxes.All, delta, relative: true);

    /// <summary>Gives the object <paramref name="scale"/> now and grows or shrinks it back to its own.</summary>
    public static TransformTween ScaleFrom(SceneObject obj, Vector3 scale) => AddFrom(obj, TransformProperty.Scale, TweenSpace.Local, scale, TweenAxes.All);

    /// <summary>As <see cref="ScaleFrom(SceneObject, Vector3)"/> on the chosen axes only (x and y of a widget, say).</summary>
    public static TransformTween ScaleFrom(SceneObject obj, Vector3 scale, TweenAxes axes) => AddFrom(obj, TransformProperty.Scale, TweenSpace.Local, scale, axes);

    // ---- shake and punch ----------------------------------------------------

    /// <summary>Shakes the position by up to <paramref name="amount"/> on each axis, dying away, then puts it back.</summary>
    public static ShakeTween ShakePosition(SceneObject obj, Vector3 amount, TweenSpace space = TweenSpace.World) =>
        AddShake(obj, TransformProperty.Position, space, amount, punch: false);

    /// <summary>Shakes the Euler angles by up to <paramref name="degrees"/>.</summary>
    public static ShakeTween ShakeRotation(SceneObject obj, Vector3 degrees, TweenSpace space = TweenSpace.Local) =>
        AddShake(obj, TransformProperty.Rotation, space, degrees, punch: false);

    /// <summary>Shakes the local scale by up to <paramref name="amount"/> (a pressed button's jiggle).</summary>
    public static ShakeTween ShakeScale(SceneObject obj, Vector3 amount) =>
        AddShake(obj, TransformProperty.Scale, TweenSpace.Local, amount, punch: false);

    /// <summary>Kicks the position out along <paramref name="amount"/> and lets it wobble back.</summary>
    public static ShakeTween PunchPosition(SceneObject obj, Vector3 amount, TweenSpace space = TweenSpace.World) =>
        AddShake(obj, TransformProperty.Position, space, amount, punch: true);

    public static ShakeTween PunchRotation(SceneObject obj, Vector3 degrees, TweenSpace space = TweenSpace.Local) =>
        AddShake(obj, TransformProperty.Rotation, space, degrees, punch: true);

    public static ShakeTween PunchScale(SceneObject obj, Vector3 amount) =>
        AddShake(obj, TransformProperty.Scale, TweenSpace.Local, amount, punch: true);

    // ---- values -------------------------------------------------------------

    /// <summary>Tweens from <paramref name="from"/> to <paramref name="to"/>, calling <paramref name="onUpdate"/> with each value; dies with <paramref name="owner"/> if given.</summary>
    public static ValueTween<float> Value(SceneObject? owner, float from, float to, Action<float> onUpdate) =>
        Running.Add(new ValueTween<float>(owner, from, to, Check(onUpdate), TweenLerp.Float));

    public static ValueTween<Vector2> Value(SceneObject? owner, Vector2 from, Vector2 to, Action<Vector2> onUpdate) =>
        Running.Add(new ValueTween<Vector2>(owner, from, to, Check(onUpdate), TweenLerp.Vector2));

    public static ValueTween<Vector3> Value(SceneObject? owner, Vector3 from, Vector3 to, Action<Vector3> onUpdate) =>
        Running.Add(new ValueTween<Vector3>(owner, from, to, Check(onUpdate), TweenLerp.Vector3));

    /// <summary>A four-part value: a colour as red, green, blue, opacity.</summary>
    public static ValueTween<Vector4> Value(SceneObject? owner, Vector4 from, Vector4 to, Action<Vector4> onUpdate) =>
        Running.Add(new ValueTween<Vector4>(owner, from, to, Check(onUpdate), TweenLerp.Vector4));

    /// <summary>A colour; overshooting curves can take the parts past 0 and 1, so clamp where that matters.</summary>
    public static ValueTween<Color> Value(SceneObject? owner, Color from, Color to, Action<Color> onUpdate) =>
        Running.Add(new ValueTween<Color>(owner, from, to, Check(onUpdate), TweenLerp.Color));

    /// <summary>Tweens a property from what <paramref name="get"/> reads when the delay ends to <paramref name="to"/>.</summary>
    public static ValueTween<float> To(SceneObject? owner, Func<float> get, Action<float> set, float to) =>
        Running.Add(new ValueTween<float>(owner, Check(get), Check(set), to, TweenLerp.Float));

    public static ValueTween<Vector2> To(SceneObject? owner, Func<Vector2> get, Action<Vector2> set, Vector2 to) =>
        Running.Add(new ValueTween<Vector2>(owner, Check(get), Check(set), to, TweenLerp.Vector2));

    public static ValueTween<Vector3> To(SceneObject? owner, Func<Vector3> get, Action<Vector3> set, Vector3 to) =>
        Running.Add(new ValueTween<Vector3>(owner, Check(get), Check(set), to, TweenLerp.Vector3));

    public static ValueTween<Vector4> To(SceneObject? owner, Func<Vector4> get, Action<Vector4> set, Vector4 to) =>
        Running.Add(new ValueTween<Vector4>(owner, Check(get), Check(set), to, TweenLerp.Vector4));

    public static ValueTween<Color> To(SceneObject? owner, Func<Color> get, Action<Color> set, Color to) =>
        Running.Add(new ValueTween<Color>(owner, Check(get), Check(set), to, TweenLerp.Color));

    // ---- colour and opacity -------------------------------------------------

    /// <summary>Fades the colour targets on <paramref name="obj"/> (and its descendants if asked) to <paramref name="alpha"/>.</summary>
    public static FadeTween FadeTo(SceneObject obj, float alpha, bool includeChildren = false) =>
        AddFade(obj, TargetsOf(obj, includeChildren), new Vector4(0, 0, 0, alpha), alphaOnly: true);

    public static FadeTween FadeTo(ITweenColorTarget target, float alpha) =>
        AddFade(OwnerOf(target), [target], new Vector4(0, 0, 0, alpha), alphaOnly: true);

    /// <summary>Sets the opacity of the colour targets on <paramref name="obj"/> to <paramref name="alpha"/> now and fades each back to its own.</summary>
    public static FadeTween FadeFrom(SceneObject obj, float alpha, bool includeChildren = false) =>
        AddFadeFrom(obj, TargetsOf(obj, includeChildren), alpha);

    public static FadeTween FadeFrom(ITweenColorTarget target, float alpha) => AddFadeFrom(OwnerOf(target), [target], alpha);

    /// <summary>Tweens the whole colour (opacity included) of the colour targets on <paramref name="obj"/>.</summary>
    public static FadeTween ColorTo(SceneObject obj, Vector4 color, bool includeChildren = false) =>
        AddFade(obj, TargetsOf(obj, includeChildren), color, alphaOnly: false);

    public static FadeTween ColorTo(ITweenColorTarget target, Vector4 color) =>
        AddFade(OwnerOf(target), [target], color, alphaOnly: false);

    // ---- stopping -----------------------------------------------------------

    /// <summary>Stops every tween of <paramref name="obj"/> (and of its descendants if asked), without their completion actions.</summary>
    public static int StopAll(SceneObject obj, bool includeChildren = false) => Running.Stop(obj, includeChildren);

    public static int StopNamed(string name) => Running.Stop(name);

    public static bool StopId(int id) => Running.Stop(id);

    /// <summary>Stops every tween of the running engine.</summary>
    public static int StopEverything() => Running.StopAll();

    public static bool IsTweening(SceneObject obj) => Running.IsTweening(obj);

    // ---- helpers ------------------------------------------------------------

    private static TransformTween AddTransform(SceneObject obj, TransformProperty property, TweenSpace space, TweenAxes axes, Vector3 value, bool relative)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return Running.Add(new TransformTween(obj, property, space, axes, value, relative));
    }

    private static TransformTween AddFrom(SceneObject obj, TransformProperty property, TweenSpace space, Vector3 from, TweenAxes axes)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (property == TransformProperty.Scale) space = TweenSpace.Local;
        var own = TransformAccess.Read(obj.Transform, property, space);
        TransformAccess.Write(obj.Transform, property, space, axes, from);
        var tween = new TransformTween(obj, property, space, axes, own, relative: false);
        // Read back what was written: Euler angles come back wrapped, and the turn must start from there.
        tween.SetFrom(TransformAccess.Read(obj.Transform, property, space));
        return Running.Add(tween);
    }

    private static ShakeTween AddShake(SceneObject obj, TransformProperty property, TweenSpace space, Vector3 amount, bool punch)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return Running.Add(new ShakeTween(Running, obj, property, space, amount, punch));
    }

    private static FadeTween AddFade(SceneObject? owner, ITweenColorTarget[] targets, Vector4 to, bool alphaOnly)
    {
        var each = new Vector4[targets.Length];
        Array.Fill(each, to);
        return Running.Add(new FadeTween(owner, targets, each, alphaOnly));
    }

    private static FadeTween AddFadeFrom(SceneObject? owner, ITweenColorTarget[] targets, float alpha)
    {
        var own = new Vector4[targets.Length];
        for (int i = 0; i < targets.Length; i++)
        {
            own[i] = targets[i].TweenColor;
            targets[i].TweenColor = own[i] with { W = Math.Clamp(alpha, 0f, 1f) };
        }
        return Running.Add(new FadeTween(owner, targets, own, alphaOnly: true));
    }

    private static ITweenColorTarget[] TargetsOf(SceneObject obj, bool includeChildren)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var found = includeChildren ? obj.GetComponentsInChildren<ITweenColorTarget>(includeInactive: true) : obj.GetComponents<ITweenColorTarget>();
        if (found.Count == 0) Log.Warning($"A fade of '{obj.Name}' has nothing with a colour to fade.");
        return found.ToArray();
    }

    private static SceneObject? OwnerOf(ITweenColorTarget target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return (target as Component)?.SceneObject;
    }

    private static T Check<T>(T callback) where T : Delegate
    {
        ArgumentNullException.ThrowIfNull(callback);
        return callback;
    }
}
