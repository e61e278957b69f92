/*
 * Records the effect callbacks a BikeControl makes, so that tests can read them afterwards. The
 * wheel flags describe one step only, while the counters add up over the recorder's whole life.
 */
using RampRider.Game;

namespace RampRider.Bike.Tests.Controller;

/// <summary>Stands in for the bike's effects and notes, per wheel, how the last physics step saw it.</summary>
public sealed class RecordingEffects : IBikeEffects
{
    public readonly bool[] Airborne = new bool[2];
    public readonly bool[] Grounded = new bool[2];
    public int Boosting, NotBoosting, GearChanges, Steps;

    public void BrakeLights(BikeControl bike)
    {
        // Doubles as the start-of-step mark, so it has to be called before the wheel callbacks, or
        // their flags would be wiped.
        Steps++;
        Airborne[0] = Airborne[1] = Grounded[0] = Grounded[1] = false;
    }

    public void Boost(BikeControl bike, bool boosting)
    {
        if (boosting) Boosting++;
        else NotBoosting++;
    }

    public void WheelAirborne(BikeControl bike, int wheelIndex) => Airborne[wheelIndex] = true;
    public void WheelGrounded(BikeControl bike, int wheelIndex) => Grounded[wheelIndex] = true;
    public void WheelSuspensionSet(BikeControl bike, int wheelIndex) { }
    public void EngineSound(BikeControl bike) { }
    public void GearChanged(BikeControl bike) => GearChanges++;
}
