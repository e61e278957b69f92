namespace RampRider.Game;

/// <summary>
/// The bike's lights, sounds and effects, driven from inside <see cref="BikeControl"/>'s physics step at fixed
/// points. A component on the bike's object that implements this is found when the controller first runs.
/// Every call happens on the main thread inside a physics step (dt = the fixed step) and must not allocate.
/// </summary>
public interface IBikeEffects
{
    /// <summary>Once per step, after the hand-brake speed reduction and before the gearbox.</summary>
    void BrakeLights(BikeControl bike);

    /// <summary>Once per wheel and step, after the boost state was updated; <paramref name="boosting"/> is the branch taken.</summary>
    void Boost(BikeControl bike, bool boosting);

    /// <summary>The wheel counts as airborne this step (no ground hit, or the front wheel during a wheelie).</summary>
    void WheelAirborne(BikeControl bike, int wheelIndex);

    /// <summary>The wheel touches the ground this step; read the hit from <c>bike.wheels[wheelIndex].collider</c>. Called before the suspension update.</summary>
    void WheelGrounded(BikeControl bike, int wheelIndex);

    /// <summary>After the touching wheel's axle was moved (skid-mark emitters switch on here).</summary>
    void WheelSuspensionSet(BikeControl bike, int wheelIndex);

    /// <summary>Once per step, after the motor torques and steer angles were set.</summary>
    void EngineSound(BikeControl bike);

    /// <summary>An accepted gear change (after <c>switchGear</c> was asked to play).</summary>
    void GearChanged(BikeControl bike);
}
